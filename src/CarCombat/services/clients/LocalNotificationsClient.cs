using System.Text.Json;
using Engine.Platform;

namespace Outside;

public enum NotificationStatus { Unknown, Scheduled, Delivered }

/// <summary>
/// The local-notification service: channels and scheduled notifications kept in "notifications.json" in the data
/// directory (so scheduled ids outlive a restart, as the platform's do) and every call recorded in the service outbox.
/// A notification whose fire time has passed counts as delivered, and leaves the file at its next write (its status
/// is unknown from then on, as the platform forgets what it delivered), so the file does not grow with every start.
/// </summary>
public static class LocalNotifications
{
    public const string Service = "Notifications";
    public const string FileName = "notifications.json";
    const long MaxBytes = 1 << 20;

    sealed class Store
    {
        public List<string> Channels { get; set; } = new();
        public List<Entry> Scheduled { get; set; } = new();
        public int NextId { get; set; } = 1;
    }

    sealed class Entry
    {
        public int Id { get; set; }
        public string Channel { get; set; } = "";
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public DateTime FireTime { get; set; }
    }

    static Func<DateTime> _now = () => DateTime.Now;

    /// <summary>The local clock the delivery check uses (tests).</summary>
    public static Func<DateTime> Now { get => _now; set => _now = value ?? (() => DateTime.Now); }

    public static bool HasChannel(string id) => Load().Channels.Contains(id);

    public static void RegisterChannel(string id, string name, string description, string importance)
    {
        var store = Load();
        if (!store.Channels.Contains(id)) store.Channels.Add(id);
        Save(store);
        ServiceRecorder.Record(Service, "registerChannel", new { id, name, description, importance });
    }

    public static int Schedule(string channel, string title, string text, DateTime fireTime)
    {
        var store = Load();
        int id = store.NextId++;
        store.Scheduled.Add(new Entry { Id = id, Channel = channel, Title = title, Text = text, FireTime = fireTime });
        Save(store);
        ServiceRecorder.Record(Service, "schedule", new { id, channel, title, text, fireTime = fireTime.ToString("s", System.Globalization.CultureInfo.InvariantCulture) });
        return id;
    }

    public static NotificationStatus CheckStatus(int id)
    {
        foreach (var entry in Load().Scheduled)
            if (entry.Id == id) return entry.FireTime > _now() ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
        return NotificationStatus.Unknown;
    }

    static string? FilePath()
    {
        try { return DataDirectory.File(FileName); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    static Store Load()
    {
        var path = FilePath();
        try
        {
            if (path is null || SafeFile.ReadAllText(path, MaxBytes) is not { } text) return new Store();
            var store = JsonSerializer.Deserialize<Store>(text) ?? new Store();
            // A list written as null is read as empty, as is a missing one.
            store.Channels ??= new();
            store.Scheduled ??= new();
            store.Scheduled.RemoveAll(static e => e is null);
            return store;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // A damaged list only forgets what was scheduled; the next start schedules again.
            return new Store();
        }
    }

    static void Save(Store store)
    {
        var path = FilePath();
        if (path is null) return;
        var now = _now();
        store.Scheduled.RemoveAll(e => e.FireTime <= now);
        try { SafeFile.WriteAllText(path, JsonSerializer.Serialize(store)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning("Notifications could not be stored: " + ex.Message);
        }
    }
}
