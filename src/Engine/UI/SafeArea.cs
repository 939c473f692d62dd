/*
 * Turns the screen's safe area into 0..1 anchors on the RectTransform that OnWake finds. Apply
 * runs on enable and again on each Resized event until disable, and an area equal to the last one
 * applied is skipped.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Keeps its rectangle's anchors on the screen's safe area (the whole window on the desktop), on enable and on resize.</summary>
public sealed class SafeArea : Component
{
    public RectTransform? Panel { get; private set; }
    public UiRect LastSafeArea { get; private set; }

    protected internal override void OnWake() => Panel = GetComponent<RectTransform>();

    protected internal override void OnEnable()
    {
        Apply();
        EngineLoop.Current.Screen.Resized += Apply;
    }

    protected internal override void OnDisable()
    {
        if (EngineLoop.IsRunning) EngineLoop.Current.Screen.Resized -= Apply;
    }

    public void Apply()
    {
        if (Panel is null) return;
        var screen = EngineLoop.Current.Screen;
        var (x, y, w, h) = screen.SafeArea;
        var area = new UiRect(x, y, w, h);
        if (area == LastSafeArea || screen.Width <= 0 || screen.Height <= 0) return;
        LastSafeArea = area;
        // Anchors are fractions of the screen: x = 100 and w = 1800 on a width of 2000 give 0.05
        // and 0.95.
        Panel.AnchorMin = new Vector2(x / screen.Width, y / screen.Height);
        Panel.AnchorMax = new Vector2((x + w) / screen.Width, (y + h) / screen.Height);
    }
}
