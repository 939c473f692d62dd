namespace Engine.Rendering;

/// <summary>The directional light: shines along its object's forward axis. The first enabled one lights the scene.</summary>
public sealed class Light : Component
{
    [TemplateField] public Color Color = Color.White;
    [TemplateField] public float Intensity = 1f;

    protected internal override void OnEnable() => RenderWorld.Of(EngineLoop.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(EngineLoop.Current).Remove(this);
}
