namespace Engine;

/// <summary>
/// Whether the picture is changing by itself. The systems that move, fade or fill things toward an end report it
/// in each frame they do: tweens and animation clips that end, particle bursts, bodies in motion, the camera rig
/// on its way, texts and images given new content, objects shown or hidden, scenes loading. Endless loops (a
/// pulsing button, a spinning coin) do not report: they would keep a still screen awake forever. A window host
/// draws a screen where nothing was reported for a moment, and the player does nothing, at a low rate.
/// </summary>
public sealed class Activity
{
    bool _reported;

    /// <summary>Something on screen changed this frame and goes on changing.</summary>
    public void Report() => _reported = true;

    /// <summary>Reports to the running loop, when there is one.</summary>
    public static void ReportCurrent()
    {
        if (EngineLoop.IsRunning) EngineLoop.Current.Activity.Report();
    }

    /// <summary>Whether anything was reported since the last call.</summary>
    public bool Take()
    {
        bool reported = _reported;
        _reported = false;
        return reported;
    }
}
