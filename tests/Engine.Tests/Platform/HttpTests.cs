/*
 * Checks the HTTP client's outcomes for answers, refusals, timeouts, cancellation and the offline
 * switch, using only loopback servers and a stub handler. Tests that need a live peer start a
 * listener, run its side in a task and await that task after the client call. The static Offline
 * flag is cleared before each test and put back by Dispose, and the class shares a collection with
 * other tests of platform globals so that they do not run in parallel.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Platform;

namespace Engine.Tests.Platform;

[Collection(PlatformGlobals.Name)]
public sealed class HttpTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    // The run may be offline; these tests only talk to loopback and stubs.
    readonly bool _wasOffline = Http.Offline;

    /// <summary>
    /// xUnit creates a new instance per test, so this runs before each one, after the field has
    /// saved the old value.
    /// </summary>
    public HttpTests() => Http.Offline = false;

    public void Dispose() => Http.Offline = _wasOffline;

    [Fact]
    public async Task Probe_succeeds_on_any_response_and_fails_without_one()
    {
        // The listener's prefix needs a concrete port, which is reused below once nothing listens
        // there.
        var port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var serve = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            // Even a server error proves that something answered, which is all a probe asks.
            context.Response.StatusCode = 503;
            context.Response.Close();
        });

        Assert.True(await SystemHttpClient.Instance.ProbeAsync($"http://127.0.0.1:{port}/", Patience, default));
        await serve;
        listener.Stop();
        Assert.False(await SystemHttpClient.Instance.ProbeAsync($"http://127.0.0.1:{port}/", Patience, default));
        // A malformed address gives false and does not throw.
        Assert.False(await SystemHttpClient.Instance.ProbeAsync("not a url", Patience, default));
    }

    [Fact]
    public async Task Header_requests_refuse_plain_http_and_untrusted_certificates()
    {
        var refused = await SystemHttpClient.Instance.GetHeadersAsync("http://127.0.0.1:1/", Patience, default);
        // Refused, not Failed: the plain scheme is turned down as such, not reported as a
        // connection error.
        Assert.Equal(HttpOutcome.Refused, refused.Outcome);

        // Port 0 lets the system choose a free port, read back from LocalEndpoint.
        using var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        var port = ((IPEndPoint)tcp.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            using var client = await tcp.AcceptTcpClientAsync();
            using var tls = new SslStream(client.GetStream());
            // The client rejects the self-signed certificate and breaks off, which can surface
            // here as an exception; swallowing it keeps the later await from failing the test.
            try { await tls.AuthenticateAsServerAsync(SelfSignedCertificate()); }
            catch (Exception) { /* the client hangs up on the certificate */ }
        });

        var result = await SystemHttpClient.Instance.GetHeadersAsync($"https://127.0.0.1:{port}/", Patience, default);
        Assert.Equal(HttpOutcome.Failed, result.Outcome);
        Assert.Contains("SSL", result.Error);
        await serve;
    }

    [Fact]
    public async Task A_silent_server_times_out_and_a_cancelled_call_says_so()
    {
        // Nothing accepts or answers, so the connection can open but the TLS handshake waits until
        // the 200 ms limit.
        using var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        var url = $"https://127.0.0.1:{((IPEndPoint)tcp.LocalEndpoint).Port}/";

        var timedOut = await SystemHttpClient.Instance.GetHeadersAsync(url, TimeSpan.FromMilliseconds(200), default);
        Assert.Equal(HttpOutcome.TimedOut, timedOut.Outcome);

        // The token is cancelled before the call, and the outcome must say so and not claim a
        // timeout.
        var cancelled = await SystemHttpClient.Instance.GetHeadersAsync(url, Patience, new CancellationToken(canceled: true));
        Assert.Equal(HttpOutcome.Cancelled, cancelled.Outcome);
    }

    [Fact]
    public async Task Response_headers_are_found_by_any_case_whatever_the_status()
    {
        // The stub answers 404 to show that headers are read whatever the status.
        var client = new SystemHttpClient(new StubHandler(request =>
        {
            var response = new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("body") };
            response.Headers.Date = new DateTimeOffset(2024, 3, 1, 12, 0, 0, TimeSpan.Zero);
            response.Headers.Add("X-Twice", new[] { "a", "b" });
            return response;
        }));

        var result = await client.GetHeadersAsync("https://time.example/", Patience, default);

        Assert.True(result.HasResponse);
        Assert.Equal(404, result.StatusCode);
        Assert.True(result.TryGetHeader("date", out var date));
        Assert.Equal("Fri, 01 Mar 2024 12:00:00 GMT", date);
        // Repeated values are joined with a comma and a space.
        Assert.Equal("a, b", result.Headers["x-twice"]);
        // .NET keeps Content-Type with the content's headers, so the result has to merge both
        // sets.
        Assert.True(result.Headers.ContainsKey("Content-Type"));
    }

    [Fact]
    public async Task Offline_switch_fails_every_call_without_sending()
    {
        // Counts requests reaching the handler; it must stay 0 both through Http and when the
        // client is called directly.
        var sent = 0;
        var client = new SystemHttpClient(new StubHandler(_ => { sent++; return new HttpResponseMessage(); }));
        var previous = Http.Client;
        Http.Offline = true;
        Http.Client = client;
        try
        {
            Assert.Equal(HttpOutcome.Offline, (await Http.GetHeadersAsync("https://time.example/", Patience)).Outcome);
            Assert.False(await Http.ProbeAsync("http://probe.example/", Patience));
            Assert.Equal(HttpOutcome.Offline, (await client.GetHeadersAsync("https://time.example/", Patience, default)).Outcome);
            Assert.Equal(0, sent);
        }
        finally
        {
            // Only the client is restored here; Dispose restores the offline flag.
            Http.Client = previous;
        }
    }

    /// <summary>
    /// Case and outer blanks are ignored; unset, empty and 0 leave the switch off.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Offline_variable_values(string? value, bool offline) => Assert.Equal(offline, Http.IsSet(value));

    static int FreePort()
    {
        // Disposed on return, which frees the port for the caller to bind.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    static X509Certificate2 SelfSignedCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Reloading from PKCS#12 gives a certificate with its own private key, independent of the
        // key and certificate disposed on return.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// Answers each request from the given function, without touching the network.
    /// </summary>
    sealed class StubHandler(Func<HttpRequestMessage, HttpResponseMessage> respond) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            Task.FromResult(respond(request));
    }
}
