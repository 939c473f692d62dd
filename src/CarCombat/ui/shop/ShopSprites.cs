using Engine;
using Engine.Rendering;

/// <summary>Copies of shop sprites by resource path; a missing sprite leaves the image plain.</summary>
static class ShopSprites
{
    public static Sprite? CopyOrNone(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return Resources.Load<Sprite>(path)?.Clone();
    }
}
