/*
 * Checks how a body's velocity responds to drag, forces, torques, kinematic switching, bad input
 * and contacts. Most tests create a body through the inherited Body helper, write a velocity or
 * force, advance with Step and compare with a value worked out by hand for a 0.02 s step. Gravity
 * is turned off where it would disturb the number, and tests that need a contact call Ground
 * first. Some assertions come before any Step, because those effects must be visible immediately.
 */
using System.Numerics;
using Engine.Platform;

namespace Engine.Tests.Physics;

public class RigidbodyTests : PhysicsTestBase
{
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(1f, 10)]
    [InlineData(5f, 25)]
    [InlineData(60f, 3)] // drag·dt above 1 stops the body at once
    public void DragDecaysVelocityPerStep(float drag, int steps)
    {
        var rb = Body("Box", Vector3.Zero, gravity: false);
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(0, 0, 4);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        Step(steps);
        // Each step multiplies velocity by 1 - drag * 0.02, floored at zero. Drag 5 gives 0.9 per
        // step, so 25 steps leave 4 * 0.9^25, about 0.287. Drag 60 gives -0.2, which without the
        // floor would reverse the motion.
        float factor = MathF.Pow(MathF.Max(0f, 1f - drag * 0.02f), steps);
        Assert.Equal(4f * factor, rb.Velocity.Z, 3);
        Assert.Equal(2f * factor, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void AngularSpeedIsCappedAfterVelocityChanges()
    {
        var rb = Body("Box", Vector3.Zero, gravity: false);
        rb.MaxAngularVelocity = 6.2831855f;
        // The torque has length 50, far above the cap. The later ratio 30/50 = 0.6 shows that the
        // cap shortens the vector but keeps its direction.
        rb.AddTorque(new Vector3(30, 0, 40), ForceMode.VelocityChange);
        Step();
        Assert.Equal(6.2831855f, rb.AngularVelocity.Length(), 3);
        Assert.Equal(0.6f, rb.AngularVelocity.X / rb.AngularVelocity.Length(), 3);
    }

    /// <summary>
    /// Expected speed after one step for a push of 10 on mass 2: 0.1, 0.2, 5 and 10. Only Force and
    /// Impulse divide by mass, and only Force and Acceleration scale with the step time.
    /// </summary>
    public static TheoryData<ForceMode, float> LinearModes => new()
    {
        { ForceMode.Force, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(LinearModes))]
    public void ForceModesChangeVelocity(ForceMode mode, float expected)
    {
        var rb = Body("Box", Vector3.Zero, mass: 2f, gravity: false);
        rb.AddForce(new Vector3(0, 0, 10), mode);
        Step();
        Assert.Equal(expected, rb.Velocity.Z, 4);
        Assert.Equal(0f, rb.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void TorqueModesUseInertiaExceptVelocityChange()
    {
        // A unit cube of mass 6 has inertia m/6 = 1 about each axis.
        var rb = Body("Box", Vector3.Zero, mass: 6f, gravity: false);
        // Without this, drag would shrink the spin during the step before it is read.
        rb.AngularDrag = 0f;
        rb.AddTorque(new Vector3(0, 2, 0), ForceMode.Impulse);
        Step();
        Assert.Equal(2f, rb.AngularVelocity.Y, 3);

        rb.AngularVelocity = Vector3.Zero;
        // Taken before the step, which turns the body further. The earlier spin has already
        // rotated it about Y, so its local Z no longer matches world Z and a torque applied in
        // world space would fail.
        var expected = rb.Transform.TransformDirection(new Vector3(0, 0, 3));
        rb.AddRelativeTorque(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Step();
        Assert.True(Vector3.Distance(expected, rb.AngularVelocity) < 1e-3f, $"{rb.AngularVelocity}");
    }

    [Fact]
    public void VelocityChangeAtPointAddsCrossProductSpin()
    {
        var rb = Body("Box", new Vector3(5, 0, 0), gravity: false);
        // The point lies one unit along X from the body's centre. No step follows, so both
        // velocities must change within the call.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(6, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(0, 0, 1), rb.Velocity);
        Assert.Equal(new Vector3(0, -1, 0), rb.AngularVelocity); // r × J = (1,0,0) × (0,0,1)
    }

    [Fact]
    public void KinematicBodyIgnoresVelocityWritesAndFollowsItsTransform()
    {
        var rb = Body("Box", Vector3.Zero, gravity: true);
        rb.Velocity = new Vector3(1, 2, 3);
        // Turning kinematic drops the existing velocity, and the write and the push that follow
        // have no effect.
        rb.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.Velocity = new Vector3(0, 0, 9);
        rb.AddForce(Vector3.UnitY, ForceMode.VelocityChange);
        Step(5);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);

        // A kinematic body is moved through its transform; the next step carries the new place
        // over to the body.
        rb.Transform.Position = new Vector3(3, 0, 0);
        Step();
        Assert.Equal(new Vector3(3, 0, 0), rb.Position);

        // The body restarts from rest: neither the earlier velocity nor the refused 9 comes back.
        rb.IsKinematic = false;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Step(10);
        Assert.True(rb.Transform.Position.Y < -0.1f, "falls again under gravity once dynamic");
    }

    [Fact]
    public void BoxLaunchedAlongZSlidesToAStop()
    {
        Ground();
        var rb = Body("Car", new Vector3(0, 0.5f, 0));
        rb.Drag = 0.1f;
        // Lets the box settle, so that the launch starts from a resting contact.
        Step(5);
        // Keeps the current vertical speed and replaces only the horizontal part.
        rb.Velocity = new Vector3(0, rb.Velocity.Y, 8);
        Step(200);
        var p = rb.Transform.Position;
        Assert.InRange(p.Z, 2f, 40f);
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.01f, $"still moving at {rb.Velocity}");
        Assert.True(MathF.Abs(p.X) < 0.05f);
    }

    [Fact]
    public void BadMassAndNonFiniteForcesAreRefusedWithAWarning()
    {
        var rb = Body("Crate", Vector3.Zero, mass: 3f, gravity: false);
        // Each of the four bad writes is dropped with one warning naming the object, and the mass
        // stays at 3.
        rb.Mass = 0f;
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, float.PositiveInfinity, 0));
        rb.Velocity = new Vector3(0, 0, float.NaN);
        Assert.Equal(3f, rb.Mass);
        var warnings = Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("Crate", w));

        rb.Velocity = new Vector3(0, 0, 1);
        // The refused values must not have spoiled the body's state: 10 steps at speed 1 move it
        // 0.2.
        Step(10);
        Assert.Equal(0.2f, rb.Transform.Position.Z, 3);
    }

    [Fact]
    public void TinyStepStillMovesAndCollides()
    {
        Ground();
        var rb = Body("Box", new Vector3(0, 0.5f, 0));
        Step(20);
        // Frame time and fixed step shrink together, so a frame still matches one physics step.
        // 100 steps then cover 0.002 s, or 0.01 units at speed 5.
        Time.FixedDeltaTime = 0.00002f;
        Host.FrameTime = 0.00002f;
        rb.Velocity = new Vector3(0, 0, 5);
        var start = rb.Transform.Position;
        Step(100);
        var p = rb.Transform.Position;
        Assert.Equal(start.Z + 5f * 0.002f, p.Z, 3);
        Assert.InRange(p.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void BodyAddedToAChildTakesItsColliderAway()
    {
        Ground();
        var car = Body("Car", new Vector3(0, 0.5f, 0));
        var part = new SceneObject("Part");
        part.Transform.SetParent(car.Transform, false);
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        part.AddComponent<SphereCollider>().Radius = 0.25f;
        Step(3);
        Assert.Same(car, part.GetComponent<Collider>()!.AttachedRigidbody);

        // The new body takes over the collider at once, before any step has run.
        var loose = part.AddComponent<Rigidbody>();
        loose.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Same(loose, part.GetComponent<Collider>()!.AttachedRigidbody);
        // Detached from the car, the part moves alone: speed 3 over 10 steps is about 0.6, while
        // the car must stay put.
        part.Transform.SetParent(null, true);
        Step(10);
        Assert.True(part.Transform.Position.Z > 0.3f);
        Assert.Equal(0f, car.Transform.Position.Z, 2);
    }

    [Fact]
    public void WorldStepsAfterAHandlerThrows()
    {
        Ground();
        // Starts 0.1 above its resting height so that a contact begins during the steps and the
        // handler throws; the box must still settle at 0.5.
        var rb = Body("Thrower", new Vector3(0, 0.6f, 0));
        rb.SceneObject.AddComponent<ThrowingHandler>();
        Step(20);
        Assert.Contains(Log, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
    }

    sealed class ThrowingHandler : Component, ICollisionHandler
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
