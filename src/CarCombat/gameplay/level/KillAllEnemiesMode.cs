/// <summary>Won when every car but the player's is destroyed.</summary>
public class KillAllEnemiesMode : IGameMode
{
    readonly Level _level;
    List<Character> _enemiesList = new();
    CountInfoWindow? _countWindow;

    public KillAllEnemiesMode(Level level) => _level = level;

    public event Action<bool>? OnGameModeComplete;

    public int EnemiesLeft => _enemiesList.Count;

    /// <summary>
    /// CarList returns a new list, so removing the player leaves the level's own cars untouched.
    /// The loop stops at the first human car, and subscribing after the removal keeps the player's
    /// death out of this count.
    /// </summary>
    public void Init()
    {
        _enemiesList = _level.CarList();
        for (int i = 0; i < _enemiesList.Count; i++)
        {
            if (_enemiesList[i].ControlType != ControlType.HUMAN) continue;
            _enemiesList.RemoveAt(i);
            break;
        }
        foreach (var enemy in _enemiesList) enemy.OnDie += OnEnemyDeathHandler;
    }

    public void Start()
    {
        var windows = _level.Windows;
        windows?.GetOrCreateWindow<CharactersWindow>()?.Show(_level.CarList(), false);
        _countWindow = windows?.GetOrCreateWindow<CountInfoWindow>();
        _countWindow?.Show();
        _countWindow?.SetCars();
    }

    /// <summary>
    /// The window is null until Start, so earlier updates show nothing.
    /// </summary>
    public void Update() => _countWindow?.SetValue(_enemiesList.Count);

    /// <summary>
    /// Unsubscribes and removes the car before checking, so each car counts once: with three
    /// enemies the count goes 2, 1, 0, and the third death raises the completion event with true.
    /// </summary>
    public void OnEnemyDeathHandler(Character character)
    {
        character.OnDie -= OnEnemyDeathHandler;
        _enemiesList.Remove(character);
        CheckForWinning();
    }

    public void CheckForWinning()
    {
        if (_enemiesList.Count != 0) return;
        _countWindow?.Hide();
        OnGameModeComplete?.Invoke(PlayerIsWin());
    }

    public bool PlayerIsWin() => _enemiesList.Count == 0;
}
