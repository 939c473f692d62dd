using Zentrova.Autogen;

namespace CarCombat.Bot;

/// <summary>
/// TimedOut is what LevelRun reports when neither a victory nor a defeat was seen.
/// </summary>
public enum LevelOutcome { Won, Lost, TimedOut }

/// <summary>What one played level came to. Lengths are in game seconds from the launch.</summary>
/// <remarks><see cref="SmallestPlayerCar"/>: the fewest pixels the player's car took on screen, along the longer side
/// of the box it covered while on the ground, once the play view had settled (infinity when never measured).</remarks>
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
    float SmallestPlayerCar,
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
    /// <summary>Damaging hits the player's car took.</summary>
    public int HitsOnPlayer { get; init; }
    /// <summary>Damaging rams of the player's car on opponents, and the health they took.</summary>
    public int PlayerHits { get; init; }
    public float PlayerDamageDealt { get; init; }

    public override string ToString() =>
        $"level {Level} {Mode} seed {Seed}: {Outcome} after {GameSeconds:0.0} s, {Turns} turns ({PlayerTurns} the player's, {Launches} launches, {PlayerHits} hits for {PlayerDamageDealt:0}, {HitsOnPlayer} taken for {PlayerDamageTaken:0}), " +
        $"{StuckTurns} stuck, {OverdueTurns} overdue, longest gap {LongestTurnGap:0.0} s, {Falls} falls, highest car at {HighestCar:0.0}, {Escapes.Count} escapes, {CarsOffScreen} of {ViewChecks} views missing a car, player's car at least {SmallestPlayerCar:0} px, {Errors.Count} errors";
}
