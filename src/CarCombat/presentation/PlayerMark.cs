using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Marks the player's own car whatever it wears: a ring in the player's colour on the ground beneath it. When a hit
/// ends the player's aim, the ring flashes red and spreads out for a moment, so a launch that never came is seen.
/// </summary>
public sealed class PlayerMark : ImmediateDrawer
{
    public static readonly Color PlayerColor = new(0.19f, 0.63f, 1f, 0.9f);
    public static readonly Color CancelColor = new(1f, 0.25f, 0.19f, 1f);
    public const float Radius = 1.25f, Thickness = 0.16f;
    public const float CancelSeconds = 0.7f, CancelSpread = 0.9f;
    const float Lift = 0.03f, ProbeHeight = 0.5f, ProbeLength = 6f;

    Vector3 _ground;
    float _cancelLeft;

    /// <summary>Real seconds left of the cancel flash; 0 when none shows.</summary>
    public float CancelLeft => _cancelLeft;

    /// <summary>Flashes the cancelled-aim cue.</summary>
    public void ShowCancel() => _cancelLeft = CancelSeconds;

    protected override void OnLateUpdate()
    {
        if (_cancelLeft > 0f) _cancelLeft = MathF.Max(0f, _cancelLeft - Time.UnscaledDeltaTime);
        int ground = Layers.NameToLayer("Ground");
        var from = Transform.Position + Mathx.Up * ProbeHeight;
        _ground = Transform.Position + Mathx.Up * Lift;
        if (ground >= 0 && Physics.Raycast(from, -Mathx.Up, out var hit, ProbeLength, 1 << ground)) _ground = hit.Point + Mathx.Up * Lift;
    }

    public override void DrawShapes(Camera camera)
    {
        using var command = new DrawCommand(camera);
        if (_cancelLeft <= 0f)
        {
            Drawer.Ring(_ground, Mathx.Up, Radius, Thickness, PlayerColor);
            return;
        }
        // The flash: the ring turns red and a second one spreads out and fades.
        float t = 1f - _cancelLeft / CancelSeconds;
        Drawer.Ring(_ground, Mathx.Up, Radius, Thickness * 1.5f, CancelColor);
        var fading = CancelColor;
        fading.A *= 1f - t;
        Drawer.Ring(_ground, Mathx.Up, Radius + CancelSpread * t, Thickness, fading);
    }
}
