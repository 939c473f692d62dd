using Zentrova.Autogen;

namespace CarCombat.Bot;

public enum LevelOutcome { Won, Lost, TimedOut }

/// <summary>What one played level came to. Lengths are in game seconds from the launch.</summary>
public sealed record LevelResult(
    uint Level,
    EnumGameMode Mode,
    EnumLevelType Type,
    int Seed,
    LevelOutcome Outcome,
    float GameSeconds,
    int Turns,
    int PlayerTurns,
    int StuckTurns,
    int OverdueTurns,
    float LongestTurnGap,
    int Falls,
    IReadOnlyList<string> Escapes,
    IReadOnlyList<string> OffGroundTurns,
    int ViewChecks,
    int CarsOffScreen,
    IReadOnlyList<string> OffScreenNotes,
    float HighestCar,
    IReadOnlyDictionary<string, int> DeathsByCause,
    IReadOnlyList<string> Errors)
{
    public bool Won => Outcome == LevelOutcome.Won;
    /// <summary>The player's launches: releases with enough force to send the car.</summary>
    public int Launches { get; init; }
    /// <summary>For every opponent destroyed, the damaging hits it took first, in the order they fell.</summary>
    public IReadOnlyList<int> HitsPerKill { get; init; } = Array.Empty<int>();
    /// <summary>Health points the player's car lost.</summary>
    public float PlayerDamageTaken { get; init; }

    public override string ToString() =>
        $"level {Level} {Mode} seed {Seed}: {Outcome} after {GameSeconds:0.0} s, {Turns} turns ({PlayerTurns} the player's, {Launches} launches), " +
        $"{StuckTurns} stuck, {OverdueTurns} overdue, longest gap {LongestTurnGap:0.0} s, {Falls} falls, highest car at {HighestCar:0.0}, {Escapes.Count} escapes, {CarsOffScreen} of {ViewChecks} views missing a car, {Errors.Count} errors";
}
