using Engine;
using KYV;

namespace CarCombat.Smoke;

/// <summary>
/// Smoke mode over the real start-up: once the boot scene is gone, the demo scene and canvas are built into scene
/// "game" and the tutorial hint slides in through the window manager, so the screenshot shows all of them.
/// </summary>
public static class SmokeStartup
{
    public static void AfterStartUp(EngineLoop loop)
    {
        IDisposable? hook = null;
        hook = loop.AddHook(FramePhase.Update, () =>
        {
            if (loop.Scenes.GetByBuildIndex(0) is not null || Singleton<G>.Instance?.Windows is not { } windows) return;
            hook!.Dispose();
            SmokeScene.Build(loop);
            SmokeCanvas.Build();
            windows.GetOrCreateWindow<TutorialWindow>()!.Show();
        });
    }
}
