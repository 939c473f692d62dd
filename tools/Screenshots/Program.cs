using CarCombat.Bot;
using CarCombat.Screenshots;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;

// Plays the game's screens in its window and writes a picture of each:
//   dotnet run --project tools/Screenshots -c Release -- DIR [SCENE ...]
// DIR receives one PNG per picture (lobby.png, shop.png, ...); without SCENE names every scene plays, in order:
// lobby, shop, privacy, item-popup, level-cars, level-zombies, level-score, level-boss, win, lose. Needs a display
// (Xvfb will do). The scenes move the progress around, so they play on a throw-away data directory and offline.
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("Usage: Screenshots DIR [SCENE ...]  (scenes: " + string.Join(", ", Array.ConvertAll(ScreenScenes.All, s => s.Name)) + ")");
    return args.Length == 0 ? 2 : 0;
}
string dir = Path.GetFullPath(args[0]);
Directory.CreateDirectory(dir);
ScreenScene[] scenes;
try { scenes = args.Length > 1 ? Array.ConvertAll(args[1..], ScreenScenes.Named) : ScreenScenes.All; }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

using var data = DataDirectory.UseTemporary();
Http.Offline = true;
// Templates name the game's types; the game is not the entry assembly here, so load it before any scene.
_ = typeof(G).Assembly;
var msaa = GlRenderer.Parse(Environment.GetEnvironmentVariable("CARCOMBAT_MSAA")) ?? Multisampling.Auto;
WindowHost window;
try { window = new WindowHost(new HostOptions { ScriptedInput = true, Multisampling = msaa }); }
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("Screenshots: " + e.Message);
    return 1;
}
using var host = window;
Resources.SetRoot(GameBot.RepoAssets());
SceneFiles.RegisterAll(host.Loop.Scenes);
host.Loop.Scenes.Load(0);

using var pointer = new PointerPlayer(host.Loop);
var context = new SceneContext(pointer);
pointer.Run(Play(scenes, context));
host.Loop.AddHook(FramePhase.Render, () =>
{
    // After the overlay: the back buffer holds the whole frame.
    if (context.PendingShot is not { } shot) return;
    var path = Path.Combine(dir, shot + ".png");
    WindowHost.SaveScreenshot(path);
    Console.WriteLine("shot " + path);
    context.PendingShot = null;
}, 1000);
host.Loop.AddHook(FramePhase.Update, () =>
{
    if (!pointer.Running) host.RequestQuit();
});
host.Run();
if (pointer.Failure is { } failure)
{
    Console.Error.WriteLine("Screenshots: " + failure.Message);
    return 1;
}
return 0;

static IEnumerable<int> Play(ScreenScene[] scenes, SceneContext context)
{
    foreach (var scene in scenes)
        foreach (var w in scene.Script(context)) yield return w;
}
