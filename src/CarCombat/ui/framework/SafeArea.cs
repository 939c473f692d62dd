/*
 * Turns the screen's safe area from pixels into anchor fractions for the RectTransform on the same
 * object, which OnWake must find before OnStart runs.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Fits its rectangle to the screen's safe area once, when it starts.</summary>
public sealed class SafeArea : Component
{
    public RectTransform? Panel { get; private set; }
    public UiRect LastSafeArea { get; private set; }

    protected override void OnWake() => Panel = GetComponent<RectTransform>();

    protected override void OnStart()
    {
        var screen = EngineLoop.Current.Screen;
        var (x, y, w, h) = screen.SafeArea;
        var area = new UiRect(x, y, w, h);
        if (area == LastSafeArea || Panel is null || screen.Width <= 0 || screen.Height <= 0) return;
        LastSafeArea = area;
        // On a screen 1000 wide, x = 50 and w = 900 give anchors 0.05 and 0.95.
        Panel.AnchorMin = new Vector2(x / screen.Width, y / screen.Height);
        Panel.AnchorMax = new Vector2((x + w) / screen.Width, (y + h) / screen.Height);
    }
}
