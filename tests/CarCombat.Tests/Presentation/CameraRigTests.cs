/*
 * Drives the shipped camera rig through the static CameraManager: switching, targets, target
 * groups, blend events and the follow helper. The constructor loads the rig and steps one frame so
 * that it has started, and tests then call the manager and step the host, because targets and
 * events take effect on later frames. The manager, the resource root and the time scale are shared
 * static state that must be put back after use.
 */
using System.Numerics;
using CarCombat.Tests.Foundation;
using Engine;
using Engine.CameraRig;
using Engine.Hosting;
using Engine.Rendering;

namespace CarCombat.Tests.Presentation;

/// <summary>The shipped "Main/CameraController" rig on a headless host, started.</summary>
public class CameraRigTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Width = 360, Height = 640 });
    readonly CameraController _controller;

    public CameraRigTests()
    {
        // The root has to be set before Init, which loads the rig from it; Reset first drops any
        // controller left from earlier use.
        Resources.SetRoot(ResourceFixture.RepoAssets);
        CameraManager.Reset();
        CameraManager.Init();
        _controller = CameraManager.Controller!;
        _host.Step();
    }

    public void Dispose()
    {
        CameraManager.Reset();
        _host.Dispose();
        Resources.SetRoot(null);
    }

    VirtualCamera Virtual(CameraTypeEnum type)
    {
        // Returns the first entry of the kind, the same one Activate is expected to turn on, and
        // throws if there is none.
        foreach (var item in _controller.Cameras)
            if (item.type == type) return item.camera!;
        throw new InvalidOperationException();
    }

    [Fact]
    public void Init_twice_keeps_one_rig_and_forwards_each_event_once()
    {
        int changed = 0, ended = 0;
        CameraManager.OnCameraChanged += () => changed++;
        CameraManager.OnCameraBlendEnded += () => ended++;
        // The handlers are attached before this second Init, so the counts of 1 below show that it
        // neither drops them nor forwards an event twice.
        CameraManager.Init();

        Assert.Single(EngineLoop.Current.Scenes.FindAll<CameraController>());
        Assert.NotNull(CameraManager.Feedbacks);
        var shake = CameraManager.Feedbacks!.GetComponent<Engine.Feedback.FeedbackPlayer>()!;
        Assert.IsType<Engine.Feedback.CameraShakeFeedback>(Assert.Single(shake.Entries));
        CameraManager.Feedbacks.Shake();
        Assert.True(shake.IsPlaying);
        Assert.Same(Camera.Main, CameraManager.Main);

        CameraManager.Activate(CameraTypeEnum.START);
        // Nothing was active before, so there is nothing to blend from and both events arrive
        // within two frames.
        _host.Step(2);
        Assert.Equal(1, changed);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Activate_turns_on_the_first_camera_of_the_kind_and_fails_for_a_missing_kind()
    {
        CameraManager.Activate(CameraTypeEnum.START);
        Assert.True(Virtual(CameraTypeEnum.START).SceneObject.ActiveSelf);
        Assert.False(Virtual(CameraTypeEnum.PLAY).SceneObject.ActiveSelf);
        Assert.Equal(CameraTypeEnum.START, CameraManager.GetActiveCamera()!.type);

        CameraManager.Activate(CameraTypeEnum.PLAY);
        Assert.False(Virtual(CameraTypeEnum.START).SceneObject.ActiveSelf);
        Assert.Equal(CameraTypeEnum.PLAY, CameraManager.GetActiveCamera()!.type);

        // The rig has no AIM camera. The current camera is turned off before the search fails, so
        // PLAY is inactive after the exception.
        var error = Assert.Throws<Exception>(() => CameraManager.Activate(CameraTypeEnum.AIM));
        Assert.Equal("Cant find camera with type AIM", error.Message);
        Assert.False(Virtual(CameraTypeEnum.PLAY).SceneObject.ActiveSelf);
        // The rig holds just START and PLAY, at indexes 0 and 1, so 2 is the first index out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => _controller.SetSwitchCamera(2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Targets_land_one_frame_later_and_reenable_blanks_the_cameras_for_that_frame(bool reenable)
    {
        var car = new SceneObject("Car").Transform;
        CameraManager.SetTarget(car, reenable);
        CameraManager.Activate(CameraTypeEnum.START);

        var start = Virtual(CameraTypeEnum.START);
        // With reenable the cameras are off until the next frame, when they come back with the new
        // target; without it they stay on throughout.
        Assert.Equal(!reenable, start.Enabled);
        // The target is not applied by the call itself, only during the following step.
        Assert.Null(start.Follow);
        _host.Step();
        foreach (var item in _controller.Cameras)
        {
            Assert.True(item.camera!.Enabled);
            Assert.Same(car, item.camera.Follow);
            Assert.Same(car, item.camera.LookAt);
        }
        Assert.Same(car, CameraManager.GetTarget());
    }

    [Fact]
    public void Group_targets_default_to_weight_and_radius_one_and_need_enough_parameters()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        CameraManager.Activate(CameraTypeEnum.PLAY);
        // Null parameters stand for weight 1 and radius 1 for both members. Only Follow is set, so
        // LookAt stays null.
        CameraManager.SetFollowTarget([a, b], null);
        _host.Step();

        var group = CameraManager.GetTargetGroup()!;
        Assert.Equal("TargetGroup", group.SceneObject.Name);
        Assert.Same(_controller.Transform, group.Transform.Parent);
        Assert.All(group.Members, m => Assert.Equal((1f, 1f), (m.Weight, m.Radius)));
        Assert.Null(Virtual(CameraTypeEnum.PLAY).LookAt);

        // Three parameters for two targets are accepted, matched by position; fewer parameters
        // than targets throw, as the next call shows.
        CameraManager.SetLookTarget([a, b], [new CameraGroupTargetParameters(2f, 3f), new CameraGroupTargetParameters(), new CameraGroupTargetParameters()]);
        Assert.Equal((2f, 3f), (group.Members[0].Weight, group.Members[0].Radius));
        var error = Assert.Throws<Exception>(() => CameraManager.SetTarget([a, b], [new CameraGroupTargetParameters()]));
        Assert.Equal("Parameters array length less then elements count", error.Message);
    }

    [Fact]
    public void Blend_end_follows_the_change_after_the_blend_in_real_time()
    {
        var events = new List<string>();
        _controller.OnCameraChanged += () => events.Add("changed " + Time.FrameCount);
        _controller.OnCameraBlendEnded += () => events.Add("ended " + Time.FrameCount);
        CameraManager.Activate(CameraTypeEnum.START);
        // The first activation has no blend, so both of its events arrive here; they are cleared
        // to leave only those of the real blend.
        _host.Step(2);
        Assert.Equal(2, events.Count);
        events.Clear();

        // With game time stopped the blend can finish only if it runs on real time.
        Time.TimeScale = 0f;
        CameraManager.Activate(CameraTypeEnum.PLAY);
        _host.Step();
        // One frame brings the change event alone; the end event must wait until the blend is
        // over, which 1.3 seconds is long enough for.
        Assert.Single(events);
        _host.RunSeconds(1.3f);
        Assert.Equal(2, events.Count);
        Assert.StartsWith("ended", events[1]);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Follow_target_copies_position_and_heading_only()
    {
        var car = new SceneObject("Car").Transform;
        car.Position = new Vector3(3, 1, -2);
        // Pitch 20 and roll 15 are there to be dropped: only the heading of 250 may reach the
        // follow object.
        car.EulerAngles = new Vector3(20, 250, 15);
        var follow = CharacterFollowTarget.CreateTarget(car);
        Assert.Equal(CharacterFollowTarget.ObjectName, follow.SceneObject.Name);
        Assert.Null(follow.Transform.Parent);

        _host.Step();
        Assert.Equal(car.Position, follow.Transform.Position);
        var euler = follow.Transform.EulerAngles;
        Assert.Equal(0f, euler.X, 2);
        Assert.Equal(250f, euler.Y, 2);
        Assert.Equal(0f, euler.Z, 2);

        var last = follow.Transform.Position;
        // Once the car is gone the follow object must stay at its last position and keep running
        // without a target.
        EngineObject.Destroy(car.SceneObject);
        _host.Step(2);
        Assert.Equal(last, follow.Transform.Position);
    }
}
