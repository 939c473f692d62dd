namespace Engine.Hosting;

public sealed class HostOptions
{
    /// <summary>The smallest window the player can resize to.</summary>
    public const int MinWidth = 360, MinHeight = 640;

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "CarCombat";
    public int TargetFps { get; init; } = 60;
    /// <summary>Stop after this many frames (smoke runs); 0 runs until the window closes.</summary>
    public int MaxFrames { get; init; }
    /// <summary>Where to write a screenshot after the last frame of a limited run.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>The pointer and keys come from the caller (a benchmark's scripted player), not the mouse and keyboard.</summary>
    public bool ScriptedInput { get; init; }
    /// <summary>4x multisampling: on a hardware renderer only (the default), always, or never.</summary>
    public Multisampling Multisampling { get; init; }
    /// <summary>Frames per second while the screen is still (see <see cref="RestWatch"/>).</summary>
    public int RestFps { get; init; } = 15;
    /// <summary>Frames per second, none of them drawn, while the window is minimised or hidden.</summary>
    public int HiddenFps { get; init; } = 10;
}
