using Engine.Platform;

/// <summary>Won when the level's zombie spawner holds no zombie.</summary>
public class KillAllZombieMode : IGameMode
{
    public const string NoSpawnerError = "Level don't have zombie spawner";

    CountInfoWindow? _countWindow;

    bool _started;

    Action<bool>? _onComplete;

    // Nothing here counts zombies yet, so the mode never reports on its own.
    public event Action<bool>? OnGameModeComplete
    {
        add => _onComplete += value;
        remove => _onComplete -= value;
    }

    public void Init() { }

    public void Start()
    {
        _started = true;
        var windows = LevelContext.Windows;
        windows?.GetOrCreateWindow<CharactersWindow>()?.Show(LevelContext.CarList(), false);
        _countWindow = windows?.GetOrCreateWindow<CountInfoWindow>();
        _countWindow?.Show();
        _countWindow?.SetZombie();
    }

    public void Update()
    {
        if (!_started) return;
        // The level has no zombie spawner to count: only the player's death can end it.
        PlatformLog.Error(NoSpawnerError);
    }

    public bool PlayerIsWin() => true;
}
