using Engine;
using Engine.Hosting;

namespace CarCombat;

/// <summary>
/// Entry point: plays the game in a window. "--smoke FRAMES PNG" plays the real start-up for a fixed number of
/// frames, saves a screenshot and exits; "--demo FRAMES PNG" does the same with the engine's demo scene and canvas
/// built over the game once it is up (pictures of every screen come from tools/Screenshots). "--msaa on|off|auto"
/// (or CARCOMBAT_MSAA) chooses the window's 4x multisampling; auto, the default, uses it on hardware OpenGL renderers only. "--verbose" echoes every log line
/// on the terminal, which otherwise shows only warnings and errors (the log file keeps everything). "--size WxH"
/// opens the window at that size (a landscape look, say 960x640).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var (options, demo) = ParseArgs(args);
        using var dataLock = LockDataDirectory(out var refusal);
        if (refusal is not null)
        {
            Console.Error.WriteLine("CarCombat: " + refusal);
            return 1;
        }
        WindowHost window;
        try { window = new WindowHost(options); }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("CarCombat: " + ex.Message);
            return 1;
        }
        using var host = window;
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        if (demo) Smoke.SmokeStartup.AfterStartUp(host.Loop);
        host.Run();
        return host.Loop.ExitCode;
    }

    /// <summary>
    /// Holds the data directory for the run: a second copy of the game on the same directory would break this
    /// one's saves, so it is refused. A directory that cannot be locked for another reason (read-only, a lock file
    /// that is a folder, a link or another user's) is not written at all for the run: the game plays with saves off.
    /// </summary>
    internal static IDisposable? LockDataDirectory(out string? refusal)
    {
        refusal = null;
        if (Engine.Platform.DataDirectory.Problem is not null) return null;
        var directory = Engine.Platform.DataDirectory.PathWithoutCreating;
        var held = Engine.Platform.DataDirectoryLock.TryAcquire(directory, out var elsewhere, out var problem);
        if (held is not null) return held;
        if (elsewhere)
        {
            refusal = problem + " Only one copy of the game can run on it at a time.";
            return null;
        }
        Engine.Platform.PlatformLog.Error(problem + " Nothing is written there in this run.");
        return Engine.Platform.SafeFile.RefuseWritesUnder(directory, problem!);
    }

    static (HostOptions Options, bool Demo) ParseArgs(string[] args)
    {
        int frames = 0;
        string? shot = null;
        bool demo = false;
        int width = 540, height = 960;
        var msaa = GlRenderer.Parse(Environment.GetEnvironmentVariable("CARCOMBAT_MSAA")) ?? Multisampling.Auto;
        for (int i = 0; i < args.Length; i++)
        {
            if ((args[i] == "--smoke" || args[i] == "--demo") && i + 2 < args.Length)
            {
                demo = args[i] == "--demo";
                frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
                shot = args[i + 2];
                i += 2;
            }
            else if (args[i] == "--verbose") Engine.Platform.PlatformLog.Echo = true;
            else if (args[i] == "--msaa" && i + 1 < args.Length)
            {
                msaa = GlRenderer.Parse(args[i + 1]) ?? msaa;
                i++;
            }
            else if (args[i] == "--size" && i + 1 < args.Length && ParseSize(args[i + 1]) is { } size)
            {
                (width, height) = size;
                i++;
            }
        }
        return (new HostOptions { MaxFrames = frames, ScreenshotPath = shot, Multisampling = msaa, Width = width, Height = height }, demo);
    }

    // "WxH", no smaller than the smallest window.
    static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length != 2) return null;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, invariant, out int w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, invariant, out int h)) return null;
        return (Math.Max(w, HostOptions.MinWidth), Math.Max(h, HostOptions.MinHeight));
    }
}
