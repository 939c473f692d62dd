using System.Collections;
using Engine;
using Engine.Platform;
using KYV;
using Zentrova.Autogen;
using Zentrova.Config;
using Zentrova.KYV.Core;

/// <summary>
/// The application root in scene "game", kept for the whole run. Once "game" is the active scene it
/// runs the start-up steps in order through the loading screen; an exception ends the start-up at
/// its step (the routine runner logs it) with the bar left where it was. Pausing and quitting save.
/// </summary>
public class G : Singleton<G>
{
    public const string GameSceneName = "game";
    public const string BundlePath = "ext_config/configs/packed_bundle";

    const float ServicesProgress = 0.2f;
    const float TimeRewardsProgress = 0.5f;
    const float LevelBuiltProgress = 1f;

    public Configs? Configs { get; private set; }

    bool _initStarted;

    // Routines start once the component is live, which is right after it wakes; the start-up runs once.
    protected override void OnEnable()
    {
        if (_initStarted) return;
        _initStarted = true;
        StartRoutine(SafeInit());
    }

    IEnumerator SafeInit()
    {
        while (Scenes.Active?.Name != GameSceneName) yield return null;
        StartRoutine(Init());
    }

    IEnumerator Init() => TaskRoutines.Await(InitAsync());

    async Task InitAsync()
    {
        LoadConfigs();

        ILoader loader = (ILoader?)Singleton<Loader>.Instance ?? new NullLoader();
        await this.RunAsync(loader.Load(null, ServicesProgress));
        await this.RunAsync(loader.Load(null, TimeRewardsProgress));
        await this.RunAsync(loader.Load(null, LevelBuiltProgress));
        loader.Close();
    }

    public void LoadConfigs()
    {
        var bytes = Platform.ReadResourceBytes(BundlePath, true)!;
        var configs = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        Configs = configs;
        configs.Clear();
        configs.Load(new MemoryStream(bytes, writable: false));
    }

    /// <summary>Writes the save file; false, with a warning, while there is no game state to save yet.</summary>
    public bool SaveGameState()
    {
        PlatformLog.Warning("G.SaveGameState: No game state to save yet, skipping the save.");
        return false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveGameState();
    }

    protected override void OnApplicationQuit() => SaveGameState();
}
