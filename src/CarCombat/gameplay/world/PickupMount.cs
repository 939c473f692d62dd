using System.Numerics;
using Engine;

/// <summary>Where a carried pickup sits on its car.</summary>
static class PickupMount
{
    /// <summary>On the skin's pickup mount, or the car itself when the model has none, turned as the car.</summary>
    public static void AttachToCar(Transform pickup, Character car)
    {
        var mount = car.Model?.Interactables ?? car.Transform;
        pickup.SetParent(mount, true);
        pickup.LocalPosition = Vector3.Zero;
        pickup.Rotation = car.Transform.Rotation;
    }
}
