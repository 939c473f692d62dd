namespace Engine.Rendering;

/// <summary>
/// A component that draws immediate-mode shapes: <see cref="DrawShapes"/> is called once for every camera that
/// renders its object's layer, with the <see cref="Drawer"/> functions ready to use.
/// </summary>
public abstract class ImmediateDrawer : Component
{
    protected internal override void OnEnable() => RenderWorld.Of(EngineLoop.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(EngineLoop.Current).Remove(this);

    public abstract void DrawShapes(Camera camera);
}
