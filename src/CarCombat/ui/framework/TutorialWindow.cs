using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The hint shown when play begins; its template holds the hint. While a car is given it keeps the hint's panel in
/// the upper or the lower slot, whichever stays clear of that car on screen, so the hint never covers the player.
/// </summary>
public sealed class TutorialWindow : Window
{
    /// <summary>Heights of the two slots, as fractions of the screen from the bottom.</summary>
    public const float LowSlot = 0.24f, HighSlot = 0.8f;
    /// <summary>The panel moves once the car comes this close (screen fractions) to the slot it stands in.</summary>
    public const float Clearance = 0.2f;

    [TemplateField] public RectTransform? _panel;

    Transform? _avoid;

    /// <summary>Above the floating health bars and the drag pad (it takes no pointer), below the coin counter.</summary>
    public override int ZOrder => -1;

    /// <summary>The car the hint keeps clear of; none keeps the panel where it stands.</summary>
    public void Avoid(Transform? car)
    {
        _avoid = car;
        Place();
    }

    public RectTransform? Panel => _panel;

    protected override void OnShowed() => Place();

    protected override void OnLateUpdate() => Place();

    void Place()
    {
        if (_panel is null || !_avoid.IsAlive() || CameraManager.Main is not { } camera) return;
        var v = camera.WorldToViewportPoint(_avoid!.Position);
        float slot = _panel.AnchorMin.Y;
        if (slot != LowSlot && slot != HighSlot) slot = v.Y < 0.5f ? HighSlot : LowSlot;
        else if (MathF.Abs(v.Y - slot) < Clearance) slot = slot == LowSlot ? HighSlot : LowSlot;
        if (slot == _panel.AnchorMin.Y) return;
        _panel.AnchorMin = new Vector2(_panel.AnchorMin.X, slot);
        _panel.AnchorMax = new Vector2(_panel.AnchorMax.X, slot);
    }
}
