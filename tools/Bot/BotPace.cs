namespace CarCombat.Bot;

/// <summary>How the bot picks what to aim at.</summary>
public enum TargetChoice
{
    /// <summary>The nearest candidate, now and then another one at random.</summary>
    MostlyNearest,
    /// <summary>The nearest candidate on the screen; the nearest of all when none is on it.</summary>
    NearestInView,
}

/// <summary>How fast and how well the bot plays the player's turns.</summary>
public sealed class BotPace
{
    /// <summary>Game seconds between the car's turn coming and the press, drawn from this range.</summary>
    public float ThinkMin { get; init; }
    public float ThinkMax { get; init; }
    /// <summary>The aim is turned by an angle drawn from this many degrees either way.</summary>
    public float AimSpreadDegrees { get; init; }
    /// <summary>Real seconds the drag takes from the press to its full length; at least three frames of moves.</summary>
    public float DragSeconds { get; init; }
    public TargetChoice Target { get; init; }
    /// <summary>A short name for tables and logs.</summary>
    public string Name { get; init; } = "";

    /// <summary>Presses soon after the turn comes, aims straight and drags in three frames.</summary>
    public static BotPace Quick { get; } = new()
    {
        Name = "quick", ThinkMin = 0.2f, ThinkMax = 0.8f, AimSpreadDegrees = 0f, DragSeconds = 0.15f, Target = TargetChoice.MostlyNearest,
    };

    /// <summary>Looks for a moment and a half to two before each press, aims roughly and drags for a third of a second.</summary>
    public static BotPace Person { get; } = new()
    {
        Name = "person", ThinkMin = 1.5f, ThinkMax = 2.1f, AimSpreadDegrees = 10f, DragSeconds = 0.3f, Target = TargetChoice.NearestInView,
    };

    public int DragFrames(float frameTime) => Math.Max(3, (int)MathF.Round(DragSeconds / MathF.Max(frameTime, 1e-4f)));
}
