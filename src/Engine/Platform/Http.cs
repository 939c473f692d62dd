namespace Engine.Platform;

/// <summary>The few requests the game makes. Implementations never throw and finish within their timeout.</summary>
public interface IHttpClient
{
    /// <summary>An HTTPS GET (certificate validated) that returns the response headers; runs off the calling thread.</summary>
    Task<HttpHeadersResult> GetHeadersAsync(string url, TimeSpan timeout, CancellationToken ct);

    /// <summary>A GET whose success is any response at all (connectivity probe).</summary>
    Task<bool> ProbeAsync(string url, TimeSpan timeout, CancellationToken ct);
}

/// <summary>
/// Entry point for network requests, with a global switch that turns the network off
/// (<c>CARCOMBAT_OFFLINE=1</c>): requests then fail at once and send nothing.
/// </summary>
public static class Http
{
    public const string OfflineVariable = "CARCOMBAT_OFFLINE";

    static volatile bool _offline = IsSet(Environment.GetEnvironmentVariable(OfflineVariable));
    static volatile IHttpClient _client = SystemHttpClient.Instance;

    public static bool Offline
    {
        get => _offline;
        set => _offline = value;
    }

    /// <summary>The client behind the requests. Null restores the default one.</summary>
    public static IHttpClient Client
    {
        get => _client;
        set => _client = value ?? SystemHttpClient.Instance;
    }

    public static Task<HttpHeadersResult> GetHeadersAsync(string url, TimeSpan timeout, CancellationToken ct = default) =>
        _offline ? Task.FromResult(OfflineResult) : _client.GetHeadersAsync(url, timeout, ct);

    public static Task<bool> ProbeAsync(string url, TimeSpan timeout, CancellationToken ct = default) =>
        _offline ? Task.FromResult(false) : _client.ProbeAsync(url, timeout, ct);

    internal static HttpHeadersResult OfflineResult => HttpHeadersResult.Failure(HttpOutcome.Offline, "the network is switched off");

    internal static bool IsSet(string? value) =>
        value is not null && (value.Trim() == "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));
}
