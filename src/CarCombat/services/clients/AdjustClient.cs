using Engine.Platform;

namespace Outside;

/// <summary>The attribution client: records its start and every event in the service outbox.</summary>
public static class Adjust
{
    public const string Service = "Adjust";

    public static bool Started { get; private set; }

    public static void Start(string appToken, string environment, bool logSuppressed, bool preinstallTracking)
    {
        Started = true;
        ServiceRecorder.Record(Service, "start", new { appToken, environment, logSuppressed, preinstallTracking });
    }

    public static void TrackEvent(string token) => ServiceRecorder.Record(Service, "trackEvent", new { token });

    public static void Reset() => Started = false;
}
