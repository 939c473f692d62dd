using CarCombat.Bot;
using Engine;
using KYV;

namespace CarCombat.Screenshots;

/// <summary>What a scene's script works with: the game, the pointer player and the pictures it names.</summary>
public sealed class SceneContext
{
    public const int BootFrames = 1800, WaitFrames = 900;

    readonly List<string> _shots = new();

    public SceneContext(PointerPlayer pointer) => Pointer = pointer;

    public PointerPlayer Pointer { get; }
    public G Game => Singleton<G>.Instance ?? throw new InvalidOperationException("no application root");
    public WindowsController Windows => Game.Windows ?? throw new InvalidOperationException("no windows");
    public GameLoop Loop => Game.Game ?? throw new InvalidOperationException("no game loop");

    /// <summary>The picture named in this frame, taken once the frame is drawn; none once taken.</summary>
    public string? PendingShot { get; set; }
    /// <summary>Every picture named so far, in order.</summary>
    public IReadOnlyList<string> Shots => _shots;

    /// <summary>Names the picture of this frame.</summary>
    public void Shot(string name)
    {
        PendingShot = name;
        _shots.Add(name);
    }

    /// <summary>Waits a frame at a time until <paramref name="condition"/> holds; gives up after <paramref name="frames"/>.</summary>
    public IEnumerable<int> Until(Func<bool> condition, string what, int frames = WaitFrames)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= frames) throw new InvalidOperationException("gave up waiting for " + what);
            yield return 0;
        }
    }

    /// <summary>The booted game in its lobby, the loading screen gone.</summary>
    public static bool InLobby() =>
        Singleton<G>.Instance is { } g && g.Game.IsAlive() && g.Game!.Session?.Level is not null
        && Scenes.FindFirst<LoaderView>() is null && g.Windows.OrNull()?.IsWindowVisible<MainWindow>() == true;

    /// <summary>The lobby: once the game is up, and after another scene the level the progress points to, built again.</summary>
    public IEnumerable<int> ToLobby()
    {
        foreach (var w in Booted()) yield return w;
        if (InLobby() && OnlyLobbyShows()) yield break;
        foreach (var w in BuildLevel(null)) yield return w;
    }

    /// <summary>Waits for the game to boot and its loading screen to go; at once after the first scene.</summary>
    public IEnumerable<int> Booted() =>
        Until(() => Singleton<G>.Instance?.Game.OrNull()?.Session?.Level is not null && Scenes.FindFirst<LoaderView>() is null, "the game", BootFrames);

    bool OnlyLobbyShows()
    {
        foreach (var window in Windows.GetVisibleStack())
            if (window is not MainWindow and not CoinsCounterWindow) return false;
        return true;
    }

    /// <summary>Builds level <paramref name="id"/> (or the one the progress points to) and waits for its lobby.</summary>
    public IEnumerable<int> BuildLevel(uint? id)
    {
        foreach (var w in Booted()) yield return w;
        Windows.HideVisibleStack();
        if (id is { } level) GameBot.PointProgressAt(level);
        var previous = Loop.Session.Level;
        Loop.CreateLevel();
        foreach (var w in Until(() => Loop.Session.Level is { } l && l != previous && l.IsAlive() && Windows.IsWindowVisible<MainWindow>(), "level " + id))
            yield return w;
        yield return 2;
    }

    /// <summary>The lobby's play button, clicked at its centre.</summary>
    public IEnumerable<int> Launch()
    {
        var button = Windows.GetWindow<MainWindow>()?.PlayButton?.GetComponent<Engine.UI.RectTransform>()
            ?? throw new InvalidOperationException("no play button");
        foreach (var w in Pointer.Click(PointerPlayer.Centre(button))) yield return w;
        Pointer.MoveTo(PointerPlayer.Away);
    }

    /// <summary>Fails the scene unless <paramref name="condition"/> holds.</summary>
    public static void Expect(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException("expected " + what);
    }
}
