using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A straight line between two points that faces the camera, shading from <see cref="StartColor"/> to
/// <see cref="EndColor"/>. The points are in the object's local space unless <see cref="UseWorldSpace"/> is set.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [TemplateField] public Vector3 Start;
    [TemplateField] public Vector3 End = Mathx.Forward;
    [TemplateField] public Color StartColor = Color.White;
    [TemplateField] public Color EndColor = Color.White;
    [TemplateField] public float Width = 0.05f;
    [TemplateField] public bool UseWorldSpace;

    internal override bool IsBlended => true;

    public Vector3 WorldStart => UseWorldSpace ? Start : Transform.TransformPoint(Start);
    public Vector3 WorldEnd => UseWorldSpace ? End : Transform.TransformPoint(End);

    internal override void Render(RenderContext context)
    {
        var a = WorldStart;
        var b = WorldEnd;
        var side = Drawer.FacingSide(context, a, b) * (Width * 0.5f);
        if (side == Vector3.Zero) return;
        var tint = MaterialAt(0).Color;
        var ca = (StartColor * tint).ToRaylib();
        var cb = (EndColor * tint).ToRaylib();
        RenderContext.Reserve(4);
        RenderContext.BeginQuads(Materials.Length > 0 ? Materials[0].Texture : null);
        RenderContext.Quad(a - side, a + side, b + side, b - side, ca, ca, cb, cb);
        RenderContext.End();
    }
}
