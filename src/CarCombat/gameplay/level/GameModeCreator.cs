/*
 * Turns a level's mode value into a new goal object and runs its Init, which for KILL_ALL_CARS
 * needs the level's cars to be spawned already.
 */
using Zentrova.Autogen;

public static class GameModeCreator
{
    public static IGameMode CreateGameMode(EnumGameMode gameMode)
    {
        IGameMode mode = gameMode switch
        {
            EnumGameMode.KILL_ALL_ZOMBIE => new KillAllZombieMode(),
            EnumGameMode.KILL_ALL_CARS => new KillAllEnemiesMode(),
            EnumGameMode.SCORE => new ScoreMode(),
            _ => throw new ArgumentOutOfRangeException(nameof(gameMode), gameMode, "Unknown game mode."),
        };
        mode.Init();
        return mode;
    }
}
