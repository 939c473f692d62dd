using System.Text.Json;
using Engine.Hosting;
using Engine.Platform;
using Outside;

namespace CarCombat.Tests.Services;

/// <summary>A headless host with its own outbox and log capture; the outside clients and facades start fresh.</summary>
public class ServicesWorld : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly LogCapture Log = PlatformLog.Capture();
    readonly IDisposable _dir = DataDirectory.UseTemporary();

    protected ServicesWorld()
    {
        GameAnalytics.Reset();
        FB.Reset();
        Ads.Reset();
        ProductStatistics.Reset();
    }

    /// <summary>The recorded calls, oldest first, as "Service call" and each argument's value (texts bare, others as JSON).</summary>
    protected List<string> Calls()
    {
        var calls = new List<string>();
        foreach (var call in ServiceRecorder.ReadAll())
        {
            var line = new System.Text.StringBuilder(call.Service).Append(' ').Append(call.Call);
            if (call.Args.ValueKind == JsonValueKind.Object)
                foreach (var arg in call.Args.EnumerateObject())
                    line.Append(' ').Append(arg.Value.ValueKind == JsonValueKind.String ? arg.Value.GetString() : arg.Value.GetRawText());
            calls.Add(line.ToString());
        }
        return calls;
    }

    public virtual void Dispose()
    {
        GameAnalytics.Reset();
        FB.Reset();
        Ads.Reset();
        ProductStatistics.Reset();
        Log.Dispose();
        Host.Dispose();
        _dir.Dispose();
    }
}
