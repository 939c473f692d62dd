/*
 * Checks that physics bodies and shapes are recycled instead of made anew, and that recycling
 * cannot be noticed from outside. One group of tests compares a recycled body with another under
 * the same fall, and re-enables colliders after various changes. Another follows shape instances
 * and the world's counts of parked bodies and stored shapes through copies that are placed and
 * destroyed. Since recycling happens as the world advances, the tests put a step between removing
 * something and looking for it again.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Tests.Physics;

/// <summary>
/// Jitter bodies and primitive shapes of removed bodies and colliders are handed out again; what is handed out must
/// behave as new, and a copy stock makes ready what its copies will take.
/// </summary>
public class ReuseTests : PhysicsTestBase
{
    /// <summary>
    /// Each name picks a case of the switch in the test, except "static-collider", which has none
    /// and leaves the box without a Rigidbody.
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
        // No friction and full bounce are far from ordinary, so a material left on the recycled
        // body would show in how the next box lands.
        oldBox.Material = new PhysicsMaterial { Friction = 0f, Bounciness = 1f };
        switch (previous)
        {
            case "spinning-heavy":
                var rb = old.AddComponent<Rigidbody>();
                rb.Mass = 50f;
                rb.Drag = 3f;
                // A frozen Y axis that outlived its body would keep the next one hanging in the
                // air.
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
        Step(3);
        EngineObject.Destroy(old);
        Step();
        var world = PhysicsWorld.Current;
        // Read after the removal and before the new boxes: the later check needs this number to
        // fall once they exist.
        int parked = world.ParkedCount;
        Assert.True(parked > 0, "the removed body was not kept for reuse");

        var reused = Body("Reused", new Vector3(-10, 3, 0));
        var fresh = Body("Fresh", new Vector3(10, 3, 0));
        var reusedLog = reused.SceneObject.AddComponent<ContactRecorder>();
        var freshLog = fresh.SceneObject.AddComponent<ContactRecorder>();
        Step(80);

        Assert.True(world.ParkedCount < parked, "no parked body was handed out");
        // Both boxes fall from the same height under the same conditions, so any difference in
        // height, speed or spin comes from what a body was before.
        Assert.Equal(fresh.Position.Y, reused.Position.Y, 4);
        Assert.Equal(fresh.Position.X - 20f, reused.Position.X, 4);
        Assert.True(Vector3.Distance(fresh.Velocity, reused.Velocity) < 1e-4f, $"{reused.Velocity} against {fresh.Velocity}");
        Assert.True(Vector3.Distance(fresh.AngularVelocity, reused.AngularVelocity) < 1e-4f, $"{reused.AngularVelocity} against {fresh.AngularVelocity}");
        Assert.Equal(freshLog.Count("enter", "Ground"), reusedLog.Count("enter", "Ground"));
        // The comparison above would also hold if neither box had reported the ground, so the
        // count itself is pinned to one.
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
        // Collider and body go off together and come back body first, so the collider must find
        // its way onto a body that has itself just returned.
        box.Enabled = false;
        rb.Enabled = false;
        Step();
        rb.Enabled = true;
        box.Enabled = true;
        // Without a second fall the resting height would prove nothing about collisions after the
        // return.
        rb.Position = new Vector3(0, 2, 0);
        Step(60);
        Assert.Equal(0.5f, rb.Position.Y, 1);
    }

    /// <summary>
    /// Holds the change made while the collider is off, whether the same shape instance must come
    /// back, and the box's expected size along its own axes.
    /// </summary>
    public static TheoryData<string, bool, Vector3> Reattachments => new()
    {
        { "unchanged", true, new Vector3(1, 1, 1) },
        { "moved-and-turned", true, new Vector3(1, 1, 1) },
        { "resized", false, new Vector3(2, 1, 1) },
        { "scaled", false, new Vector3(1, 3, 1) },
        { "under-a-body", false, new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Reattachments))]
    public void ReenabledColliderTakesItsShapeBackOnlyWhenItStillFits(string change, bool same, Vector3 size)
    {
        var parent = new SceneObject("Parent");
        var o = new SceneObject("Box");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(0, 0, 2);
        var box = o.AddComponent<BoxCollider>();
        Step();
        // Kept so that the shape after re-enabling can be compared by identity, not by its
        // measurements.
        var first = box.Shapes[0];
        // The step after this lets the world take the collider out before the change is made.
        box.Enabled = false;
        Step();
        switch (change)
        {
            case "moved-and-turned":
                parent.Transform.Position = new Vector3(5, 1, -3);
                parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
                break;
            case "resized": box.Size = new Vector3(2, 1, 1); break;
            case "scaled": o.Transform.LocalScale = new Vector3(1, 3, 1); break;
            // The size stays the same here, but the collider now belongs to a body whose origin is
            // 2 units away from it, and so the old shape no longer fits.
            case "under-a-body": parent.AddComponent<Rigidbody>().UseGravity = false; break;
        }
        box.Enabled = true;
        Step();
        Assert.Equal(same, ReferenceEquals(first, box.Shapes[0]));
        var bounds = box.Bounds;
        var expectedCenter = o.Transform.Position;
        // World bounds follow the world axes, so a quarter turn around Y swaps the X and Z
        // extents.
        var turned = change == "moved-and-turned" ? new Vector3(size.Z, size.Y, size.X) : size;
        Assert.True(Vector3.Distance(expectedCenter, bounds.Center) < 1e-3f, $"{bounds.Center} against {expectedCenter}");
        Assert.True(Vector3.Distance(turned, bounds.Size) < 1e-3f, $"{bounds.Size} against {turned}");
    }

    // A car's collider sits on a turned child of its body: copies of it in other poses must still share shapes.
    [Fact]
    public void CopiesInAnyPoseTakeTheShapesTheirPredecessorsLeft()
    {
        var original = new SceneObject("Car");
        original.AddComponent<Rigidbody>().UseGravity = false;
        var hull = new SceneObject("Hull");
        hull.Transform.SetParent(original.Transform, false);
        hull.Transform.LocalPosition = new Vector3(0.3f, 0.7f, -0.2f);
        hull.Transform.LocalRotation = Mathx.Euler(10, 33, 0);
        hull.Transform.LocalScale = new Vector3(1.5f, 1, 2);
        hull.AddComponent<CapsuleCollider>().Direction = 2;
        // The copies start inactive like their original, which lets each be posed before its
        // collider comes into use.
        original.SetActive(false);

        // Null only in the first round, which has no predecessor; the three poses thus give two
        // comparisons.
        RigidBodyShape? previous = null;
        var poses = new[] { (Vector3.Zero, Quaternion.Identity), (new Vector3(40, 3, -7), Mathx.Euler(0, 137, 0)), (new Vector3(-3, 9, 11), Mathx.Euler(25, -60, 170)) };
        foreach (var (position, rotation) in poses)
        {
            var copy = Objects.Instantiate(original);
            copy.Transform.SetPositionAndRotation(position, rotation);
            copy.SetActive(true);
            Step();
            var collider = copy.GetComponentInChildren<CapsuleCollider>()!;
            if (previous is not null) Assert.Same(previous, collider.Shapes[0]);
            previous = collider.Shapes[0];
            // The copy must be gone, and a step must have passed, before the next round can take
            // over its shape.
            EngineObject.Destroy(copy);
            Step();
        }
    }

    // Stocked copies are built with the level: placing them, and enabling the colliders they keep disabled (a
    // ragdoll's), must take only what the stock made ready.
    [Fact]
    public void StockMakesReadyTheBodiesAndShapesItsCopiesTake()
    {
        Ground();
        // Each copy brings three shapes: the capsule, the bone's disabled sphere and the trigger
        // sphere. The checks below count three bodies and three shapes a copy, 9 of each for a
        // stock of three.
        var original = new SceneObject("Zombie");
        original.AddComponent<CapsuleCollider>();
        original.AddComponent<Rigidbody>().IsKinematic = true;
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(original.Transform, false);
        bone.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        bone.AddComponent<SphereCollider>().Enabled = false;
        bone.AddComponent<Rigidbody>().IsKinematic = true;
        var sense = new SceneObject("Sense");
        sense.Transform.SetParent(original.Transform, false);
        sense.AddComponent<SphereCollider>().IsTrigger = true;
        original.SetActive(false);
        Step();

        var world = PhysicsWorld.Current;
        var stock = new CopyStock(original);
        stock.Fill(3);
        Assert.True(world.ParkedCount >= 3 * 3, $"{world.ParkedCount} bodies parked");
        Assert.True(world.StoredShapeCount >= 3 * 3, $"{world.StoredShapeCount} shapes stored");
        // Both counts are taken after the fill, so that whatever the copies cause later shows as a
        // difference.
        int made = world.Jitter.RigidBodies.Count;
        int stored = world.StoredShapeCount;

        for (int i = 0; i < 3; i++)
        {
            var copy = stock.Take();
            copy.Transform.Position = new Vector3(4 * i, 0, 0);
            copy.SetActive(true);
            Step();
            // Bone was parented first and is therefore child 0. Its sphere comes on only after the
            // copy was placed and stepped, as a late demand on the stock.
            copy.Transform.GetChild(0).SceneObject.GetComponent<SphereCollider>()!.Enabled = true;
        }
        // The last bone sphere was enabled after the loop's final step and needs this one to be
        // taken in.
        Step();
        Assert.Equal(made, world.Jitter.RigidBodies.Count);
        // All 9 shapes are used up and none is left over or made besides; the body count above
        // must not have moved at all.
        Assert.Equal(stored - 3 * 3, world.StoredShapeCount);
        stock.Clear();
    }
}
