using System.Collections;
using Engine;

/// <summary>How every bonus window ends: a burst of coins flies to the counter, then the lobby comes back.</summary>
static class BonusWindowEnd
{
    const float BurstDelay = 0.15f;
    const float AfterFlight = 1f;

    public static void ShowCounter(Window window) => window.Manager?.GetOrCreateWindow<CoinsCounterWindow>()?.Show();

    /// <summary>Creates the burst on the window's own object, waits, and flies it to the counter.</summary>
    public static IEnumerator FlyCoins(Window window)
    {
        var burst = window.GetComponent<ScreenCoins>() ?? window.AddComponent<ScreenCoins>();
        burst.Init(CoinsCounterWindow.BurstCoins);
        yield return Wait.Realtime(BurstDelay);
        yield return burst.MoveCoins();
        yield return Wait.Realtime(AfterFlight);
    }

    public static void ShowLobby(Window window)
    {
        var windows = window.Manager;
        windows?.GetOrCreateWindow<MainWindow>()?.Show();
        windows?.GetOrCreateWindow<CoinsCounterWindow>()?.Show();
    }
}
