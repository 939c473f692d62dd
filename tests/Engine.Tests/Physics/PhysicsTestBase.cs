/*
 * Shared base for the physics tests: a headless host, a captured log, and helpers that build
 * common bodies. A test places objects, calls Step, and reads transforms, Log or a
 * ContactRecorder. The log sink is static, so it is set in the constructor and cleared in Dispose.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Physics;

/// <summary>A headless loop whose frames are one 0.02 s physics step each, with the log captured.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new() { FrameTime = 0.02f };
    protected readonly List<(LogLevel Level, string Text)> Log = new();

    protected PhysicsTestBase()
    {
        PlatformLog.Sink = (level, text) => Log.Add((level, text));
    }

    public void Dispose()
    {
        // Cleared before the host is disposed, so messages from the shutdown do not land in Log.
        PlatformLog.Sink = null;
        Host.Dispose();
    }

    protected void Step(int steps = 1) => Host.Step(steps);

    /// <summary>
    /// Makes a box of default size with a Rigidbody, so it moves under physics. Speed and layer are
    /// left for the caller to set before stepping.
    /// </summary>
    protected static Rigidbody Body(string name, Vector3 position, float mass = 1f, bool gravity = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// Has no Rigidbody, so it stays where it is placed and only blocks others.
    /// </summary>
    protected static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    protected static BoxCollider Ground(float friction = 0.6f)
    {
        // Centred at -0.5 with height 1, so the surface lies exactly at y = 0 and heights can be
        // read as distance above the ground.
        var g = StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        g.Material = new PhysicsMaterial { Friction = friction };
        return g;
    }
}

/// <summary>Records the callbacks its object receives.</summary>
public sealed class ContactRecorder : Component, ICollisionHandler, ITriggerHandler
{
    public readonly List<(string Kind, string Other, Vector3 Normal, Vector3 Point, Vector3 RelativeVelocity, int Contacts)> Events = new();

    /// <summary>
    /// Keeps only the first contact's normal and point, or zero vectors if there are none. The name
    /// is that of the other object.
    /// </summary>
    public void OnCollisionEnter(Collision c) => Events.Add(("enter", c.SceneObject.Name, c.ContactCount > 0 ? c.GetContact(0).Normal : default, c.ContactCount > 0 ? c.GetContact(0).Point : default, c.RelativeVelocity, c.ContactCount));
    public void OnCollisionExit(Collision c) => Events.Add(("exit", c.SceneObject.Name, default, default, c.RelativeVelocity, c.ContactCount));
    /// <summary>
    /// Trigger events carry only the other collider, so the contact fields are filled with defaults
    /// to fit the same list.
    /// </summary>
    public void OnTriggerEnter(Collider other) => Events.Add(("trigger-enter", other.SceneObject.Name, default, default, default, 0));
    public void OnTriggerExit(Collider other) => Events.Add(("trigger-exit", other.SceneObject.Name, default, default, default, 0));

    public int Count(string kind, string other) => Events.Count(e => e.Kind == kind && e.Other == other);
}
