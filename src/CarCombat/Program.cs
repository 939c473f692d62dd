using Engine;
using Engine.Hosting;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace CarCombat;

/// <summary>Entry point: plays the game in a window; "--smoke FRAMES PNG" renders a fixed number of frames, saves a screenshot and exits.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = ParseArgs(args);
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
        if (options.MaxFrames > 0) CarCombat.Smoke.SmokeStartup.AfterStartUp(host.Loop);
        else host.Loop.AddHook(FramePhase.Render, DrawTitle);
        host.Run();
        return 0;
    }

    static void DrawTitle()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(40, 60, 110, 255), new Color(15, 15, 25, 255));
        const string title = "CarCombat";
        int size = Math.Max(20, w / 10);
        Raylib.DrawText(title, (w - Raylib.MeasureText(title, size)) / 2, h / 2 - size, size, Color.RayWhite);
    }

    static HostOptions ParseArgs(string[] args)
    {
        int frames = 0;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--smoke" && i + 2 < args.Length)
            {
                frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
                shot = args[i + 2];
                i += 2;
            }
        }
        return new HostOptions { MaxFrames = frames, ScreenshotPath = shot };
    }
}
