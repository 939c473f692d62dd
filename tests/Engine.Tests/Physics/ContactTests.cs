/*
 * Checks what collision handlers are told, and when, by letting bodies run into each other, walls
 * and floors while ContactRecorder components log the events. A test places its objects, sets
 * velocities, advances a fixed number of steps and then reads the logs. Further tests cover
 * ignored layers, handlers that change or destroy their own object while being called, and the
 * order of contacts that begin together.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ContactTests : PhysicsTestBase
{
    [Fact]
    public void BodyMovingIntoAWallSeesNormalTowardItselfAndTheWallHearsToo()
    {
        var wall = StaticBox("Wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
        var wallLog = wall.SceneObject.AddComponent<ContactRecorder>();
        var rb = Body("Car", Vector3.Zero, gravity: false);
        var carLog = rb.SceneObject.AddComponent<ContactRecorder>();
        rb.Velocity = new Vector3(0, 0, 10);
        Step(30);

        // Assert.Single also fails on a second enter, so a contact that lasts over several steps
        // must be reported once.
        var hit = Assert.Single(carLog.Events, e => e.Kind == "enter");
        Assert.Equal("Wall", hit.Other);
        Assert.True(Vector3.Distance(hit.Normal, new Vector3(0, 0, -1)) < 0.01f, $"normal {hit.Normal}");
        Assert.Equal(-10f, hit.RelativeVelocity.Z, 2); // the wall's velocity seen from the car
        // The wall is 1 deep around z = 5, which puts its near face at 4.5.
        Assert.InRange(hit.Point.Z, 4.4f, 4.6f);
        Assert.True(hit.Contacts >= 1);

        // The wall has no recorder values of its own making: normal and relative velocity are the
        // car's with the sign turned, 10 - 0 = 10 instead of 0 - 10 = -10.
        var heard = Assert.Single(wallLog.Events, e => e.Kind == "enter");
        Assert.Equal("Car", heard.Other);
        Assert.True(Vector3.Distance(heard.Normal, new Vector3(0, 0, 1)) < 0.01f, $"normal {heard.Normal}");
        Assert.Equal(10f, heard.RelativeVelocity.Z, 2);
    }

    // Two bodies that meet and part again within one step still touched: each hears of the other once.
    [Theory]
    [InlineData(7f, -6f, 0.1f)]
    [InlineData(12f, 0f, 0.1f)]
    [InlineData(10f, -10f, 0.8f)]
    [InlineData(3f, 0f, 0f)]
    public void BodiesThatBounceApartWithinAStepStillMeet(float speedA, float speedB, float bounciness)
    {
        var a = Body("A", new Vector3(0, 0, -3), gravity: false);
        var b = Body("B", new Vector3(0, 0, 3), gravity: false);
        a.Transform.Rotation = b.Transform.Rotation = Quaternion.Identity;
        foreach (var rb in new[] { a, b })
        {
            // At 1.8 long in z and with centres 6 apart, the boxes start with a gap of 4.2. The
            // slowest case closes it at 3 units a second, in about 1.4 seconds, and the step count
            // has to cover that.
            rb.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(1.1f, 0.7f, 1.8f);
            rb.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Friction = 0f, Bounciness = bounciness };
        }
        var logA = a.SceneObject.AddComponent<ContactRecorder>();
        var logB = b.SceneObject.AddComponent<ContactRecorder>();
        a.Velocity = new Vector3(0, 0, speedA);
        b.Velocity = new Vector3(0, 0, speedB);
        Step(100);

        // Checked first, so that a pair that passed through each other is told apart from a
        // meeting nobody reported.
        Assert.True(a.Velocity.Z < speedA - 0.5f, $"A still moves at {a.Velocity}: they never met");
        Assert.Equal(1, logA.Count("enter", "B"));
        Assert.Equal(1, logB.Count("enter", "A"));
        var hit = logA.Events.First(e => e.Kind == "enter");
        Assert.True(hit.Normal.Z < -0.9f, $"normal {hit.Normal}");
        // The reported velocity is that from before the bounce: for 7 and -6 it is -6 - 7 = -13,
        // whatever the bounciness.
        Assert.Equal(speedB - speedA, hit.RelativeVelocity.Z, 1);
    }

    [Fact]
    public void ChildColliderReportsToItsBodyAndExitFollowsSeparation()
    {
        Ground();
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var model = new SceneObject("Model");
        // The collider sits on a child without a Rigidbody, so it belongs to the root's body, and
        // recorders on both objects must hear of the landing.
        model.Transform.SetParent(root.Transform, false);
        model.AddComponent<BoxCollider>();
        var rootLog = root.AddComponent<ContactRecorder>();
        var modelLog = model.AddComponent<ContactRecorder>();
        Step(60);
        Assert.Equal(1, rootLog.Count("enter", "Ground"));
        Assert.Equal(1, modelLog.Count("enter", "Ground"));
        Assert.True(rootLog.Events[0].Normal.Y > 0.99f);

        // Thrown upward, the body leaves the ground, and ten steps are enough for the exit to be
        // reported.
        rb.Velocity = new Vector3(0, 8, 0);
        Step(10);
        Assert.Equal(1, rootLog.Count("exit", "Ground"));
    }

    [Fact]
    public void IgnoredLayersPassThrough()
    {
        Engine.Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the pair has no order.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 8));
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 8);
        var rb = Body("Ghost", new Vector3(0, 1, 0));
        // The layer changes after the body is made but before the first step, and must count from
        // then on.
        rb.SceneObject.Layer = 9;
        var log = rb.SceneObject.AddComponent<ContactRecorder>();
        Step(50);
        // The floor's top is at y = 0, so a centre below -2 can only mean the box fell through.
        Assert.True(rb.Transform.Position.Y < -2f);
        Assert.Empty(log.Events);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void HandlerMayMakeBodyKinematicAndDestroyObjects()
    {
        Ground();
        var rb = Body("Zombie", new Vector3(0, 1, 0));
        rb.SceneObject.AddComponent<FreezeOnHit>();
        var other = Body("Other", new Vector3(3, 1, 0));
        other.SceneObject.AddComponent<DestroyOnHit>();
        Step(60);
        Assert.True(rb.IsKinematic);
        Assert.False(other.SceneObject.IsAlive);
        // Nothing is asserted after these steps; they fail the test only by throwing, should the
        // changes made in the handlers have upset the simulation.
        Step(5);
    }

    /// <summary>
    /// Changes the body and switches off its collider from inside the report of that collider's own
    /// contact.
    /// </summary>
    sealed class FreezeOnHit : Component, ICollisionHandler
    {
        public void OnCollisionEnter(Collision collision)
        {
            GetComponent<Rigidbody>()!.IsKinematic = true;
            GetComponent<Collider>()!.Enabled = false;
        }
    }

    /// <summary>
    /// Destroys the very object whose contact is being reported.
    /// </summary>
    sealed class DestroyOnHit : Component, ICollisionHandler
    {
        public void OnCollisionEnter(Collision collision) => EngineObject.Destroy(SceneObject);
    }

    [Fact]
    public void ContactsBegunInOneStepAreReportedInColliderOrder()
    {
        // A plank lands on six blocks at once: the blocks are reported in the order they were made, every run.
        var names = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            var name = "Block" + i;
            names.Add(name);
            // The sides alternate, giving x = 1.1, -2.2, 3.3, -4.4, 5.5, -6.6, so the order of
            // making differs from any order along the axis.
            StaticBox(name, new Vector3((i % 2 == 0 ? 1 : -1) * (i + 1) * 1.1f, 0, 0), new Vector3(1, 1, 1));
        }
        var plank = new SceneObject("Plank");
        plank.Transform.Position = new Vector3(0, 1.05f, 0);
        // The plank reaches from -8 to 8, past the outermost block's edge at -7.1, and falls flat
        // from 0.5 above the tops.
        plank.AddComponent<BoxCollider>().Size = new Vector3(16, 0.1f, 1);
        plank.AddComponent<Rigidbody>();
        var log = plank.AddComponent<ContactRecorder>();
        Step(30);
        var order = log.Events.Where(e => e.Kind == "enter").Select(e => e.Other).ToList();
        // Comparing whole lists also catches a block that is missing or reported twice.
        Assert.Equal(names, order.Where(names.Contains).ToList());
    }
}
