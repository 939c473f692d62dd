/*
 * Runs a timed round and ranks the cars by coins. Start creates the timer, and until then Update
 * returns at once. Update ticks the timer until time or rivals run out, then CompleteGame hides
 * the timer and scoreboard windows and raises OnGameModeComplete with the result of
 * IsAmongLeaders.
 */
using Engine;

/// <summary>Ends when the level time runs out or one car is left; won when the player is among the three richest.</summary>
public class ScoreMode : IGameMode
{
    public const int WinningPlaces = 3;

    readonly Level _level;
    Timer? _timer;
    LevelTimerWindow? _timerWindow;

    public ScoreMode(Level level) => _level = level;

    public event Action<bool>? OnGameModeComplete;

    public void Init() { }

    public void Start()
    {
        var windows = _level.Windows;
        windows?.GetOrCreateWindow<CharactersWindow>()?.Show(_level.CarList(), true);
        _timer = new Timer(GameSettings.Levels.GetLevelTimerById(Save.Progress.LevelId));
        windows?.GetOrCreateWindow<ScoreboardWindow>()?.Show();
        _timerWindow = windows?.GetOrCreateWindow<LevelTimerWindow>();
        _timerWindow?.SetTimer(_timer.RemainingTime);
        _timerWindow?.Show();
    }

    public void Update()
    {
        if (_timer is null) return;
        // Checked before the tick, so a timer that runs out in this frame ends the round on the
        // next Update.
        if (_level.CharactersContainer.AllCharacters.Count < 2 || _timer.IsCompleted)
        {
            CompleteGame();
            return;
        }
        _timer.Tick(Time.DeltaTime);
        _timerWindow?.SetTimer(_timer.RemainingTime);
    }

    public void CompleteGame()
    {
        _timerWindow?.Hide();
        _level.Windows?.GetWindow<ScoreboardWindow>()?.Hide();
        OnGameModeComplete?.Invoke(GetIsVictory());
    }

    public bool GetIsVictory() => IsAmongLeaders(_level.CharactersContainer.AllCharacters, _level.Player);

    public bool PlayerIsWin() => GetIsVictory();

    /// <summary>Whether the player ranks among the first min(n, 3) by coins; ties keep the container order.</summary>
    public static bool IsAmongLeaders(IReadOnlyList<Character> cars, Character? player)
    {
        if (player is null) return false;
        int ahead = 0;
        int playerIndex = -1;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i] == player) playerIndex = i;
        // A player who is no longer in the container has no rank and loses.
        if (playerIndex < 0) return false;
        int score = player.CharacterScore;
        for (int i = 0; i < cars.Count; i++)
        {
            int other = cars[i].CharacterScore;
            // With scores 50, 40, 40, 40 the player at index 2 has two cars ahead and wins; at
            // index 3 it has three ahead and loses.
            if (other > score || (other == score && i < playerIndex)) ahead++;
        }
        // With three cars or fewer, a player still in the container wins whatever the score.
        return ahead < Math.Min(cars.Count, WinningPlaces);
    }
}
