namespace Engine.CameraRig;

/// <summary>The lens a camera brain drives: a vertical field of view in degrees.</summary>
public interface ILens
{
    float FieldOfView { get; set; }
}
