/*
 * Checks which collider pairs raise trigger events and what name each side receives. Trigger
 * builds a static trigger box, a ContactRecorder on either object collects the events, and Step
 * moves a body through at speed 10, or 0.2 units per step. The event lists are compared
 * afterwards, so a missing or repeated event fails the test.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsTestBase
{
    static BoxCollider Trigger(string name, Vector3 position, float size = 1f)
    {
        var t = StaticBox(name, position, new Vector3(size));
        t.IsTrigger = true;
        return t;
    }

    [Fact]
    public void BodyThroughTriggerEntersAndExitsOnBothSides()
    {
        var mine = Trigger("Mine", new Vector3(0, 0, 3));
        var mineLog = mine.SceneObject.AddComponent<ContactRecorder>();
        var rb = Body("Car", Vector3.Zero, gravity: false);
        var carLog = rb.SceneObject.AddComponent<ContactRecorder>();
        // 60 steps carry the car 12 units, right through the box spanning z 2.5 to 3.5, so one
        // enter and one exit are due on each side.
        rb.Velocity = new Vector3(0, 0, 10);
        Step(60);

        Assert.Equal(new[] { "trigger-enter", "trigger-exit" }, mineLog.Events.Select(e => e.Kind));
        Assert.Equal(new[] { "trigger-enter", "trigger-exit" }, carLog.Events.Select(e => e.Kind));
        Assert.Equal(10f, rb.Velocity.Z, 3); // never solved against
        Assert.All(carLog.Events, e => Assert.Equal("Mine", e.Other));
    }

    [Fact]
    public void TriggerOnABodyMeetsAStaticTrigger()
    {
        var pickup = Trigger("Pickup", new Vector3(0, 0, 4));
        var pickupLog = pickup.SceneObject.AddComponent<ContactRecorder>();
        var rb = Body("Car", Vector3.Zero, gravity: false);
        // Leaves the child sensor as the only shape able to touch the pickup.
        rb.GetComponent<Collider>()!.Enabled = false;
        var sensor = new SceneObject("Sensor");
        sensor.Transform.SetParent(rb.Transform, false);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        var carLog = rb.SceneObject.AddComponent<ContactRecorder>();
        rb.Velocity = new Vector3(0, 0, 10);
        Step(20);

        // The recorder sits on the body's object yet hears its child's trigger, while the pickup
        // is told the name of the child that touched it, not the car's.
        Assert.Equal(1, carLog.Count("trigger-enter", "Pickup"));
        Assert.Equal(1, pickupLog.Count("trigger-enter", "Sensor"));
        Assert.Same(rb, sensor.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void TwoStaticTriggersAndStaticSolidsNeverReport()
    {
        var a = Trigger("A", Vector3.Zero);
        var log = a.SceneObject.AddComponent<ContactRecorder>();
        // All three boxes overlap, but none belongs to a body, so no pair may report.
        Trigger("B", new Vector3(0.2f, 0, 0));
        StaticBox("Wall", new Vector3(0, 0.3f, 0), Vector3.One);
        Step(5);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void TriggerReparentedUnderMovingBodyTravelsWithIt()
    {
        var rb = Body("Car", Vector3.Zero, gravity: false);
        var shield = Trigger("Shield", new Vector3(0, 10, 0), 0.5f);
        var gate = Trigger("Gate", new Vector3(0, 0, 6));
        var gateLog = gate.SceneObject.AddComponent<ContactRecorder>();
        rb.GetComponent<Collider>()!.Enabled = false; // only the shield can touch the gate
        // The shield first takes part in a step as a static trigger, so reparenting has to move an
        // existing collider to the car.
        Step();
        shield.Transform.SetParent(rb.Transform, false);
        shield.Transform.LocalPosition = Vector3.Zero;
        rb.Velocity = new Vector3(0, 0, 10);
        // The car travels 8 units; the shield, 0.25 to each side, meets the gate at 5.25 and
        // leaves it at 6.75.
        Step(40);

        Assert.Equal(1, gateLog.Count("trigger-enter", "Shield"));
        Assert.Equal(1, gateLog.Count("trigger-exit", "Shield"));
        Assert.Same(rb, shield.AttachedRigidbody);
        Assert.Equal(1f, rb.Mass); // triggers add nothing to the body
    }
}
