namespace Engine.CameraRig;

/// <summary>
/// A component beside a virtual camera that sets the camera's offsets each frame just before the camera is placed:
/// after every late update and after the target groups have been centred, so it sees where the targets stand now.
/// </summary>
public interface ICameraFraming
{
    void BeforePose(VirtualCamera camera, float deltaTime);

    /// <summary>
    /// Whether a shaken pose still shows what the framing must keep in view. While this camera is live the brain
    /// scales a shake down until the pose it would show passes.
    /// </summary>
    bool Allows(in CameraState pose) => true;
}
