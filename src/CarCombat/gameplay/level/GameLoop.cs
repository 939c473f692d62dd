using System.Collections;
using Engine;
using KYV;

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

    public void CreateLevel() => StartRoutine(Session.LoadLevel(0));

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

    public void OnVictory()
    {
        var windows = Windows;
        windows?.HideVisibleStack();
        LevelContext.Window<CoinsCounterWindow>(windows)?.Show();
        LevelContext.Window<WinWindow>(windows)?.Show();
        Save.Progress.IncLevel();
        Victory?.Invoke();
    }

    public void OnLose()
    {
        var windows = Windows;
        windows?.HideVisibleStack();
        LevelContext.Window<CoinsCounterWindow>(windows)?.Show();
        LevelContext.Window<LoseWindow>(windows)?.Show();
        Lose?.Invoke();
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
