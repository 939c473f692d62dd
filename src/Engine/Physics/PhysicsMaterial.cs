namespace Engine;

/// <summary>
/// Surface values of a collider. Two touching surfaces use the larger friction and the larger bounciness of the
/// two bodies; a body with several colliders takes the values of its first solid collider.
/// </summary>
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.6f;

    float _friction = DefaultFriction, _bounciness;

    public string Name { get; set; } = "";

    /// <summary>Resistance to sliding, 0 (ice) and up.</summary>
    [TemplateField]
    public float Friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) ? MathF.Max(0f, value) : DefaultFriction;
    }

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    [TemplateField]
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    internal static readonly PhysicsMaterial Default = new() { Name = "Default" };
}
