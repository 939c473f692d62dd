/*
 * Sends GET requests and reports failures while sending as values instead of exceptions. Both
 * public methods check the offline switch and the address first, then run SendAsync on the thread
 * pool, which turns a response, a cancellation, a timeout or another error into an
 * HttpHeadersResult. ProbeAsync reduces that result to whether a response came, so a 404 or 500
 * counts as success.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Engine.Platform;

/// <summary>The default client on <see cref="HttpClient"/>: system certificate validation, no cookies, no redirects.</summary>
public sealed class SystemHttpClient : IHttpClient
{
    public static readonly SystemHttpClient Instance = new();

    /// <summary>
    /// Unlike HttpClient, an invoker adds no timeout of its own and buffers no body, so a send
    /// completes once the headers are in.
    /// </summary>
    readonly HttpMessageInvoker _invoker;

    SystemHttpClient() : this(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        UseProxy = true,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
    }

    internal SystemHttpClient(HttpMessageHandler handler) => _invoker = new HttpMessageInvoker(handler, disposeHandler: true);

    public Task<HttpHeadersResult> GetHeadersAsync(string url, TimeSpan timeout, CancellationToken ct)
    {
        if (Http.Offline) return Task.FromResult(Http.OfflineResult);
        if (!TryParse(url, https: true, out var uri))
            return Task.FromResult(HttpHeadersResult.Failure(HttpOutcome.Refused, $"not an absolute https address: \"{url}\""));
        // The caller's token is not given to Task.Run: if already cancelled, it would produce a
        // cancelled task that throws when awaited, where SendAsync returns a Cancelled result.
        return Task.Run(() => SendAsync(uri, timeout, ct), CancellationToken.None);
    }

    public async Task<bool> ProbeAsync(string url, TimeSpan timeout, CancellationToken ct)
    {
        if (Http.Offline) return false;
        if (!TryParse(url, https: false, out var uri)) return false;
        var result = await Task.Run(() => SendAsync(uri, timeout, ct), CancellationToken.None).ConfigureAwait(false);
        return result.HasResponse;
    }

    async Task<HttpHeadersResult> SendAsync(Uri uri, TimeSpan timeout, CancellationToken ct)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // The infinite value is itself negative (-1 ms), so it is tested before the clamp and
        // starts no timer. Other negative timeouts become zero, as CancelAfter would throw on
        // them.
        if (timeout != Timeout.InfiniteTimeSpan) deadline.CancelAfter(timeout < TimeSpan.Zero ? TimeSpan.Zero : timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Version = HttpVersion.Version11;
            // Only the headers matter: the body is never read.
            using var response = await _invoker.SendAsync(request, deadline.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            Collect(response.Headers, headers);
            Collect(response.Content.Headers, headers);
            return HttpHeadersResult.Response((int)response.StatusCode, headers);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Cancelling ct also cancels the linked deadline, so ct is tested first; if both have
            // fired, the result is Cancelled.
            return HttpHeadersResult.Failure(HttpOutcome.Cancelled, "cancelled");
        }
        catch (OperationCanceledException)
        {
            return HttpHeadersResult.Failure(HttpOutcome.TimedOut, $"no response within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception ex)
        {
            return HttpHeadersResult.Failure(HttpOutcome.Failed, ex.InnerException is null ? ex.Message : ex.Message + " " + ex.InnerException.Message);
        }
    }

    static void Collect(HttpHeaders source, Dictionary<string, string> target)
    {
        // NonValidated gives the raw values without parsing them. A name already in the target is
        // overwritten, so content headers, collected second, win.
        foreach (var (name, values) in source.NonValidated)
            target[name] = values.Count == 1 ? values.ToString() : string.Join(", ", values);
    }

    static bool TryParse(string url, bool https, out Uri uri)
    {
        uri = null!;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host)) return false;
        var ok = https ? parsed.Scheme == Uri.UriSchemeHttps : parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps;
        if (!ok) return false;
        uri = parsed;
        return true;
    }
}
