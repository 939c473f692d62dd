using System.Globalization;
using Engine.Platform;

namespace CarCombat.Tests.Player;

/// <summary>An HTTP client that answers every request at once with a "date" header of its own choosing.</summary>
sealed class FakeTimeServer : IHttpClient
{
    /// <summary>The header's text; none gives a response without the header.</summary>
    public Func<string?> Date = () => DateTime.UtcNow.ToString("R", CultureInfo.InvariantCulture);
    public bool Unreachable;
    public int Requests;

    public Task<HttpHeadersResult> GetHeadersAsync(string url, TimeSpan timeout, CancellationToken ct)
    {
        Interlocked.Increment(ref Requests);
        if (Unreachable) return Task.FromResult(HttpHeadersResult.Failure(HttpOutcome.Failed, "unreachable"));
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (Date() is { } date) headers["Date"] = date;
        return Task.FromResult(HttpHeadersResult.Response(200, headers));
    }

    public Task<bool> ProbeAsync(string url, TimeSpan timeout, CancellationToken ct) => Task.FromResult(!Unreachable);
}
