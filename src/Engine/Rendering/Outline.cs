using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A coloured rim around a model: the mesh renderers under its object, drawn again pushed out along their normals
/// with front faces culled. <see cref="Refresh"/> takes a new list of renderers after the model changed.
/// </summary>
public sealed class Outline : Component
{
    [TemplateField] public Color OutlineColor = new(1f, 0.85f, 0.1f, 1f);
    [TemplateField] public float OutlineWidth = 0.04f;
    [TemplateField] public bool ShowOnEnable = true;

    readonly List<MeshRenderer> _renderers = new();
    bool _shown;

    public bool IsShown => _shown;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    protected internal override void OnEnable()
    {
        Refresh();
        if (ShowOnEnable) Show();
    }

    protected internal override void OnDisable() => Hide();

    public void Show()
    {
        if (_shown || !IsActiveAndEnabled) return;
        _shown = true;
        RenderWorld.Of(EngineLoop.Current).Add(this);
    }

    public void Hide()
    {
        if (!_shown) return;
        _shown = false;
        RenderWorld.Of(EngineLoop.Current).Remove(this);
    }

    /// <summary>Collects the mesh renderers under this object again.</summary>
    public void Refresh()
    {
        // Refreshed at every hit: the list is filled again in place.
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers);
    }

    internal unsafe void Render(RenderContext context)
    {
        var shader = GpuResources.Outline;
        Raylib.SetShaderValue(shader, GpuResources.OutlineWidth, OutlineWidth, ShaderUniformDataType.Float);
        ref var material = ref GpuResources.OutlineMaterial;
        material.Maps[0].Color = OutlineColor.ToRaylib();
        Rlgl.SetCullFace(0); // front faces away: only the rim of the hull shows
        for (int k = 0; k < _renderers.Count; k++)
        {
            var r = _renderers[k];
            if (!r.IsAlive() || !r.IsActiveAndEnabled || r.Mesh is not { } mesh || !mesh.TryGetGpu(out var subMeshes)) continue;
            var model = GlSpace.Model(r.Transform.LocalToWorld);
            for (int i = 0; i < subMeshes.Length; i++)
            {
                Raylib.DrawMesh(subMeshes[i], material, model);
                RenderContext.Recording?.Add(new RenderRecording.Op
                {
                    Kind = RenderRecording.Kind.Outline, Mesh = subMeshes[i], Matrix = model, Color = material.Maps[0].Color, Lighting = OutlineWidth,
                });
            }
        }
        Rlgl.SetCullFace(1);
    }
}
