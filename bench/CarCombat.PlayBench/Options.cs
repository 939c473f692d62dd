using Engine.Hosting;

namespace PlayBench;

/// <summary>The window the measurements open: scripted input, and CARCOMBAT_MSAA honoured as the game does.</summary>
static class Options
{
    public static HostOptions Window() => new()
    {
        ScriptedInput = true,
        Multisampling = GlRenderer.Parse(Environment.GetEnvironmentVariable("CARCOMBAT_MSAA")) ?? Multisampling.Auto,
    };
}
