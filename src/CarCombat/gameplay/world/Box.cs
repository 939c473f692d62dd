/*
 * Turns a car's collision into an impulse that throws the box away from the contact point, scaled
 * by the car's share of its top speed. SetKinematic lets BoxDestructor hold the box still until
 * its stack is hit.
 */
using System.Numerics;
using Engine;

/// <summary>One box of a stack; a car that hits it pushes it by its speed.</summary>
public class Box : Component, ICollisionHandler
{
    const float PushStrength = 2.5f;
    const float MaxLiftDegrees = 45f;
    Rigidbody? _rigidbody;

    protected override void OnWake() => _rigidbody = GetComponent<Rigidbody>();

    public void SetKinematic(bool value)
    {
        if (_rigidbody is not null) _rigidbody.IsKinematic = value;
    }

    public void AddForce(Vector3 force) => _rigidbody?.AddForce(force, ForceMode.Impulse);

    public void OnCollisionEnter(Collision collision)
    {
        var car = collision.SceneObject.GetComponent<Character>();
        if (car is null || collision.ContactCount == 0) return;
        var away = Transform.Position - collision.GetContact(0).Point;
        away.Y = 0f;
        // The push starts out horizontal and is tilted by at most 45 degrees towards the car's up
        // axis.
        var dir = Mathx.Normalized(Mathx.RotateTowards(away, car.Transform.Up, MaxLiftDegrees * MathF.PI / 180f, 0f));
        if (dir == Vector3.Zero) return;
        float maxSpeed = car.Movement.Stats?.MaxSpeed ?? 0f;
        // Also keeps the division below from dividing by zero; at half of top speed the impulse is
        // 2.5 * 0.5 = 1.25.
        if (maxSpeed <= 0f) return;
        AddForce(dir * PushStrength * car.Movement.CurrentSpeed / maxSpeed);
    }
}
