using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Hosting;

namespace PlayBench;

/// <summary>
/// The play benchmark. Without arguments it runs every measurement, each in a fresh process of its own (boot
/// headless and in a window under Xvfb, headless play of every shipped level, window play of one level of each
/// type), and writes the table to docs/performance.md. Each measurement can also run alone:
///   boot-headless | boot-window | boot-steps | play-headless SECONDS [IDS] | play-window SECONDS IDS
/// A measurement prints its result as one line "RESULT {json}".
/// </summary>
public static class Program
{
    public const string ResultPrefix = "RESULT ";
    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "all";
        // Templates name the game's types; the game is not the entry assembly here, so load it before any scene.
        _ = typeof(G).Assembly;
        if (Environment.GetEnvironmentVariable("CARCOMBAT_DATA_DIR") is null)
            Environment.SetEnvironmentVariable("CARCOMBAT_DATA_DIR", Directory.CreateTempSubdirectory("playbench-").FullName);
        Environment.SetEnvironmentVariable("CARCOMBAT_OFFLINE", "1");
        switch (mode)
        {
            case "boot-headless": return Emit(BootRuns.Headless());
            case "boot-window": return Emit(BootRuns.Window());
            case "boot-steps": return Emit(BootRuns.Steps());
            case "play-headless": return Emit(PlayRuns.Headless(Seconds(args), Ids(args)));
            case "play-window": return Emit(PlayRuns.Window(Seconds(args), Ids(args)));
            case "soak": return Soak.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50, args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 0.1f);
            case "probe-outbox":
                for (int i = 0; i < 3; i++)
                {
                    var sw = Stopwatch.StartNew();
                    Engine.Platform.ServiceRecorder.Record("Probe", "call", new { name = "PlayTime", value = i });
                    Console.WriteLine($"record {i}: {sw.Elapsed.TotalMilliseconds:F2} ms");
                    sw.Restart();
                    Engine.Platform.ServiceRecorder.Record("Probe", "other", new { preset = Engine.HapticPreset.Selection, n = 2L });
                    Console.WriteLine($"record b {i}: {sw.Elapsed.TotalMilliseconds:F2} ms");
                }
                return 0;
            case "all": return Orchestrator.Run(args.Skip(1).ToArray());
            default:
                Console.Error.WriteLine("Unknown measurement: " + mode);
                return 2;
        }
    }

    static double Seconds(string[] args) => args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30;

    static List<uint>? Ids(string[] args) =>
        args.Length > 2 && args[2] != "all" ? args[2].Split(',').Select(s => uint.Parse(s, CultureInfo.InvariantCulture)).ToList() : null;

    static int Emit<T>(T result)
    {
        Console.Out.Flush();
        Console.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, Json));
        return 0;
    }

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
