namespace Engine.Rendering;

/// <summary>Scene-wide look: ambient light, linear distance fog and the sky.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f, 1f);

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.6f, 0.65f, 0.72f, 1f);
    public static float FogStartDistance { get; set; } = 20f;
    public static float FogEndDistance { get; set; } = 120f;

    /// <summary>The sky of cameras that clear to the skybox: this material when set, else the gradient below.</summary>
    public static Material? SkyboxMaterial { get; set; }
    public static Color SkyTopColor { get; set; } = new(0.25f, 0.45f, 0.8f, 1f);
    public static Color SkyHorizonColor { get; set; } = new(0.72f, 0.8f, 0.9f, 1f);
    public static Color SkyBottomColor { get; set; } = new(0.35f, 0.35f, 0.38f, 1f);

    /// <summary>The directional light: the first enabled <see cref="Light"/>, or null (ambient only).</summary>
    public static Light? Sun => EngineLoop.IsRunning ? RenderWorld.Of(EngineLoop.Current).Sun : null;

    /// <summary>Back to the defaults (tests, scene changes).</summary>
    public static void Reset()
    {
        AmbientColor = new(0.35f, 0.37f, 0.42f, 1f);
        Fog = false;
        FogColor = new(0.6f, 0.65f, 0.72f, 1f);
        FogStartDistance = 20f;
        FogEndDistance = 120f;
        SkyboxMaterial = null;
        SkyTopColor = new(0.25f, 0.45f, 0.8f, 1f);
        SkyHorizonColor = new(0.72f, 0.8f, 0.9f, 1f);
        SkyBottomColor = new(0.35f, 0.35f, 0.38f, 1f);
    }
}
