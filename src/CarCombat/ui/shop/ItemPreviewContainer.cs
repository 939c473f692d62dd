using Engine;
using Engine.Rendering;

/// <summary>The stage of the shop's 3D previews: its camera draws into a texture that the shop window shows.</summary>
public class ItemPreviewContainer : Component
{
    [TemplateField] public Camera? PreviewCamera;
    [TemplateField] public int TextureWidth = 512;
    [TemplateField] public int TextureHeight = 512;

    RenderTexture? _texture;

    public RenderTexture Texture => _texture ??= CreateTexture();

    protected override void OnWake() => _ = Texture;

    protected override void OnDestroy()
    {
        if (PreviewCamera is not null && ReferenceEquals(PreviewCamera.TargetTexture, _texture)) PreviewCamera.TargetTexture = null;
        _texture?.Dispose();
        _texture = null;
    }

    RenderTexture CreateTexture()
    {
        var texture = new RenderTexture(TextureWidth, TextureHeight, "ItemPreview");
        if (PreviewCamera is not null) PreviewCamera.TargetTexture = texture;
        return texture;
    }
}
