namespace Engine.Rendering;

/// <summary>Draws a mesh (or a primitive shape) with its materials at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? _mesh;

    /// <summary>A primitive used when no <see cref="Mesh"/> is set (handy in templates).</summary>
    [TemplateField] public PrimitiveType Primitive = PrimitiveType.None;

    [TemplateField]
    public Mesh? Mesh
    {
        get => _mesh ?? (Primitive != PrimitiveType.None ? Mesh.GetPrimitive(Primitive) : null);
        set => _mesh = value;
    }

    internal override void Render(RenderContext context)
    {
        var mesh = Mesh;
        if (mesh is null || !mesh.TryGetGpu(out var subMeshes)) return;
        var model = GlSpace.Model(Transform.LocalToWorld);
        for (int i = 0; i < subMeshes.Length; i++)
            context.DrawMesh(subMeshes[i], MaterialAt(i), model);
    }
}
