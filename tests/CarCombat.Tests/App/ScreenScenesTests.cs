using CarCombat.Bot;
using CarCombat.Screenshots;

namespace CarCombat.Tests.App;

/// <summary>The game booted once on the headless host, for the screen scenes to play one after another.</summary>
public sealed class ScreenScenesGame : IDisposable
{
    public readonly GameBot Bot = GameBot.Boot();
    public readonly SceneContext Context;

    public ScreenScenesGame() => Context = new SceneContext(Bot.Pointer);

    public void Dispose() => Bot.Dispose();
}

/// <summary>Every screen scene that tools/Screenshots pictures in the window reaches its screen on the headless host.</summary>
public class ScreenScenesTests(ScreenScenesGame game) : IClassFixture<ScreenScenesGame>
{
    const int MaxFrames = 8000;

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var scene in ScreenScenes.All) names.Add(scene.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_scene_reaches_its_screen_and_names_its_pictures(string name)
    {
        var scene = ScreenScenes.Named(name);
        var context = game.Context;
        int before = context.Shots.Count;
        var pointer = game.Bot.Pointer;
        pointer.Run(scene.Script(context));
        int frames = 0;
        while (pointer.Running && frames++ < MaxFrames) game.Bot.Host.Step();

        Assert.False(pointer.Running, name + " did not end within " + MaxFrames + " frames");
        Assert.Null(pointer.Failure);
        Assert.Equal(scene.Shots, context.Shots.Skip(before));
        Assert.Empty(game.Bot.PendingErrors);
    }
}
