using System.Collections;
using Engine;
using KYV;
using Zentrova.Autogen;

/// <summary>Takes the game from one level to the next: builds, launches and ends levels.</summary>
public class GameLoop : Component
{
    public event Action? Launch;
    public event Action? Victory;
    public event Action? Lose;
    public event Action? Skip;

    public Session Session { get; private set; } = null!;

    public void Init()
    {
        Session = CreateSession();
        Session.Init(OnVictory, OnLose);
    }

    public Session CreateSession()
    {
        var holder = new SceneObject(Session.ObjectName);
        var session = holder.AddComponent<Session>();
        holder.Transform.SetParent(Transform, false);
        return session;
    }

    public void CreateLevel()
    {
        // Coins held back for a win's burst are shown once the next level is on its way, flown or not.
        Windows?.GetWindow<CoinsCounterWindow>()?.HoldBack(0);
        StartRoutine(Session.LoadLevel(0));
    }

    public void LaunchLevel()
    {
        Launch?.Invoke();
        StartRoutine(Session.Launch());
    }

    public void CreateAndLaunch(int level) => StartRoutine(ForceLaunch(level));

    IEnumerator ForceLaunch(int level)
    {
        yield return Session.LoadLevel(level);
        LaunchLevel();
    }

    public void SkipLevel() => Skip?.Invoke();

    /// <summary>
    /// The won level's end: the win window and the coin counter show, the earned coins are banked and the progress
    /// advances, and both go into one save, so a game closed or killed while the win window shows keeps them.
    /// The counter holds the banked coins back until they have flown to it.
    /// </summary>
    public void OnVictory()
    {
        var windows = Windows;
        windows?.HideVisibleStack();
        int earned = Session.OrNull()?.EarnedCoins ?? 0;
        var counter = LevelContext.Window<CoinsCounterWindow>(windows);
        counter?.HoldBack(earned);
        counter?.Show();
        LevelContext.Window<WinWindow>(windows)?.Show();
        if (earned > 0) Save.Inventory.AddConsumableItem(EnumConsumable.COIN, earned);
        Save.Progress.IncLevel();
        G.SaveAfterChange();
        Victory?.Invoke();
    }

    public void OnLose()
    {
        var windows = Windows;
        windows?.HideVisibleStack();
        LevelContext.Window<CoinsCounterWindow>(windows)?.Show();
        LevelContext.Window<LoseWindow>(windows)?.Show();
        G.SaveAfterChange();
        Lose?.Invoke();
    }

    /// <summary>Leaves a level's end window: hides the visible windows and builds the level the progress points to.</summary>
    public void Continue()
    {
        Windows?.HideVisibleStack();
        CreateLevel();
    }

    /// <summary>
    /// Makes the windows a level's end shows, hidden, one a frame while the lobby waits for the player, so the
    /// first win or loss does not build them in the middle of play.
    /// </summary>
    public IEnumerator WarmEndWindows()
    {
        yield return null;
        LevelContext.Window<WinWindow>(Windows);
        yield return null;
        LevelContext.Window<LoseWindow>(Windows);
    }

    static WindowsController? Windows => Singleton<G>.Instance?.Windows.OrNull();
}
