namespace Engine;

/// <summary>How a force or torque changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the next step: Δv = F / m · dt.</summary>
    Force,
    /// <summary>Continuous acceleration over the next step, ignoring mass: Δv = a · dt.</summary>
    Acceleration,
    /// <summary>Instant impulse: Δv = J / m.</summary>
    Impulse,
    /// <summary>Instant velocity change, ignoring mass: Δv = J.</summary>
    VelocityChange,
}

/// <summary>World axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
