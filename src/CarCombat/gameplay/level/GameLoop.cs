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

    /// <summary>The window manager the application root built beside the loop; taken from the root once, by <see cref="Init"/>.</summary>
    public WindowsController? Windows { get; private set; }

    public void Init()
    {
        Windows = Singleton<G>.Instance?.Windows.OrNull();
        Session = CreateSession();
        Session.Init(OnVictory, OnLose);
    }

    public Session CreateSession()
    {
        var holder = new SceneObject(Session.ObjectName);
        var session = holder.AddComponent<Session>();
        session.Loop = this;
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
        var counter = windows?.Shipped<CoinsCounterWindow>();
        counter?.HoldBack(earned);
        counter?.Show();
        windows?.Shipped<WinWindow>()?.Show();
        if (earned > 0) Save.Inventory.AddConsumableItem(EnumConsumable.COIN, earned);
        Save.Progress.IncLevel();
        G.SaveAfterChange();
        Victory?.Invoke();
    }

    public void OnLose()
    {
        var windows = Windows;
        windows?.HideVisibleStack();
        windows?.Shipped<CoinsCounterWindow>()?.Show();
        windows?.Shipped<LoseWindow>()?.Show();
        G.SaveAfterChange();
        Lose?.Invoke();
    }

    /// <summary>The longest the next level waits for the end windows' close clips, in real seconds.</summary>
    public const float CloseClipWait = 1f;

    /// <summary>
    /// Leaves a level's end window: hides the visible windows and, once their close clips have ended (so the lobby
    /// never shows over a closing end window), builds the level the progress points to.
    /// </summary>
    public void Continue()
    {
        var windows = Windows;
        var closing = windows is null ? Array.Empty<Window>() : windows.GetVisibleStack().ToArray();
        windows?.HideVisibleStack();
        StartRoutine(CreateLevelOnceHidden(closing));
    }

    IEnumerator CreateLevelOnceHidden(Window[] closing)
    {
        double start = Time.RealTime;
        while (AnyVisible(closing) && Time.RealTime - start < CloseClipWait) yield return null;
        CreateLevel();
    }

    static bool AnyVisible(Window[] windows)
    {
        foreach (var window in windows)
            if (window.IsVisible()) return true;
        return false;
    }

    /// <summary>
    /// Makes the windows a level's end shows, hidden, one a frame while the lobby waits for the player, so the
    /// first win or loss does not build them in the middle of play.
    /// </summary>
    public IEnumerator WarmEndWindows()
    {
        yield return null;
        Windows?.Shipped<WinWindow>();
        yield return null;
        Windows?.Shipped<LoseWindow>();
    }
}
