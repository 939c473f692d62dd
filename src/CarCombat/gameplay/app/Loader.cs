using System.Collections;
using Engine;
using KYV;

/// <summary>
/// The loading screen of the boot scene. On waking it loads scene 1 next to the boot scene and makes
/// it active; the application root then drives the bar through <see cref="Load(ILoading, float)"/>
/// and finally closes it, which unloads the boot scene with the view in it.
/// </summary>
public class Loader : Singleton<Loader>, ILoader
{
    const int BootScene = 0;
    const int GameScene = 1;
    const float HeldLoadProgress = 0.9f;
    const float SceneLoadedProgress = 0.1f;

    [TemplateField] LoaderView? _view = null;

    bool _booting;

    // Routines start once the component is live, which is right after it wakes.
    protected override void OnEnable()
    {
        if (_booting) return;
        _booting = true;
        StartRoutine(Load());
    }

    /// <summary>The boot routine: scene 1 loads with its activation held until the bar shows it.</summary>
    public IEnumerator Load()
    {
        var operation = Scenes.LoadAdditiveAsync(GameScene);
        operation.AllowActivation = false;
        while (operation.Progress < HeldLoadProgress) yield return null;
        _view?.Fill(SceneLoadedProgress);
        operation.AllowActivation = true;
        while (!operation.IsDone) yield return null;
        Scenes.SetActive(Scenes.GetLoadedAt(1));
    }

    public IEnumerator Load(ILoading? target, float progress)
    {
        if (target is not null) yield return target.Load();
        else yield return null;
        _view?.Fill(MathF.Max(0f, progress));
    }

    /// <summary>Tells the player that the start-up stopped: the bar stays, with the reason and the log's place over it.</summary>
    public void ShowFailure(string text) => _view?.ShowMessage(text);

    public void Close()
    {
        if (Scenes.LoadedCount != 1) Scenes.UnloadAsync(BootScene);
    }
}
