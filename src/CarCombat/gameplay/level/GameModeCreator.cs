using Zentrova.Autogen;

/// <summary>Builds the mode a level plays by: every zombie destroyed, every other car destroyed, or the player among the richest cars when the timer runs out.</summary>
public static class GameModeCreator
{
    /// <summary>The mode of <paramref name="level"/>, which it watches and whose windows it shows; initialised.</summary>
    public static IGameMode CreateGameMode(EnumGameMode gameMode, Level level)
    {
        IGameMode mode = gameMode switch
        {
            EnumGameMode.KILL_ALL_ZOMBIE => new KillAllZombieMode(level),
            EnumGameMode.KILL_ALL_CARS => new KillAllEnemiesMode(level),
            EnumGameMode.SCORE => new ScoreMode(level),
            _ => throw new ArgumentOutOfRangeException(nameof(gameMode), gameMode, "Unknown game mode."),
        };
        mode.Init();
        return mode;
    }
}
