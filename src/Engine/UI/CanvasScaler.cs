using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas scales: fixed, from a reference resolution by a width/height match, or so the whole reference fits.</summary>
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, Expand }

/// <summary>
/// The canvas's scale factor: fixed, or from a reference resolution, blending between matching the width (0) and
/// the height (1) logarithmically, so a screen twice as wide and half as high keeps the scale at a match of 0.5; or,
/// expanding, the largest scale at which the whole reference resolution fits the screen (the canvas then only grows
/// past it, so nothing laid out in it leaves the screen). Recomputed at every layout, so a resize takes effect at once.
/// </summary>
public sealed class CanvasScaler : Component
{
    [TemplateField] public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;
    [TemplateField] public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    [TemplateField] public float MatchWidthOrHeight { get; set; }
    [TemplateField] public float ScaleFactor { get; set; } = 1f;

    public float Compute(float screenWidth, float screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return MathF.Max(1e-4f, ScaleFactor);
        if (screenWidth <= 0f || screenHeight <= 0f) return 1f;
        if (Mode == ScaleMode.Expand) return MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
