namespace CarCombat.Bot;

public sealed class BotOptions
{
    /// <summary>Real seconds per frame; the fixed physics step stays 0.02 s of game time.</summary>
    public float FrameTime { get; init; } = 0.05f;
    /// <summary>The headless screen, in pixels: the portrait reference size by default.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>A level still running after this many game seconds ends as timed out.</summary>
    public float MaxGameSeconds { get; init; } = 600f;
    /// <summary>Where the game finds its resources; the repository's assets when null.</summary>
    public string? AssetsRoot { get; init; }
    /// <summary>Frames the start-up may take before the boot counts as failed.</summary>
    public int BootFrames { get; init; } = 2000;
    /// <summary>When set, receives a line about every car once per game second of play.</summary>
    public Action<string>? Trace { get; init; }
    /// <summary>How the player's turns are played: the quick bot by default.</summary>
    public BotPace Pace { get; init; } = BotPace.Quick;
}
