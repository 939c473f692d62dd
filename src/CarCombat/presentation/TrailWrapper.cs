using Engine;
using Engine.Rendering;

/// <summary>Exposes a trail's emitting flag as a plain property, so a feedback can switch the trail on and off.</summary>
public class TrailWrapper : Component
{
    TrailRenderer? _trail;

    protected override void OnWake() => _trail = GetComponent<TrailRenderer>();

    public bool Emitting
    {
        get => _trail.OrNull()?.Emitting ?? false;
        set
        {
            if (_trail.OrNull() is { } trail) trail.Emitting = value;
        }
    }
}
