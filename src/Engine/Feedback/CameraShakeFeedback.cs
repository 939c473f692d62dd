using Engine.CameraRig;

namespace Engine.Feedback;

/// <summary>Sends a shake to the camera shake listeners, scaled by the play's intensity.</summary>
public sealed class CameraShakeFeedback : FeedbackEntry
{
    [TemplateField] public float Amplitude = 0.3f;
    [TemplateField] public float AngularAmplitude = 1f;
    [TemplateField] public float Frequency = 12f;
    [TemplateField] public float ShakeSeconds = 0.3f;

    public override float Duration => ShakeSeconds;

    protected internal override void Play(in FeedbackContext context) =>
        CameraShake.Emit(new ShakeImpulse(Amplitude * context.Intensity, AngularAmplitude * context.Intensity, Frequency, ShakeSeconds));
}
