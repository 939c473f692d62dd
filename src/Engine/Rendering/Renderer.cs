namespace Engine.Rendering;

/// <summary>
/// Something the cameras draw: registers while enabled and active, and is drawn by every camera whose culling
/// mask holds its object's layer (the overlay layer only in the overlay pass).
/// </summary>
public abstract class Renderer : Component
{
    Material[] _materials = Array.Empty<Material>();

    /// <summary>One material per sub-mesh; the last one also serves any further sub-meshes.</summary>
    [TemplateField]
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material>();
    }

    /// <summary>The first material (setting it makes it the only one).</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    public Material MaterialAt(int index) =>
        _materials.Length == 0 ? Material.Default : _materials[Math.Min(index, _materials.Length - 1)];

    /// <summary>Drawn in the blended pass, after every opaque renderer.</summary>
    internal virtual bool IsBlended => MaterialAt(0).IsBlended;

    internal int Layer => SceneObject.Layer;

    protected internal override void OnEnable() => RenderWorld.Of(EngineLoop.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(EngineLoop.Current).Remove(this);

    /// <summary>Draws with the GPU; only called while a window exists.</summary>
    internal abstract void Render(RenderContext context);
}
