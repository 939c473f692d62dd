using Engine;
using KYV;
using Zentrova.Autogen;

namespace PlayBench;

/// <summary>Builds a chosen shipped level the way the game loop builds the current one: the lobby and the coin
/// counter show, the previous level goes, the level's template is made, wired to the game loop and initialised.</summary>
static class LevelDriver
{
    public static void Build(uint id)
    {
        var g = Singleton<G>.Instance!;
        var windows = g.Windows!;
        var session = g.Game!.Session;
        windows.HideVisibleStack();
        windows.Shipped<MainWindow>()?.Show();
        windows.Shipped<CoinsCounterWindow>()?.Show();
        session.TryClear();
        session.CreateLevel(id);
        session.Adopt(session.Level!);
        session.Level!.Init();
    }

    public static global::Level? Current => Singleton<G>.Instance?.Game.OrNull()?.Session.OrNull()?.Level.OrNull();

    public static bool InPlay => Current is { IsFinished: false } && Singleton<G>.Instance!.Windows!.GetWindow<ControlWindow>() is not null
        && Singleton<G>.Instance.Windows.GetWindow<MainWindow>() is { } main && !main.IsVisible();

    public static string ModeName(uint id)
    {
        var data = GameSettings.Levels.GetAll.First(l => l.ID == id);
        string mode = data.Type switch
        {
            EnumLevelType.REWARD => "zombies",
            EnumLevelType.PVP => "score",
            _ => "cars",
        };
        return data.Type.ToString().ToLowerInvariant() + " / " + mode;
    }

    /// <summary>One level of each type, in catalogue order, then every other level.</summary>
    public static List<uint> AllLevels() => GameSettings.Levels.GetAll.Select(l => l.ID).ToList();

    public static List<uint> OnePerType() => GameSettings.Levels.GetAll.GroupBy(l => l.Type).Select(g => g.First().ID).ToList();
}
