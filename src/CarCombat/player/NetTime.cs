using System.Globalization;
using Engine;
using Engine.Observables;
using Engine.Platform;

/// <summary>
/// The device clock corrected against a web server's "date" header. A reading starts when the clock is
/// first used and whenever the application regains focus; losing focus makes the correction unavailable
/// until the next reading succeeds. The request runs on a worker; its result is applied on the main
/// thread in one piece, so readers there never see half an update.
/// </summary>
public sealed class NetTime : LazySingleton<NetTime>
{
    const string DateHeader = "date";
    const string DateFormat = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    /// <summary>The page whose response headers give the time: any HTTPS page with a standard "date" header.</summary>
    public static string TimeSourceUrl { get; set; } = "https://www.google.com/";

    /// <summary>The time source's short name, as the connection error names it.</summary>
    public static string TimeSourceName { get; set; } = "google";

    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(5);

    readonly ObservableValue<bool> _isAvailable = new(false);
    TimeSpan _timeDelta;
    SynchronizationContext? _mainThread;

    public bool IsAvailable => _isAvailable.Value;

    /// <summary>The availability flag: subscribers get the current value at once, then every change.</summary>
    public ObservableValue<bool> IsAvailableAsObservable() => _isAvailable;

    /// <summary>The device's local time plus the last correction.</summary>
    public DateTime Time => DeviceNow + _timeDelta;

    static DateTime DeviceNow => WallClock.UtcNow.ToLocalTime();

    protected override void OnWake()
    {
        _mainThread = EngineLoop.Current.Sync;
        _ = CacheTimeAsync();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) _ = CacheTimeAsync();
        else _isAvailable.Value = false;
    }

    /// <summary>One reading of the web time, in local time; fails when there is no response, no header or no valid date.</summary>
    public static async Task<DateTime> GetTimeAsync()
    {
        var response = await Http.GetHeadersAsync(TimeSourceUrl, RequestTimeout).ConfigureAwait(false);
        if (!response.HasResponse) throw new WebTimeException(response.Outcome, response.Error);
        if (!response.TryGetHeader(DateHeader, out var text))
            throw new WebTimeException(HttpOutcome.Response, "the response has no date header");
        if (!DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            throw new WebTimeException(HttpOutcome.Response, "the date header does not parse: " + text);
        return time;
    }

    /// <summary>
    /// Takes one reading on a worker; on success the correction and the availability flag change on the
    /// main thread, and the task ends once they have. A failure is logged and changes nothing.
    /// </summary>
    public Task CacheTimeAsync()
    {
        var mainThread = _mainThread ?? EngineLoop.Current.Sync;
        return Task.Run(async () =>
        {
            DateTime webTime;
            try
            {
                webTime = await GetTimeAsync().ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                ReportFailure(ex);
                return;
            }
            var delta = webTime - DeviceNow;
            await RunOnMainThread(mainThread, () =>
            {
                _timeDelta = delta;
                _isAvailable.Value = true;
            }).ConfigureAwait(false);
        });
    }

    static void ReportFailure(Exception ex)
    {
        // The network switch is the player's choice, not a fault: the clock simply keeps the device's time.
        if (ex is WebTimeException { Outcome: HttpOutcome.Offline })
        {
            Log.Info("NetTime.CacheTimeAsync: The network is switched off; the clock keeps the device's time.");
            return;
        }
        Log.Error("Can't connect with " + TimeSourceName + ".");
        Log.Debug("NetTime.CacheTimeAsync: " + ex.Message);
    }

    static Task RunOnMainThread(SynchronizationContext context, Action action)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        context.Post(_ =>
        {
            try
            {
                action();
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        }, null);
        return done.Task;
    }
}

/// <summary>A web time reading that failed: why, and what the request said.</summary>
public sealed class WebTimeException : Exception
{
    public WebTimeException(HttpOutcome outcome, string message) : base(message) => Outcome = outcome;

    public HttpOutcome Outcome { get; }
}
