/*
 * Checks the shapes that the aim drawers emit and how a car's charge drives its aim and its force
 * bar. A ShapeRecorder collects what DrawShapes submits, so positions, sizes and colours are
 * compared as numbers without rendering. The first class configures drawers by hand; the second
 * spawns a human car and goes through activation, hold start and targeting, the sequence that
 * produces a charge.
 */
using System.Numerics;
using CarCombat.Tests.Gameplay.Car;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace CarCombat.Tests.Presentation;

public sealed class AimDrawerTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the host is up before the camera's scene object is
    /// created, and Dispose takes it down last.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly ShapeRecorder _shapes = new();
    readonly Camera _camera = new SceneObject("Camera").AddComponent<Camera>();

    public void Dispose()
    {
        _shapes.Dispose();
        _host.Dispose();
    }

    static T Drawer<T>(Vector3 position) where T : BaseAimDrawer, new()
    {
        var drawer = new SceneObject("Aim").AddComponent<T>();
        drawer.Transform.Position = position;
        // With a full length of 10, a distance of 4 is a charge of 0.4; the expected values below
        // rely on this.
        drawer.MaxDistance = 10f;
        drawer.NeedDrawing = true;
        return drawer;
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(25f, 10f)]
    [InlineData(4f, 4f)]
    public void Distance_is_clamped_to_the_full_aim_length(float distance, float expected)
    {
        var drawer = Drawer<QuadAimDrawer>(Vector3.Zero);
        drawer.SetDistance(distance);
        Assert.Equal(expected, drawer.Distance);
        Assert.Equal(expected / 10f, drawer.NormalizedDistance);
    }

    /// <summary>
    /// Either condition alone is enough to stop drawing: switched on with zero distance, or
    /// switched off with half a charge.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 5f)]
    public void Nothing_is_drawn_without_a_charge_or_while_off(bool needDraw, float distance)
    {
        var drawer = Drawer<CirclesAimDrawer>(Vector3.Zero);
        drawer.NeedDrawing = needDraw;
        drawer.SetDistance(distance);
        drawer.DrawShapes(_camera);
        Assert.Empty(_shapes.Shapes);
    }

    [Fact]
    public void Five_circles_at_full_charge_draw_four_raised_discs_in_their_own_colours()
    {
        var origin = new Vector3(1, 0, 2);
        var drawer = Drawer<CirclesAimDrawer>(origin);
        // The circles are spread over count - 1 = 4 intervals, and the one at the car itself is
        // not drawn, which leaves four.
        drawer._circleCount = 5;
        (drawer._minRadius, drawer._maxRadius) = (0.1f, 0.5f);
        (drawer._minHeight, drawer._maxHeight) = (0f, 2f);
        (drawer._startColor, drawer._finishColor) = (new Color(0, 0, 0, 1), new Color(1, 1, 1, 1));
        (drawer._outline, drawer._outlineRadius, drawer._outlineColor) = (true, 0.05f, Color.Red);
        drawer.StartColor = Color.Green; // the car's aim colour does not reach the circles
        drawer.SetDirection(Vector3.UnitX);
        drawer.SetDistance(10f);

        drawer.DrawShapes(_camera);

        // Full charge gives the upper end of the height range, 0 to 2.
        Assert.Equal(2f, drawer.Height);
        var discs = _shapes.Shapes.FindAll(s => s.Kind == ShapeKind.Disc);
        var rings = _shapes.Shapes.FindAll(s => s.Kind == ShapeKind.Ring);
        Assert.Equal(4, discs.Count);
        Assert.Equal(4, rings.Count);
        for (int i = 1; i <= 4; i++)
        {
            // s is the share of the way to the aim point and u the share left, so disc 1 has s =
            // 0.25 and u = 0.75.
            float s = i / 4f, u = 1f - s;
            var disc = discs[i - 1];
            // The centres lie 10 / 4 = 2.5 apart and follow an arc of 2u(1 - u) times the height
            // 2: 0.75 at disc 1, 1 at disc 2, 0 at disc 4.
            var expected = origin + new Vector3(2.5f * i, 2f * u * (1f - u) * 2f, 0);
            Assert.True(Vector3.Distance(expected, disc.A) < 1e-4f, $"disc {i} at {disc.A}, expected {expected}");
            Assert.Equal(Vector3.UnitY, disc.Normal);
            // Radii shrink away from the car, from 0.4 at disc 1 to 0.1 at disc 4, while the
            // colour moves from the start to the finish.
            Assert.Equal(0.1f + 0.4f * u, disc.Radius, 4);
            Assert.Equal(s, disc.Color.R, 4);
            Assert.Equal(disc.A, rings[i - 1].A);
            Assert.Equal(disc.Radius + 0.05f, rings[i - 1].Radius, 4);
            Assert.Equal(Color.Red, rings[i - 1].Color);
        }
    }

    [Fact]
    public void The_quad_tapers_from_the_car_to_the_aim_point_in_the_car_colours()
    {
        var drawer = Drawer<QuadAimDrawer>(Vector3.Zero);
        (drawer._minStartDistance, drawer._maxStartDistance) = (0.2f, 0.6f);
        (drawer._minEndDistance, drawer._maxEndDistance) = (0.4f, 1.2f);
        // Unlike the circles, the quad takes its colours from StartColor and EndColor.
        drawer.StartColor = Color.Blue;
        drawer.EndColor = Color.Blue.WithAlpha(0.3f);
        // Half of the length 10 picks the middle of both width ranges: 0.2 + 0.4 * 0.5 = 0.4 near
        // the car and 0.4 + 0.8 * 0.5 = 0.8 at the far end.
        drawer.SetDistance(5f);

        drawer.DrawShapes(_camera);

        var quad = Assert.Single(_shapes.Shapes);
        Assert.Equal(ShapeKind.Quad, quad.Kind);
        // Half charge: near width 0.4, far width 0.8; the drawer's right axis is world x.
        AssertNear(new Vector3(-0.2f, 0, 0), quad.A);
        AssertNear(new Vector3(0.2f, 0, 0), quad.B);
        // The far edge lies at the current distance 5, not at the full length, and the corners are
        // half a width to either side.
        AssertNear(new Vector3(0.4f, 0, 5), quad.C);
        AssertNear(new Vector3(-0.4f, 0, 5), quad.D);
        Assert.Equal(Color.Blue, quad.Color);
        Assert.Equal(Color.Blue.WithAlpha(0.3f), quad.EndColor);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual}, expected {expected}");

}

public sealed class AimOnTheCarTests
{
    [Fact]
    public void The_shipped_car_aims_with_a_quad_in_its_own_colour()
    {
        using var world = new CarWorld();
        using var shapes = new ShapeRecorder();
        var car = world.Spawn(Vector3.Zero, type: ControlType.HUMAN);
        car.Init();
        var drawer = Assert.IsType<QuadAimDrawer>(car.TargetingDrawer);

        car.SetActiveState(true);
        car.OnHoldStart();
        // A charge of 1 stretches the aim to its full length, which the last assertion measures as
        // 10 units ahead of the car.
        car.SetTargeting(Vector3.UnitZ, 1f, 0f);
        drawer.DrawShapes(new SceneObject("Camera").AddComponent<Camera>());

        var quad = Assert.Single(shapes.Shapes);
        var colour = DesignSettings.Instance!._playerTargetingColor;
        Assert.Equal(colour, quad.Color);
        Assert.Equal(colour.WithAlpha(0.3f), quad.EndColor);
        // The midpoint of corners C and D is the centre of the far edge, so the quad's width does
        // not affect this check.
        Assert.True(Vector3.Distance(drawer.Transform.Position + car.Transform.Forward * 10f, (quad.C + quad.D) / 2f) < 1e-3f);
    }

    [Fact]
    public void The_force_bar_follows_the_car_charge()
    {
        using var world = new CarWorld();
        var car = world.Spawn(Vector3.Zero, type: ControlType.HUMAN);
        var bar = new SceneObject("Force").AddComponent<ForceUI>();
        // X and Z differ from 1 so that the test notices if the bar scales anything but Y.
        bar.Transform.LocalScale = new Vector3(2, 1, 3);
        // The range and the image must be set before Init, which at once hides the image, colours
        // it and applies the lower limit.
        bar._range = new Vector2(0.2f, 1.2f);
        bar._visual = new SceneObject("Visual").AddComponent<Image>();

        bar.Init(car, Color.Red);
        Assert.False(bar._visual.Enabled);
        Assert.Equal(Color.Red, bar._visual.Color);
        Assert.Equal(new Vector3(2, 0.2f, 3), bar.Transform.LocalScale);

        car.SetActiveState(true);
        car.OnHoldStart();
        car.SetTargeting(Vector3.UnitZ, 0.5f, 0f);
        Assert.True(bar._visual.Enabled);
        // The charge is mapped onto the range: 0.2 + 0.5 * (1.2 - 0.2) = 0.7.
        Assert.Equal(0.7f, bar.Transform.LocalScale.Y, 4);
        car.SetTargeting(Vector3.UnitZ, 3f, 0f);
        // A charge of 3 is held at the top of the range and does not stretch the bar further.
        Assert.Equal(1.2f, bar.Transform.LocalScale.Y, 4);

        // Deactivating the car in the middle of a hold must hide the bar and return it to its
        // lowest height.
        car.SetActiveState(false);
        Assert.False(bar._visual.Enabled);
        Assert.Equal(new Vector3(2, 0.2f, 3), bar.Transform.LocalScale);
    }
}
