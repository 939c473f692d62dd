/*
 * Tests the camera's conversions between world, viewport and screen space, its rays, and the
 * choice of the main camera. A headless host of 800 by 600 supplies the screen size, and the
 * camera is moved and turned so that mistakes in either do not cancel out. Points are mostly
 * converted one way and back, in both perspective and orthographic mode, and compared with
 * AssertNear. The host is a field initializer, so it exists before the constructor creates the
 * camera, and it is disposed after each test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Width = 800, Height = 600 });
    readonly Camera _camera;

    public CameraProjectionTests()
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(1, 5, -10);
        obj.Transform.EulerAngles = new Vector3(20, 30, 0);
        _camera = obj.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0, 0, 3 }, { false, 2, -1, 12 }, { false, -4, 3, 40 },
        { true, 0, 0, 3 }, { true, 2, -1, 12 }, { true, -4, 3, 40 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldViewportWorldRoundTrips(bool orthographic, float x, float y, float z)
    {
        _camera.Orthographic = orthographic;
        // Starts at the view's centre at depth z and moves only along the camera's right and up
        // axes, so the depth stays z. That is why viewport.Z must equal z below.
        var world = _camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, z)) + _camera.Transform.Right * x + _camera.Transform.Up * y;

        var viewport = _camera.WorldToViewportPoint(world);
        Assert.Equal(z, viewport.Z, 3);
        AssertNear(world, _camera.ViewportToWorldPoint(viewport));

        var screen = _camera.WorldToScreenPoint(world);
        // Screen x is the viewport x scaled by the 800 pixel width; 0.5 becomes 400.
        Assert.Equal(viewport.X * 800, screen.X, 2);
        AssertNear(world, _camera.ScreenToWorldPoint(screen));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ViewportFollowsTheGameAxes(bool orthographic)
    {
        _camera.Orthographic = orthographic;
        _camera.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(new Vector3(0.5f, 0.5f, 10), _camera.WorldToViewportPoint(new Vector3(0, 0, 10)));
        var rightUp = _camera.WorldToViewportPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.X > 0.5f && rightUp.Y > 0.5f, $"+x is right and +y is up on screen: {rightUp}");

        // The corners of the viewport at a depth are the edges of the view: vertical extent from fov or size.
        var top = _camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10));
        // 30 degrees is half the default vertical field of view. At depth 10 the top edge is at 10
        // * tan(30°), about 5.77, and the right edge is 4/3 of that, about 7.70. In orthographic
        // mode the size is the half height at any depth.
        float expected = orthographic ? _camera.OrthographicSize : 10 * MathF.Tan(30f * MathF.PI / 180f);
        Assert.Equal(expected, top.Y, 3);
        Assert.Equal(expected * 800f / 600f, _camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10)).X, 3);
    }

    [Fact]
    public void ScreenPointRaysStartOnTheNearPlaneAndPassThroughThePoint()
    {
        var ray = _camera.ScreenPointToRay(new Vector2(200, 450));
        var far = _camera.ScreenToWorldPoint(new Vector3(200, 450, 50));
        Assert.Equal(_camera.NearClip, _camera.WorldToViewportPoint(ray.Origin).Z, 3);
        // Projects the far point onto the ray to get the distance along it. GetPoint returns that
        // same point only if the ray really passes through it.
        var along = Vector3.Dot(far - ray.Origin, ray.Direction);
        AssertNear(far, ray.GetPoint(along));

        _camera.Orthographic = true;
        var ortho = _camera.ScreenPointToRay(new Vector2(200, 450));
        // Orthographic rays are parallel, so even an off-centre pixel gives the camera's forward
        // direction.
        AssertNear(_camera.Transform.Forward, ortho.Direction);
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, 0)]
    [InlineData(0, 0)]
    public void AnEmptyTargetGivesFiniteResults(int width, int height)
    {
        _host.Resize(width, height);
        // A NaN field of view is added to the empty target, so both bad inputs have to be replaced
        // before any division or tangent reaches the results.
        _camera.FieldOfView = float.NaN;
        var v = _camera.WorldToViewportPoint(new Vector3(3, 2, 5));
        var w = _camera.ViewportToWorldPoint(new Vector3(0.2f, 0.8f, 4));
        var s = _camera.ScreenToWorldPoint(new Vector3(10, 10, 4));
        var r = _camera.ScreenPointToRay(new Vector2(10, 10));
        foreach (var value in new[] { v, w, s, r.Origin, r.Direction })
            Assert.True(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z), $"{value}");
        // An empty width or height gives an aspect of 1 instead of a division by zero or a zero
        // width.
        Assert.Equal(1f, _camera.Aspect);
    }

    [Fact]
    public void RenderTextureCamerasMeasureTheirTextureAndMainIsTheFlaggedCamera()
    {
        using var rt = new RenderTexture(256, 128);
        _camera.TargetTexture = rt;
        // The size comes from the texture, 256 / 128 = 2, and not from the 800 by 600 host.
        Assert.Equal((256, 128, 2f), (_camera.PixelWidth, _camera.PixelHeight, _camera.Aspect));

        // The fixture's camera is active but not flagged, so it does not count as main. A flagged
        // camera stops counting once its object is inactive.
        Assert.Null(Camera.Main);
        var main = new SceneObject("Main").AddComponent<Camera>();
        main.IsMain = true;
        Assert.Same(main, Camera.Main);
        main.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance grows with distance from the origin, because float error does: 0.001 up to
        // length 1, and 0.04 at length 40.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}
