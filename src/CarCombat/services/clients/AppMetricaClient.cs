using Engine.Platform;

namespace Outside;

/// <summary>The AppMetrica client: records user-profile numbers and buffer flushes in the service outbox.</summary>
public static class AppMetrica
{
    public const string Service = "AppMetrica";

    public static void ReportUserProfileNumber(string name, double value) =>
        ServiceRecorder.Record(Service, "userProfileNumber", new { name, value });

    public static void SendEventsBuffer() => ServiceRecorder.Record(Service, "sendEventsBuffer", null);
}
