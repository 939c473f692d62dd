/*
 * Drives the player's control through a simulated touch panel and checks what reaches the car. The
 * constructor spawns one player car, runs ten frames and starts the game, so a single HumanControl
 * is ready before each test. Hold presses and drags, then runs one frame, and leaves the release
 * to the test. A release past the dead zone launches the car and puts the control among the
 * manager's waiting ones, while a shorter one leaves the turn open. The last two tests exercise
 * the panel itself.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace CarCombat.Tests.Gameplay.Control;

public class DragControlTests : IDisposable
{
    const float MaxLength = 100f;
    static readonly Vector2 Origin = new(500, 500);

    readonly TurnWorld _world = new(MaxLength);
    readonly Character _car;
    readonly ControlQueueManager _manager;
    readonly HumanControl _control;

    public DragControlTests()
    {
        _car = _world.Spawn(0, ControlType.HUMAN);
        _manager = _world.Manager(out _);
        _world.Step(_manager, 10);
        _manager.StartGame();
        _control = (HumanControl)_manager.Controls.Single();
    }

    public void Dispose()
    {
        // The driver and the vibration switch are static and would otherwise carry over into the
        // next test.
        Haptics.Driver = null!;
        Vibration.Disable();
        _world.Dispose();
    }

    void Hold(Vector2 drag)
    {
        _world.Panel.Press(Origin);
        _world.Panel.Drag(Origin + drag * MaxLength);
        _world.Step(_manager, 1);
    }

    /// <summary>
    /// Drags are fractions of MaxLength. The direction is normalised and the force is the length
    /// capped at 1: (1, 1) is 1.41 long and gives 1, (0.5, 0) keeps 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0f, 0f, 0f)]        // a tap
    [InlineData(0f, 0.1f, false, 0f, 0f, 0f)]      // exactly the dead zone changes nothing
    [InlineData(0f, 1f, true, 0f, 1f, 1f)]
    [InlineData(0f, 1.5f, true, 0f, 1f, 1f)]       // beyond full length clamps
    [InlineData(1f, 1f, true, 0.70710677f, 0.70710677f, 1f)]
    [InlineData(-1.5f, -1.5f, true, -0.70710677f, -0.70710677f, 1f)]
    [InlineData(0.5f, 0f, true, 1f, 0f, 0.5f)]
    public void Drag_sets_aim_and_force_and_release_launches_only_past_the_dead_zone(float x, float y, bool launched, float dx, float dz, float force)
    {
        Hold(new Vector2(x, y));
        Assert.Equal(HumanControl.ControlState.Pressed, _control.State);
        Assert.Equal(dx, _control.AimDirection.X, 4);
        Assert.Equal(dz, _control.AimDirection.Z, 4);
        Assert.Equal(force, _control.NormalizedForce, 4);
        Assert.True(_car.IsTargeting);

        _world.Panel.Release();

        Assert.Equal(HumanControl.ControlState.Unpressed, _control.State);
        // A release within the dead zone keeps the turn: the control stays active, the car goes on
        // targeting and nothing waits.
        Assert.Equal(!launched, _control.IsActive);
        Assert.Equal(launched ? 1 : 0, _manager.WaitingCount);
        Assert.Equal(!launched, _car.IsTargeting);
    }

    // The shipped car turns fast enough that a quick flick fires where it was dragged, short drags included.
    [Theory]
    [InlineData(0f, -1f)]      // straight back: the longest turn
    [InlineData(1f, 0f)]
    [InlineData(-0.7f, -0.7f)]
    [InlineData(0.05f, -0.14f)] // just past the dead zone
    public void A_drag_held_a_quarter_second_launches_along_the_drag(float x, float y)
    {
        _world.Panel.Press(Origin);
        _world.Panel.Drag(Origin + new Vector2(x, y) * MaxLength);
        // At 0.02 s a frame this is 12.5, rounded up to 13 so that the hold lasts at least a
        // quarter second.
        _world.Step(_manager, (int)MathF.Ceiling(0.25f / _world.Cars.Host.FrameTime));
        _world.Panel.Release();
        _world.Step(_manager, 2);

        var velocity = _car.Movement.Velocity with { Y = 0 };
        // The angle of a near-zero velocity would mean nothing, so a real launch is checked first.
        Assert.True(velocity.Length() > 1f, "no launch");
        // Panel y maps to world z.
        Assert.InRange(Mathx.Angle(velocity, new Vector3(x, 0, y)), 0f, 5f);
    }

    [Fact]
    public void Inverted_panel_aims_against_the_drag()
    {
        _world.Panel.IsInverted = true;
        Hold(new Vector2(0, 1));
        Assert.Equal(-1f, _control.AimDirection.Z, 4);
    }

    [Fact]
    public void Hold_ticks_a_haptic_at_once_and_then_every_quarter_second()
    {
        var driver = new RecordingHapticsDriver();
        Haptics.Driver = driver;
        Vibration.Enable();
        Hold(new Vector2(0, 1));
        Assert.Single(driver.Played);
        _world.Step(_manager, 12); // 0.24 s at 0.02 s frames
        Assert.Single(driver.Played);
        // The 13th frame makes 0.26 s, just past the interval, so the second tick falls here.
        _world.Step(_manager, 1);
        Assert.Equal(2, driver.Played.Count);
        Assert.All(driver.Played, p => Assert.Equal(HapticPreset.Selection, p));
    }

    [Fact]
    public void A_hit_ends_the_turn_and_holds_reaching_an_inactive_control_are_ignored()
    {
        int holdEnds = 0;
        _control.OnHoldEnd += () => holdEnds++;
        Hold(new Vector2(0, 1));
        // Damage ends the turn by itself: the state is reset, OnHoldEnd is raised once and the
        // control starts waiting.
        _car.TakeDamage(new DamageInfo(5, null, Vector3.Zero, _car.Transform.Position, false));

        Assert.False(_control.IsActive);
        Assert.Equal(HumanControl.ControlState.Unpressed, _control.State);
        Assert.Equal(1, holdEnds);
        Assert.Equal(1, _manager.WaitingCount);

        // The panel ignores a press while it is held, so without this release the second Hold
        // would not begin a new press and the check would prove little.
        _world.Panel.Release();
        Hold(new Vector2(0, 1));
        Assert.Equal(HumanControl.ControlState.Unpressed, _control.State);
    }

    [Fact]
    public void Panel_ignores_a_second_press_and_keeps_the_knob_within_its_radius()
    {
        var panel = _world.Panel;
        int starts = 0;
        panel.OnHoldStart += _ => starts++;
        panel.Press(Origin);
        panel.Press(Origin + new Vector2(50, 0));
        Assert.Equal(1, starts);
        Assert.True(panel.Joystick!.SceneObject.ActiveSelf);

        // Offsets run from the pointer back to the press point: (300, 400) gives (-300, -400),
        // length 500, direction (-0.6, -0.8). Had the second press counted, x would be -250.
        panel.Drag(Origin + new Vector2(300, 400));
        Assert.Equal(75f, panel.JoystickHandler!.AnchoredPosition.Length(), 3);
        Assert.Equal(new Vector2(-0.6f, -0.8f), panel.Direction);
        Assert.Equal(new Vector2(-300, -400), panel.PointerOffset);

        Vector2? ended = null;
        panel.OnHoldEnd += p => ended = p;
        panel.Release();
        Assert.Equal(Vector2.Zero, ended);
        Assert.False(panel.IsPressed);
        Assert.False(panel.Joystick.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, panel.Direction);
        Assert.Equal(0f, panel.NormalizedDistance);
    }

    [Fact]
    public void Mouse_on_the_panel_drives_press_drag_and_release()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var area = RectTransform.Create("Area", canvas.Transform);
        // The area stays inactive while its parts are added, so the panel is switched on with its
        // joystick already set.
        area.SceneObject.SetActive(false);
        area.Stretch();
        area.SceneObject.AddComponent<Image>();
        var panel = area.SceneObject.AddComponent<ControlPanel>();
        var stick = RectTransform.Create("Stick", area.Transform);
        // Anchoring to the parent's lower left corner makes the anchored position equal the
        // pointer position on the stretched area.
        stick.AnchorMin = stick.AnchorMax = Vector2.Zero;
        panel.SetJoystick(stick, RectTransform.Create("Knob", stick.Transform));
        area.SceneObject.SetActive(true);
        var host = _world.Cars.Host;

        host.PointerDown(new Vector2(100, 100));
        host.Step();
        Assert.True(panel.IsPressed);
        Assert.Equal(new Vector2(100, 100), stick.AnchoredPosition);
        host.PointerMove(new Vector2(100, 160));
        host.Step();
        Assert.Equal(new Vector2(0, 60), panel.DistanceXY);
        // The knob follows this 60 unit drag in full. DistanceXY points along the drag, opposite
        // to PointerOffset.
        Assert.Equal(new Vector2(0, 60), panel.JoystickHandler!.AnchoredPosition);
        host.PointerUp();
        host.Step();
        Assert.False(panel.IsPressed);
    }
}
