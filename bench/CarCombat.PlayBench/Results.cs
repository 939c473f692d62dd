namespace PlayBench;

/// <summary>What the measuring runs hand back to the report, one JSON line each.</summary>
public sealed record BootResult(string Host, double ProcessToMainMs, double MainToWindowMs, double ToLobbyMs, int Frames)
{
    /// <summary>Which build ran: the build output (its code compiled as it first runs) or a ReadyToRun publish.</summary>
    public string Build { get; init; } = "build output";
}

public sealed record BootStep(string Name, double Ms);

public sealed record PhaseRow(string Phase, double P50, double P99, double Max);

public sealed record LevelResult(
    uint Id, string Mode, int Cars, int Frames, double SimP50, double SimP99, double SimMax, double FirstSecondMax,
    int Hitches, double BytesPerFrame, double FirstSecondBytesPerFrame, double CollectionsPerMinute, int Collections,
    int Victories, int Losses, double Fps, double WorstSecondFps, List<PhaseRow> Phases)
{
    /// <summary>Processor time of the whole process (the software renderer's threads included) per second of the level's play.</summary>
    public double Cores { get; init; }
    /// <summary>Which pass over the levels this was (window runs play them more than once).</summary>
    public int Pass { get; init; } = 1;
    /// <summary>Of <see cref="Hitches"/>, those whose thread ran for under half the frame's simulation time (it waited).</summary>
    public int WaitedHitches { get; init; }
}

public sealed record PlayResult(string Host, List<LevelResult> Levels, List<PhaseRow> Phases, double BytesPerFrame,
    double CollectionsPerMinute, double Fps, double WorstSecondFps)
{
    /// <summary>Resident memory and managed heap after each pass over the levels, in MB (window runs).</summary>
    public List<double> PassRssMb { get; init; } = new();
    public List<double> PassManagedMb { get; init; } = new();
    /// <summary>The OpenGL renderer and whether it multisampled (window runs).</summary>
    public string? Renderer { get; init; }
}

/// <summary>Processor use of the window at rest: the lobby untouched, and the window hidden.</summary>
public sealed record IdleResult(double LobbyCores, double LobbyFps, double HiddenCores, double HiddenFps, string? Renderer,
    double SettingsCores = 0, double SettingsFps = 0);
