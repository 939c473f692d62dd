using System.Numerics;

namespace Engine;

/// <summary>One contact point, its normal pointing from the other object toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A contact reported to <see cref="ICollisionHandler"/>. The instance is reused: it is valid only during the call.
/// </summary>
public sealed class Collision
{
    ContactPoint[] _contacts = new ContactPoint[4];
    int _count;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;
    /// <summary>The receiver's own collider of this contact.</summary>
    public Collider ThisCollider { get; private set; } = null!;
    /// <summary>The other collider's body; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }
    /// <summary>The other object: the object of its body, else of its collider.</summary>
    public SceneObject SceneObject => Rigidbody is not null ? Rigidbody.SceneObject : Collider.SceneObject;
    public Transform Transform => SceneObject.Transform;
    /// <summary>The other body's velocity minus the receiver's, taken before the contact was resolved.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _count;
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _count);
    public ContactPoint GetContact(int index) => (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> contacts, bool flipNormals)
    {
        ThisCollider = self;
        Collider = other;
        Rigidbody = other.AttachedRigidbody;
        RelativeVelocity = relativeVelocity;
        if (_contacts.Length < contacts.Length) _contacts = new ContactPoint[contacts.Length];
        _count = contacts.Length;
        for (int i = 0; i < contacts.Length; i++)
        {
            var c = contacts[i];
            _contacts[i] = flipNormals ? c with { Normal = -c.Normal } : c;
        }
    }
}

/// <summary>Contact callbacks, called after the physics step on components of the collider's object and of its body's object.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionExit(Collision collision) { }
}

/// <summary>Trigger callbacks, called after the physics step on both sides of an overlap that involves a trigger.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other) { }
}

/// <summary>A ray hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly SceneObject SceneObject => Rigidbody is not null ? Rigidbody.SceneObject : Collider.SceneObject;
    public readonly Transform Transform => SceneObject.Transform;
}
