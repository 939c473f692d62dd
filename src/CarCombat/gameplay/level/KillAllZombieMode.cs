using Engine.Platform;

/// <summary>Won when the level's zombie spawner has no zombie left to destroy (none counted and, with a budget, none still to come).</summary>
public class KillAllZombieMode : IGameMode
{
    public const string NoSpawnerError = "Level don't have zombie spawner";

    readonly Level _level;
    CountInfoWindow? _countWindow;
    bool _started;

    public KillAllZombieMode(Level level) => _level = level;

    public event Action<bool>? OnGameModeComplete;

    public void Init() { }

    public void Start()
    {
        _started = true;
        var windows = _level.Windows;
        windows?.GetOrCreateWindow<CharactersWindow>()?.Show(_level.CarList(), false);
        _countWindow = windows?.GetOrCreateWindow<CountInfoWindow>();
        _countWindow?.Show();
        _countWindow?.SetZombie();
        // Without a spawner there is nothing to count; the update reports it.
        var spawner = _level.ZombieSpawner;
        if (spawner is not null) _countWindow?.SetValue(spawner.RemainingZombies);
    }

    public void Update()
    {
        if (!_started) return;
        var spawner = _level.ZombieSpawner;
        if (spawner is null)
        {
            PlatformLog.Error(NoSpawnerError);
            return;
        }
        int count = spawner.RemainingZombies;
        _countWindow?.SetValue(count);
        if (count != 0) return;
        _countWindow?.Hide();
        OnGameModeComplete?.Invoke(true);
    }

    public bool PlayerIsWin() => true;
}
