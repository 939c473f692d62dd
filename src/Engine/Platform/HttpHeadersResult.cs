namespace Engine.Platform;

public enum HttpOutcome
{
    /// <summary>A response arrived (whatever its status code).</summary>
    Response,
    /// <summary>The network is switched off; nothing was sent.</summary>
    Offline,
    /// <summary>The address was not acceptable for the request.</summary>
    Refused,
    TimedOut,
    Cancelled,
    /// <summary>No response: name resolution, connection, TLS or certificate failure.</summary>
    Failed,
}

/// <summary>The response headers of one request, or why there are none.</summary>
public sealed class HttpHeadersResult
{
    static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    HttpHeadersResult(HttpOutcome outcome, int statusCode, IReadOnlyDictionary<string, string> headers, string error)
    {
        Outcome = outcome;
        StatusCode = statusCode;
        Headers = headers;
        Error = error;
    }

    public HttpOutcome Outcome { get; }
    public bool HasResponse => Outcome == HttpOutcome.Response;
    /// <summary>The HTTP status code; 0 without a response.</summary>
    public int StatusCode { get; }
    /// <summary>Response and content headers by case-insensitive name; repeated headers joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }
    /// <summary>Why there is no response; empty with one.</summary>
    public string Error { get; }

    public bool TryGetHeader(string name, out string value) => Headers.TryGetValue(name, out value!);

    public static HttpHeadersResult Response(int statusCode, IReadOnlyDictionary<string, string> headers) =>
        new(HttpOutcome.Response, statusCode, headers, "");

    public static HttpHeadersResult Failure(HttpOutcome outcome, string error) =>
        new(outcome, 0, NoHeaders, error);

    public override string ToString() => HasResponse ? $"HTTP {StatusCode}" : $"{Outcome}: {Error}";
}
