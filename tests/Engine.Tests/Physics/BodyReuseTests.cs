/*
 * Checks that a physics body recycled from a removed object carries nothing over from its earlier
 * use. The theory gives an object one of several roles, destroys it, then drops two boxes and
 * compares their motion and contacts. The fact switches a body and its collider off and on again
 * and expects the box to land as before. Both build their scene and advance time with helpers
 * inherited from the base class.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Jitter bodies of removed bodies and colliders are handed out again; a body given one must behave as a new one.</summary>
public class BodyReuseTests : PhysicsTestBase
{
    /// <summary>
    /// "static-collider" has no case in the switch below: the box then simply stays without a
    /// Rigidbody.
    /// </summary>
    public static TheoryData<string> PreviousUses => new() { "spinning-heavy", "kinematic", "static-collider", "trigger" };

    [Theory]
    [MemberData(nameof(PreviousUses))]
    public void ReusedBodyFallsLandsAndReportsAsANewOne(string previous)
    {
        Ground();
        var old = new SceneObject("Old");
        old.Transform.Position = new Vector3(0, 0.5f, 0);
        var oldBox = old.AddComponent<BoxCollider>();
        oldBox.Material = new PhysicsMaterial { Friction = 0f, Bounciness = 1f };
        switch (previous)
        {
            case "spinning-heavy":
                var rb = old.AddComponent<Rigidbody>();
                rb.Mass = 50f;
                rb.Drag = 3f;
                rb.Constraints = RigidbodyConstraints.FreezePositionY;
                rb.Velocity = new Vector3(5, 0, 0);
                rb.AngularVelocity = new Vector3(0, 4, 0);
                break;
            case "kinematic":
                old.AddComponent<Rigidbody>().IsKinematic = true;
                break;
            case "trigger":
                oldBox.IsTrigger = true;
                break;
        }
        // The old object is simulated in its role first, and the parked count is read only after a
        // further step has followed the destruction.
        Step(3);
        EngineObject.Destroy(old);
        Step();
        var world = PhysicsWorld.Current;
        int parked = world.ParkedCount;
        Assert.True(parked > 0, "the removed body was not kept for reuse");

        var reused = Body("Reused", new Vector3(-10, 3, 0));
        var fresh = Body("Fresh", new Vector3(10, 3, 0));
        var reusedLog = reused.SceneObject.AddComponent<ContactRecorder>();
        var freshLog = fresh.SceneObject.AddComponent<ContactRecorder>();
        Step(80);

        Assert.True(world.ParkedCount < parked, "no parked body was handed out");
        Assert.Equal(fresh.Position.Y, reused.Position.Y, 4);
        // The two start 20 apart in X, so 10 - 20 = -10 is where the reused one must still be.
        Assert.Equal(fresh.Position.X - 20f, reused.Position.X, 4);
        Assert.True(Vector3.Distance(fresh.Velocity, reused.Velocity) < 1e-4f, $"{reused.Velocity} against {fresh.Velocity}");
        Assert.True(Vector3.Distance(fresh.AngularVelocity, reused.AngularVelocity) < 1e-4f, $"{reused.AngularVelocity} against {fresh.AngularVelocity}");
        Assert.Equal(freshLog.Count("enter", "Ground"), reusedLog.Count("enter", "Ground"));
        Assert.Equal(1, reusedLog.Count("enter", "Ground"));
    }

    [Fact]
    public void ColliderReenabledOnItsBodyKeepsColliding()
    {
        Ground();
        var rb = Body("Box", new Vector3(0, 2, 0));
        var box = rb.GetComponent<BoxCollider>()!;
        Step(60);
        Assert.Equal(0.5f, rb.Position.Y, 1);
        box.Enabled = false;
        rb.Enabled = false;
        Step();
        rb.Enabled = true;
        box.Enabled = true;
        // Lifting the box again forces a second landing; one that merely stayed at 0.5 would pass
        // the last check without colliding anew.
        rb.Position = new Vector3(0, 2, 0);
        Step(60);
        Assert.Equal(0.5f, rb.Position.Y, 1);
    }
}
