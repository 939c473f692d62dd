/*
 * Turns the object on the fixed update, scaled by the step's length: speed 90 with a 0.02-second
 * step gives 1.8 per step.
 */
using System.Numerics;
using Engine;

/// <summary>Spins its object steadily about one axis.</summary>
public class Rotating : Component
{
    [TemplateField] public Vector3 _rotateVector = Mathx.Up;
    [TemplateField] public float _speed = 90f;
    [TemplateField] public Space _space = Space.Self;

    protected override void OnFixedUpdate() => Transform.Rotate(_rotateVector, _speed * Time.FixedDeltaTime, _space);
}
