/*
 * Turns the configured messages into daily local notifications. PelloqInternalBehaviour sets the
 * time from its settings, then runs Register as a routine. Register creates the channel if it is
 * missing and, for each day slot, uses the id stored in the preferences to ask LocalNotifications
 * whether that slot is still pending.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;
using Outside;

namespace Pelloq.Internal.Scripts;

public sealed class NotificationDescription
{
    [TemplateField] public string _title = "";
    [TemplateField] public string _message = "";
}

public sealed class NotificationSettings
{
    [TemplateField] public List<NotificationDescription> _notifications = new();
}

/// <summary>
/// Schedules one local notification per configured message, one day apart at <see cref="NotificationTime"/>. A day
/// whose stored id is still scheduled is left alone, so restarts do not schedule twice.
/// </summary>
public sealed class NotificationController : PelloqSingleton<NotificationController>
{
    [TemplateField] public NotificationSettings NotificationSettings = new();

    /// <summary>
    /// Evaluated once, when the type is initialised; 20:00 applies unless SetNotificationTime
    /// replaces it.
    /// </summary>
    public static DateTime NotificationTime = DateTime.Today.AddHours(20);

    static Func<DateTime> _now = () => DateTime.Now;

    /// <summary>The local clock (tests).</summary>
    public static Func<DateTime> Now { get => _now; set => _now = value ?? (() => DateTime.Now); }

    /// <summary>
    /// "com.example.game" gives "comexamplegame_channel". The result also prefixes the preference
    /// keys, so changing it loses track of stored ids.
    /// </summary>
    public static string ChannelId => AppInfo.Identifier.Replace(".", "", StringComparison.Ordinal) + "_channel";

    public static void SetNotificationTime(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new ArgumentException("Notification time is empty");
        var parts = text.Split(':');
        if (parts.Length != 2) throw new ArgumentException("Notification time format is not valid");
        // "20:30" gives today at 20:30; a part that is not a number throws FormatException.
        int hour = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int minute = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        NotificationTime = _now().Date.AddHours(hour).AddMinutes(minute);
    }

    public IEnumerator Register()
    {
        string channel = ChannelId;
        if (!LocalNotifications.HasChannel(channel))
            LocalNotifications.RegisterChannel(channel, ProductName + " Channel", "For Generic notifications", "Default");
        var list = NotificationSettings._notifications;
        if (list.Count > 0)
        {
            var now = _now();
            // Once today's time has passed, the slots start tomorrow. With 20:00 and three
            // messages, a run at 19:00 uses days 0, 1 and 2, and a run at 21:00 uses days 1, 2 and
            // 3.
            int s = now > NotificationTime ? 1 : 0;
            for (int i = 0; i < list.Count; i++)
            {
                int k = i + s;
                string key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", channel, k);
                // A delivered or unknown id falls through and is scheduled again, which also
                // covers a lost notification file.
                if (Preferences.HasKey(key) && LocalNotifications.CheckStatus(Preferences.GetInt(key)) == NotificationStatus.Scheduled) continue;
                Preferences.DeleteKey(key);
                // Only the time of day is taken from NotificationTime; the date comes from the
                // clock plus k days.
                var fire = now.Date.AddDays(k) + NotificationTime.TimeOfDay;
                Preferences.SetInt(key, LocalNotifications.Schedule(channel, list[i]._title, list[i]._message, fire));
            }
            Preferences.Save();
        }
        yield return null;
    }

    static string ProductName => global::Settings.APP_NAME;
}
