/*
 * Reports app opens to Adjust, then checks for day-1 retention against a launch date kept in the
 * preferences. The first run writes that date, so its difference is zero days and no retention
 * event follows.
 */
using System.Globalization;
using Engine;
using Engine.Platform;
using Outside;

namespace Pelloq.Internal.Scripts;

/// <summary>Sends the app-open event on every start, and the day-1 retention event on a start one whole day after the first.</summary>
public sealed class OpenEventScript : Component
{
    public const string LaunchDateKey = "LaunchDate";

    static Func<DateTime> _now = () => DateTime.Now;

    /// <summary>The local clock (tests).</summary>
    public static Func<DateTime> Now { get => _now; set => _now = value ?? (() => DateTime.Now); }

    protected override void OnStart()
    {
        Adjust.TrackEvent(AdjustConstants.AppOpenToken);
        PlatformLog.Info("[Pelloq SDK] App open event tracked");
        if (Transform.Parent is null) EngineLoop.Current.Scenes.Keep(SceneObject);
        RetentionEvent();
    }

    public static void RetentionEvent()
    {
        var now = _now();
        string text = Preferences.GetString(LaunchDateKey, "");
        if (text.Length == 0)
        {
            // Written with the current culture because the parse below reads it that way; change
            // both together.
            text = now.ToString("G", CultureInfo.CurrentCulture);
            Preferences.SetString(LaunchDateKey, text);
            Preferences.Save();
        }
        // Text that cannot be parsed becomes the earliest date, so the difference is far above one
        // day and nothing is sent.
        var first = DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var parsed) ? parsed : DateTime.MinValue;
        // Days counts full 24-hour spans, not calendar dates: 23 hours gives 0, 25 or 47 gives 1,
        // and 48 gives 2.
        if ((now - first).Days != 1) return;
        Adjust.TrackEvent(AdjustConstants.RetentionDay1Token);
        PlatformLog.Info("[Pelloq SDK] Retention event tracked");
    }
}
