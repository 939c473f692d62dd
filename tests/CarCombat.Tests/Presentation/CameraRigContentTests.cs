/*
 * Writes camera rigs that lack one required part and checks when the lack is reported. Missing
 * feedbacks make Init throw, while a missing main camera shows up only as a logged error on the
 * first step. CameraManager is static, hence the reset before and after.
 */
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Platform;

namespace CarCombat.Tests.Presentation;

public class CameraRigContentTests : ResourceFixture
{
    public CameraRigContentTests() => CameraManager.Reset();

    public override void Dispose()
    {
        CameraManager.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The argument is raw JSON placed inside the children array; only the doubled braces are
    /// substituted.
    /// </summary>
    void Rig(string children) => WriteFile("Main/CameraController.json", $$"""
        { "name": "CameraController", "components": [ { "type": "CameraController" } ], "children": [ {{children}} ] }
        """);

    [Fact]
    public void A_rig_without_feedbacks_fails_at_init()
    {
        Rig("""{ "name": "Main", "components": [ { "type": "Engine.Rendering.Camera", "fields": { "IsMain": true } } ] }""");
        var error = Assert.Throws<NullReferenceException>(CameraManager.Init);
        Assert.Equal("Camera feedbacks is null", error.Message);
    }

    [Fact]
    public void A_rig_without_a_main_camera_fails_when_it_starts()
    {
        Rig("""{ "name": "Feedbacks", "components": [ { "type": "CameraFeedbacks" } ] }""");
        CameraManager.Init();
        using var log = PlatformLog.Capture();
        Host.Step();
        Assert.True(log.Contains(LogLevel.Error, "MainCamera is null"));
        Assert.Null(CameraManager.Main);
    }
}
