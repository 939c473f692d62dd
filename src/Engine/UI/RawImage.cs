using Engine.Rendering;

namespace Engine.UI;

/// <summary>A texture (or a render texture a camera draws into) shown in a rectangle, with a UV rectangle (v up).</summary>
public sealed class RawImage : Image
{
    [TemplateField] public Texture? Texture { get; set; }
    public RenderTexture? RenderTexture { get; set; }
    [TemplateField] public UiRect UvRect { get; set; } = new(0, 0, 1, 1);

    protected override object? TextureSource => (object?)RenderTexture ?? Texture;
    protected override UiRect TextureUv => UvRect;
    protected override System.Numerics.Vector4 SliceBorders => System.Numerics.Vector4.Zero;
}
