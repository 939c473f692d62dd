/*
 * Checks that CameraConstantWidth keeps the horizontal view of a 360 by 640 window when the
 * window's shape changes. Rig builds a main camera and a virtual camera under one root, and the
 * tests compare both after a resize made before or after the component starts. WidthOrHeight
 * blends the two results: 0 holds the width, 1 leaves the height as configured.
 */
using Engine;
using Engine.CameraRig;
using Engine.Hosting;
using Engine.Rendering;

namespace CarCombat.Tests.Presentation;

public class CameraConstantWidthTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Width = 360, Height = 640 });

    public void Dispose() => _host.Dispose();

    (Camera Camera, VirtualCamera Virtual) Rig(bool orthographic, float widthOrHeight)
    {
        var root = new SceneObject("Rig");
        var vcam = new SceneObject("View").AddComponent<VirtualCamera>();
        vcam.FieldOfView = 40f;
        vcam.Transform.SetParent(root.Transform, false);
        var cameraObject = new SceneObject("Main");
        // The object stays inactive until the camera's values and WidthOrHeight are set, so the
        // component starts from the finished setup.
        cameraObject.SetActive(false);
        cameraObject.Transform.SetParent(root.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 60f;
        camera.OrthographicSize = 5f;
        cameraObject.AddComponent<CameraConstantWidth>().WidthOrHeight = widthOrHeight;
        cameraObject.SetActive(true);
        return (camera, vcam);
    }

    /// <summary>
    /// At 640 by 640 with weight 0, 60 degrees becomes 2 * atan(tan(30) * 0.5625 / 1) = 35.98,
    /// where 0.5625 is 360 / 640. Weight 0.5 averages the angles: (35.98 + 60) / 2 = 47.99.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 0f, 60f, 40f)]
    [InlineData(640, 640, 0f, 35.9834f, 23.1409f)]
    [InlineData(640, 640, 0.5f, 47.9917f, 31.5705f)]
    [InlineData(640, 640, 1f, 60f, 40f)]
    [InlineData(320, 640, 0f, 66.0090f, 44.5349f)]
    [InlineData(1280, 720, 0.5f, 40.3525f, 26.5694f)]
    public void Perspective_keeps_the_reference_width_mixed_with_the_template_height(int width, int height, float w, float fov, float virtualFov)
    {
        _host.Resize(width, height);
        var (camera, vcam) = Rig(orthographic: false, w);
        Assert.Equal(fov, camera.FieldOfView, 0.001f);
        Assert.Equal(virtualFov, vcam.FieldOfView, 0.001f);
    }

    /// <summary>
    /// The size scales directly with the aspect: 5 * 0.5625 / 1 = 2.8125, and 5 * 0.5625 / 0.5 =
    /// 5.625. At the reference shape the weight has no effect.
    /// </summary>
    [Theory]
    [InlineData(640, 640, 0f, 2.8125f)]
    [InlineData(640, 640, 1f, 5f)]
    [InlineData(320, 640, 0f, 5.625f)]
    [InlineData(360, 640, 0.3f, 5f)]
    public void Orthographic_keeps_the_reference_width(int width, int height, float w, float size)
    {
        _host.Resize(width, height);
        var (camera, vcam) = Rig(orthographic: true, w);
        Assert.Equal(size, camera.OrthographicSize, 4);
        // In orthographic mode the virtual camera's field of view is left alone.
        Assert.Equal(40f, vcam.FieldOfView);
    }

    [Fact]
    public void A_window_resize_applies_again()
    {
        var (camera, _) = Rig(orthographic: false, 0f);
        Assert.Equal(60f, camera.FieldOfView, 3);
        // No frame is stepped afterwards, so the resize itself has to trigger the new calculation.
        _host.Resize(640, 640);
        Assert.Equal(35.9834f, camera.FieldOfView, 3);
    }
}
