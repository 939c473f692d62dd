/*
 * Adjusts the camera beside it, and the virtual cameras around it, to the current aspect ratio.
 * OnWake records the template's sizes and angles and converts the vertical angles to horizontal
 * ones at the reference aspect. Apply computes from those recorded values, not from the camera's
 * current ones, so repeated calls don't add up.
 */
using System.Numerics;
using Engine;
using Engine.CameraRig;
using Engine.Rendering;

/// <summary>
/// Keeps the reference screen's view on any aspect ratio: <see cref="WidthOrHeight"/> 0 keeps the reference
/// horizontal angle (or width), 1 the template's vertical one, values between mix them. Applied when enabled, on
/// every window resize, and each frame while <see cref="debug"/> is set.
/// </summary>
public sealed class CameraConstantWidth : Component
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    Vector2 _defaultResolution = new(360f, 640f);
    [TemplateField] public float WidthOrHeight;
    [TemplateField] public bool debug;

    Camera? componentCamera;
    float initialSize;
    float targetAspect;
    float initialFov;
    float[] initialVirtualFov = Array.Empty<float>();
    float horizontalFov = 120f;
    float[] horizontalVirtualFov = Array.Empty<float>();

    public float HorizontalFov => horizontalFov;

    protected override void OnWake()
    {
        componentCamera = GetComponent<Camera>();
        if (componentCamera is null) return;
        initialSize = componentCamera.OrthographicSize;
        targetAspect = _defaultResolution.X / _defaultResolution.Y;
        initialFov = componentCamera.FieldOfView;
        horizontalFov = HorizontalOf(initialFov, targetAspect);
        var virtualCameras = VirtualCameras();
        initialVirtualFov = new float[virtualCameras.Length];
        horizontalVirtualFov = new float[virtualCameras.Length];
        for (int i = 0; i < virtualCameras.Length; i++)
        {
            initialVirtualFov[i] = virtualCameras[i].FieldOfView;
            horizontalVirtualFov[i] = HorizontalOf(initialVirtualFov[i], targetAspect);
        }
    }

    protected override void OnEnable()
    {
        Apply();
        EngineLoop.Current.Screen.Resized += Apply;
    }

    protected override void OnDisable()
    {
        // The loop may already be gone at shutdown, and Current is not touched then.
        if (EngineLoop.IsRunning) EngineLoop.Current.Screen.Resized -= Apply;
    }

    protected override void OnUpdate()
    {
        if (debug) Apply();
    }

    public void Apply()
    {
        if (componentCamera is null) return;
        float w = Math.Clamp(WidthOrHeight, 0f, 1f);
        float a = componentCamera.Aspect;
        // Written as a negation so that NaN is rejected along with zero and negative aspects,
        // which would spoil the divisions below.
        if (!(a > 0f)) return;
        if (componentCamera.Orthographic)
        {
            // Keeps the visible width: size 5 at reference aspect 0.5625 becomes 3.75 at aspect
            // 0.75. A weight of 0.5 then gives 4.375.
            float s = initialSize * targetAspect / a;
            componentCamera.OrthographicSize = s + w * (initialSize - s);
            return;
        }
        float v = VerticalOf(horizontalFov, a);
        componentCamera.FieldOfView = v + w * (initialFov - v);
        var virtualCameras = VirtualCameras();
        // Cameras may have been added or removed since OnWake. They are matched by index, so their
        // order in the hierarchy must stay the same.
        int count = Math.Min(virtualCameras.Length, horizontalVirtualFov.Length);
        for (int i = 0; i < count; i++)
        {
            float vi = VerticalOf(horizontalVirtualFov[i], a);
            virtualCameras[i].FieldOfView = vi + (initialVirtualFov[i] - vi) * w;
        }
    }

    VirtualCamera[] VirtualCameras()
    {
        // Starts at the parent to reach sibling cameras too; inactive ones are included so that
        // switching cameras doesn't shift the indices.
        var root = Transform.Parent ?? Transform;
        return root.SceneObject.GetComponentsInChildren<VirtualCamera>(includeInactive: true);
    }

    /// <summary>
    /// The tangent of the half angle scales with the aspect, not the angle itself: 60 degrees
    /// vertical at 0.5625 is about 36 horizontal, which VerticalOf turns into about 46.8 at 0.75.
    /// </summary>
    static float HorizontalOf(float verticalFov, float aspect) => 2f * MathF.Atan(MathF.Tan(verticalFov * Deg2Rad / 2f) * aspect) * Rad2Deg;

    static float VerticalOf(float horizontal, float aspect) => 2f * MathF.Atan(MathF.Tan(horizontal * Deg2Rad / 2f) / aspect) * Rad2Deg;
}
