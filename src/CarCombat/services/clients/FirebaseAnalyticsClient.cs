/*
 * Writes Firebase events to the service outbox as "logEvent" records, with or without one integer
 * parameter.
 */
using Engine.Platform;

namespace Outside;

/// <summary>The Firebase Analytics client: records every event in the service outbox.</summary>
public static class FirebaseAnalytics
{
    public const string Service = "FirebaseAnalytics";
    public const string EventLevelStart = "level_start";
    public const string EventLevelUp = "level_up";
    public const string ParameterLevel = "level";

    public static void LogEvent(string name) => ServiceRecorder.Record(Service, "logEvent", new { name });

    /// <summary>
    /// The dictionary makes the parameter's name a key in the record: "level_start", "level", 7 is
    /// recorded with parameters holding level = 7.
    /// </summary>
    public static void LogEvent(string name, string parameter, long value) =>
        ServiceRecorder.Record(Service, "logEvent", new { name, parameters = new Dictionary<string, long> { [parameter] = value } });
}
