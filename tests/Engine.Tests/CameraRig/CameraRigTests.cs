/*
 * Drives a camera brain through a headless host and checks which virtual camera is live, how the
 * view blends, and how follow offsets, target groups, framings and shakes change the pose. Each
 * test creates cameras, steps the host, then reads the brain's transform and the fake lens on the
 * same object. The constructor sets a linear one-second blend, and with 0.1 s frames the expected
 * positions follow by simple arithmetic. Nothing is evaluated between steps, so setup done before
 * a step takes effect in that step.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Hosting;

namespace Engine.Tests.CameraRig;

public sealed class CameraRigTests : IDisposable
{
    sealed class FakeLens : Component, ILens
    {
        public float FieldOfView { get; set; }
    }

    /// <summary>
    /// At 0.1 s a frame the default one-second blend moves a tenth of the way per step.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };
    readonly CameraBrain _brain;
    readonly FakeLens _lens;
    /// <summary>
    /// Filled by the handler the constructor adds, in the order of the switches, so tests can check
    /// both the order and the camera that was left.
    /// </summary>
    readonly List<(VirtualCamera New, VirtualCamera? Previous)> _activations = new();

    public CameraRigTests()
    {
        var main = new SceneObject("Main Camera");
        _lens = main.AddComponent<FakeLens>();
        _brain = main.AddComponent<CameraBrain>();
        _brain.DefaultBlendStyle = CameraBlendStyle.Linear;
        _brain.DefaultBlendSeconds = 1f;
        _brain.CameraActivated += (n, p) => _activations.Add((n, p));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera is already enabled when AddComponent returns, before its field of view is set;
    /// that is harmless because the brain picks a camera only when the host steps.
    /// </summary>
    static VirtualCamera Camera(string name, Vector3 position, float fov = 60f, bool enabled = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var cam = obj.AddComponent<VirtualCamera>();
        cam.FieldOfView = fov;
        cam.Enabled = enabled;
        return cam;
    }

    [Fact]
    public void TheLiveCameraIsTheMostRecentlyEnabledOne()
    {
        var a = Camera("A", Vector3.Zero);
        var b = Camera("B", Vector3.One);
        _host.Step();
        Assert.Same(b, _brain.ActiveVirtualCamera);
        Assert.Equal([(b, (VirtualCamera?)null)], _activations);

        a.Enabled = false;
        a.Enabled = true; // enabling again makes it the newest
        _host.Step();
        Assert.Same(a, _brain.ActiveVirtualCamera);

        a.SceneObject.SetActive(false); // back to the newest camera still enabled
        _host.Step();
        Assert.Same(b, _brain.ActiveVirtualCamera);
        Assert.Equal((b, a), _activations[^1]);
        // Three switches in all: to B from nothing, to A, and back to B. Turning A off and on
        // between two steps counts as one.
        Assert.Equal(3, _activations.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void BlendsRunInRealTime(float timeScale)
    {
        var a = Camera("A", Vector3.Zero, fov: 40f);
        _host.Step();
        Assert.False(_brain.IsBlending); // the first camera is cut to
        Assert.Equal(40f, _lens.FieldOfView);

        // At scale 0 game time stands still, yet both rows expect the same positions, so the blend
        // must advance on unscaled time.
        Time.TimeScale = timeScale;
        var b = Camera("B", new Vector3(10, 0, 0), fov: 60f);
        float reported = -1f;
        // Reads the duration from inside the event: the brain must have set up the blend before it
        // raises the event, or this would report 0.
        _brain.CameraActivated += (_, _) => reported = _brain.ActiveBlendDuration;
        _host.Step();
        Assert.Equal(1f, reported);
        Assert.True(_brain.IsBlending);
        Assert.Same(a, _brain.ActiveBlend!.From);
        Assert.Same(b, _brain.ActiveBlend.To);
        // The step that starts a blend still shows the old view, at weight 0. Five more steps give
        // x = 5 and a field of view of 50, halfway from 40 to 60; after nine the blend still runs,
        // and the tenth ends it.
        Assert.Equal(Vector3.Zero, _brain.Transform.Position);

        _host.Step(5);
        Assert.Equal(5f, _brain.Transform.Position.X, 3);
        Assert.Equal(50f, _lens.FieldOfView, 3);
        _host.Step(4);
        Assert.True(_brain.IsBlending);
        _host.Step();
        Assert.False(_brain.IsBlending);
        Assert.Null(_brain.ActiveBlend);
        Assert.Equal(0f, _brain.ActiveBlendDuration);
        Assert.Equal(new Vector3(10, 0, 0), _brain.Transform.Position);
        Assert.Equal(60f, _lens.FieldOfView);
    }

    [Fact]
    public void ANewCameraDuringABlendBlendsFromWhereTheViewIs()
    {
        Camera("A", Vector3.Zero);
        _host.Step();
        Camera("B", new Vector3(10, 0, 0));
        _host.Step(6); // 0.5 s in: at x = 5
        Camera("C", new Vector3(5, 0, 10));
        _host.Step();
        // The new blend starts from the view at (5, 0, 0), not from B's own place at x = 10. Five
        // steps later it is halfway to C: z = 5 with x unchanged.
        Assert.Equal(new Vector3(5, 0, 0), _brain.Transform.Position);
        _host.Step(5);
        Assert.Equal(new Vector3(5, 0, 5), _brain.Transform.Position);
    }

    [Fact]
    public void CutStyleSwitchesAtOnce()
    {
        // The one-second default duration stays set, so this shows that the cut style overrides
        // it.
        _brain.DefaultBlendStyle = CameraBlendStyle.Cut;
        Camera("A", Vector3.Zero);
        _host.Step();
        Camera("B", new Vector3(3, 0, 0));
        _host.Step();
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(3, 0, 0), _brain.Transform.Position);
    }

    [Fact]
    public void FollowAndLookAtPlaceTheCamera()
    {
        var car = new SceneObject("Car").Transform;
        car.Position = new Vector3(2, 0, 0);
        // A yaw of 90 degrees turns forward from +z to +x, so an offset of -5 along the target's
        // forward axis puts the camera at x = 2 - 5 = -3.
        car.Rotation = Mathx.Euler(0, 90, 0);
        var cam = Camera("Chase", Vector3.Zero);
        cam.Follow = car;
        cam.LookAt = car;
        cam.FollowOffset = new Vector3(0, 0, -5);
        cam.OffsetSpace = FollowSpace.Target;
        _host.Step();
        // Behind a car facing +x is -x.
        AssertNear(new Vector3(-3, 0, 0), cam.Transform.Position);
        AssertNear(Mathx.Right, cam.Transform.Forward);
        AssertNear(cam.Transform.Position, _brain.Transform.Position);

        // In world space the car's turn no longer counts and the goal becomes (2, 0, -5). With
        // damping the first step covers only part of the way from (-3, 0, 0), so x and z must lie
        // strictly between start and goal; 30 more steps, 3 s, bring it within the tolerance.
        cam.OffsetSpace = FollowSpace.World;
        cam.FollowDamping = 1f;
        _host.Step();
        var p = cam.Transform.Position;
        Assert.True(p.X > -3f && p.X < 2f && p.Z < 0f && p.Z > -5f, $"damped step at {p}");
        _host.Step(30);
        AssertNear(new Vector3(2, 0, -5), cam.Transform.Position);
    }

    [Fact]
    public void TargetGroupCentreIsWeightedAndFollowedByItsTransform()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var gone = new SceneObject("Gone").Transform;
        b.Position = new Vector3(4, 0, 0);
        gone.Position = new Vector3(100, 0, 0);
        var group = new SceneObject("TargetGroup").AddComponent<TargetGroup>();
        // Only the first two members count: (0 * 1 + 4 * 3) / (1 + 3) = 3. The destroyed, null and
        // zero-weight entries must be passed over, for the centre and for the radius too, where
        // the last entry's 50 would otherwise win.
        group.Members = [new(a, 1f, 1f), new(b, 3f, 2f), new(gone, 1f, 1f), new(null, 1f, 1f), new(a, 0f, 50f)];
        // Destroyed after it joined the list, so the group still holds a reference to it and has
        // to notice that it is gone.
        EngineObject.Destroy(gone.SceneObject);

        AssertNear(new Vector3(3, 0, 0), group.Centre);
        Assert.Equal(4f, group.Radius, 4); // a is 3 away with radius 1, b is 1 away with radius 2

        var cam = Camera("Group", Vector3.Zero);
        cam.Follow = group.Transform;
        cam.FollowOffset = new Vector3(0, 10, 0);
        _host.Step();
        // The test never placed the group's transform, so x = 3 shows that the group moves it to
        // the weighted centre before the camera follows it.
        AssertNear(new Vector3(3, 10, 0), cam.Transform.Position);

        group.Members.Clear();
        group.Transform.Position = new Vector3(1, 1, 1);
        Assert.True(group.IsEmpty);
        // With no members there is no weight to divide by, so the centre falls back to the group's
        // own position and the radius to 0.
        AssertNear(new Vector3(1, 1, 1), group.Centre);
        Assert.Equal(0f, group.Radius);
    }

    // Moves its target in its own late update, as a follower does; the framing must see where it went.
    sealed class Mover : Component
    {
        public Transform? Target;
        protected internal override void OnLateUpdate() => Target!.Position += new Vector3(1, 0, 0);
    }

    sealed class LeadFraming : Component, ICameraFraming
    {
        /// <summary>
        /// The followed position as it stood when the framing was called; the test compares it with
        /// where Mover left the target in the same frame.
        /// </summary>
        public Vector3 Seen;
        public void BeforePose(VirtualCamera camera, float deltaTime)
        {
            Seen = camera.Follow!.Position;
            // Both offsets are written on each call and must count for the pose computed right
            // after it, not for the next frame's.
            camera.FollowOffset = new Vector3(0, 10, -2);
            camera.LookOffset = new Vector3(0, 0, 3);
        }
    }

    [Fact]
    public void AFramingSetsTheOffsetsJustBeforeThePoseAndTheLookOffsetMovesWhereTheCameraLooks()
    {
        var target = new SceneObject("Target").Transform;
        var cam = Camera("Framed", Vector3.Zero);
        var framing = cam.SceneObject.AddComponent<LeadFraming>();
        cam.Enabled = false;
        cam.Enabled = true; // the framing is found when the camera is enabled
        cam.Follow = target;
        cam.LookAt = target;
        // Added after the framing, so its late update runs after the framing's own would.
        new SceneObject("Mover").AddComponent<Mover>().Target = target;
        _host.Step();
        AssertNear(new Vector3(1, 0, 0), framing.Seen);
        AssertNear(new Vector3(1, 10, -2), cam.Transform.Position);
        // The camera is at (1, 10, -2) and looks at the target (1, 0, 0) plus the look offset,
        // which is (1, 0, 3); the difference is (0, -10, 5).
        AssertNear(Vector3.Normalize(new Vector3(0, -10, 5)), cam.Transform.Forward);
    }

    [Fact]
    public void ShakeMovesTheViewAndDiesOutInRealTime()
    {
        var shake = _brain.SceneObject.AddComponent<CameraShake>();
        Camera("A", Vector3.Zero);
        _host.Step();
        // Stops game time after the camera has settled, so the shake can only run and fade on real
        // time.
        Time.TimeScale = 0f;
        CameraShake.Emit(new ShakeImpulse(Amplitude: 0.5f, AngularAmplitude: 2f, Frequency: 7f, Duration: 0.5f));
        _host.Step();
        Assert.True(shake.IsShaking);
        Assert.NotEqual(Vector3.Zero, _brain.Transform.Position);
        // With the step above this makes 0.6 s, past the 0.5 s duration. The view must be back at
        // exactly zero, so no shake offset may pile up in the pose.
        _host.Step(5);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, _brain.Transform.Position);
    }

    // Allows only poses near the origin.
    sealed class TetherFraming : Component, ICameraFraming
    {
        public float Reach;
        public void BeforePose(VirtualCamera camera, float deltaTime) { }
        /// <summary>
        /// Judges the whole pose by its distance from the origin, so the shake is limited by where
        /// the view would end up, not by its own size.
        /// </summary>
        public bool Allows(in CameraState pose) => pose.Position.Length() <= Reach;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void TheLiveFramingCutsAShakeDownToWhatItAllows(float reach)
    {
        _brain.SceneObject.AddComponent<CameraShake>();
        var cam = Camera("Framed", Vector3.Zero);
        cam.SceneObject.AddComponent<TetherFraming>().Reach = reach;
        // Camera() enabled the camera before the framing was added, so it has to be enabled again
        // to find the framing.
        cam.Enabled = false;
        cam.Enabled = true;
        _host.Step();
        CameraShake.Emit(new ShakeImpulse(Amplitude: 2f, AngularAmplitude: 0f, Frequency: 3f, Duration: 1f));
        float farthest = 0f;
        // The displacement swings during the shake, so the farthest of eight frames is kept; they
        // cover 0.8 s of its 1 s.
        for (int i = 0; i < 8; i++)
        {
            _host.Step();
            farthest = MathF.Max(farthest, _brain.Transform.Position.Length());
        }
        // An amplitude of 2 far exceeds the reach. The lower bound shows that the shake is
        // shortened to the limit rather than dropped; with a reach of 0 both bounds are 0 and the
        // view may not move at all.
        Assert.InRange(farthest, reach * 0.9f, reach);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
