/*
 * Turns the command line into one measurement and prints its result as JSON on a marked line. Main
 * prepares the process (game assembly loaded, data directory and offline variable set) before
 * Measure picks the run by name, so that the setup is in place when the game boots. Most runs hand
 * their record to Emit, while the soak and the orchestrator return an exit code of their own.
 * Numbers are parsed with the invariant culture, so 2.5 reads the same on every machine, and text
 * that is no number throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Hosting;

namespace PlayBench;

/// <summary>
/// The play benchmark: every measurement in a fresh process of its own, the report written to docs/performance.md
/// (see <see cref="Help"/>). A measurement prints progress as it goes and its result as one line "RESULT {json}".
/// </summary>
public static class Program
{
    /// <summary>
    /// The trailing space belongs to the prefix: a reader has to cut all seven characters to be
    /// left with plain JSON.
    /// </summary>
    public const string ResultPrefix = "RESULT ";
    /// <summary>
    /// The serializer skips public fields by default; IncludeFields makes it write them too.
    /// Reading such a result back needs the same setting.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// The defaults named here are plain text. A change to one in the code, such as level 12 and 4
    /// seconds for render-replay in Measure, has to be made here as well.
    /// </summary>
    public const string Help = """
        The play benchmark: measures the game and writes docs/performance.md.

        Usage: dotnet run --project bench/CarCombat.PlayBench -c Release -- [MEASUREMENT | all [OPTIONS]]

        all (the default) runs every measurement below, each in a fresh process on a throw-away data directory,
        offline, on a ReadyToRun publish (in a temporary folder, removed afterwards) and on the build output, and
        writes the report. The window measurements use DISPLAY when it is set, else an Xvfb of their own.
          --out PATH               where to write the report (docs/performance.md)
          --headless-seconds S     game seconds of bot play per level, headless (40)
          --window-seconds S       seconds of play per level in the window (10)
          --passes N               passes over every shipped level in the window (2; memory is compared across them)
          --idle-seconds S         seconds the lobby is left alone, and then the window hidden (10)
          --boots N                boots of each kind (5)

        Measurements on their own:
          boot-headless | boot-window | boot-steps     process start to the interactive lobby
          play-headless SECONDS [IDS|all]              the bot plays the levels headless (IDS: 3,7,12)
          play-window SECONDS [IDS|all] [PASSES]       the scripted player plays them in a window
          idle-window SECONDS                          processor use of the lobby at rest and of a hidden window
          render-replay [ID] [SECONDS]                 one frame of level ID (12) after SECONDS (4) of play, drawn by
                                                       the engine against a plain Raylib-cs replay of its recording
          soak [LEVELS] [FRAME_SECONDS]                many levels in a row headless, printing what stays alive

        Diagnostics (environment variables):
          PLAYBENCH_ALLOCATIONS=1   play runs print steady play's allocations by type and by what made them
          PLAYBENCH_DEBUG=1         boot runs print their frames; play runs print every frame over 8 ms of
                                    simulation or of 2000 bytes or more (PLAYBENCH_DEBUG=N: N bytes), with the
                                    processor time the loop's thread used in it and the code it compiled; the soak
                                    prints the physics world's entries left by destroyed objects; window play
                                    prints what is alive after each pass
          PLAYBENCH_CYCLE=3,7,12    the soak's levels, in turn (default: the game's own order)
          PLAYBENCH_MAXSECONDS=S    the soak's game seconds per level (90)
          PLAYBENCH_PAUSE=5,10      the soak stops 8 s after the listed levels, window play 12 s after each pass,
                                    so a memory probe can look at it
          CARCOMBAT_MSAA=on|off     the window's multisampling (default: on hardware renderers only)
        """;

    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "all";
        if (mode is "--help" or "-h" or "help")
        {
            Console.WriteLine(Help);
            return 0;
        }
        if (mode.StartsWith("--", StringComparison.Ordinal))
        {
            mode = "all";
            // Options without a measurement belong to the full run: "--passes 3" becomes "all
            // --passes 3", so the first argument is a name again and Measure can skip it.
            args = new[] { "all" }.Concat(args).ToArray();
        }
        // Templates name the game's types; the game is not the entry assembly here, so load it before any scene.
        _ = typeof(G).Assembly;
        // A measurement run on its own plays on a throw-away data directory, removed when it ends.
        DirectoryInfo? ownData = null;
        // A directory named by the caller is used and left in place: ownData then stays null and
        // nothing is deleted at the end.
        if (Environment.GetEnvironmentVariable("CARCOMBAT_DATA_DIR") is null)
        {
            ownData = Directory.CreateTempSubdirectory("playbench-");
            Environment.SetEnvironmentVariable("CARCOMBAT_DATA_DIR", ownData.FullName);
        }
        // Set in every case, over any value the caller gave, unlike the data directory.
        Environment.SetEnvironmentVariable("CARCOMBAT_OFFLINE", "1");
        try { return Measure(mode, args); }
        finally
        {
            // Runs after a failed measurement too. A delete that fails, for example on a file
            // still open, is ignored, so it neither replaces an exception from Measure nor changes
            // the exit code.
            try { ownData?.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Returns the exit code of the process. The name sits in args[0], so a measurement's own
    /// parameters start at args[1], and each one left out falls back to a default.
    /// </summary>
    static int Measure(string mode, string[] args)
    {
        switch (mode)
        {
            case "boot-headless": return Emit(BootRuns.Headless());
            case "boot-window": return Emit(BootRuns.Window());
            case "boot-steps": return Emit(BootRuns.Steps());
            case "play-headless": return Emit(PlayRuns.Headless(Seconds(args), Ids(args)));
            case "play-window": return Emit(PlayRuns.Window(Seconds(args), Ids(args), args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1));
            case "idle-window": return Emit(PlayRuns.Idle(Seconds(args)));
            case "render-replay": return Emit(RenderReplay.Run(args.Length > 1 ? uint.Parse(args[1], CultureInfo.InvariantCulture) : 12, args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 4));
            case "soak": return Soak.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50, args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 0.1f);
            // Skip copes with an empty array, so a call without arguments reaches the orchestrator
            // with no options.
            case "all": return Orchestrator.Run(args.Skip(1).ToArray());
            default:
                Console.Error.WriteLine("Unknown measurement: " + mode + " (--help lists them)");
                return 2;
        }
    }

    /// <summary>
    /// The length of a play or idle run, 30 seconds when none is given.
    /// </summary>
    static double Seconds(string[] args) => args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30;

    /// <summary>
    /// Null stands for no list, which the play runs take as every shipped level. "3,7,12" gives
    /// those three in that order, and an empty entry, as in "3,,7", throws.
    /// </summary>
    static List<uint>? Ids(string[] args) =>
        args.Length > 2 && args[2] != "all" ? args[2].Split(',').Select(s => uint.Parse(s, CultureInfo.InvariantCulture)).ToList() : null;

    /// <summary>
    /// The serializer's default output has no line breaks, which keeps the result on the single
    /// line a reader looks for. Returns 0, so a measurement that got this far counts as a success.
    /// </summary>
    static int Emit<T>(T result)
    {
        Console.Out.Flush();
        Console.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, Json));
        return 0;
    }

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
