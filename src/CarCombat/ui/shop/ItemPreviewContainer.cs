using Engine;
using Engine.Rendering;

/// <summary>The stage of the shop's 3D previews: its camera draws into a texture that the shop window shows.</summary>
public class ItemPreviewContainer : Component
{
    [TemplateField] public Camera? PreviewCamera;
    [TemplateField] public int TextureWidth = 512;
    [TemplateField] public int TextureHeight = 512;

    // Stages live side by side (the shop's and the item popup's): each stands in its own slot, far enough apart
    // that no stage's camera sees another's model.
    const float SlotSpacing = 100f;
    static readonly List<ItemPreviewContainer?> Slots = new();

    RenderTexture? _texture;

    public RenderTexture Texture => _texture ??= CreateTexture();

    protected override void OnWake()
    {
        TakeSlot();
        _ = Texture;
    }

    void TakeSlot()
    {
        int slot = 0;
        while (slot < Slots.Count && Slots[slot].IsAlive()) slot++;
        if (slot == Slots.Count) Slots.Add(this);
        else Slots[slot] = this;
        if (slot > 0) Transform.Position += new System.Numerics.Vector3(slot * SlotSpacing, 0f, 0f);
    }

    protected override void OnDestroy()
    {
        int slot = Slots.IndexOf(this);
        if (slot >= 0) Slots[slot] = null;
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
