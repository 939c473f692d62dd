/*
 * Plays the shake sequence on request and does nothing when there is none.
 */
using Engine;
using Engine.Feedback;

/// <summary>The rig's camera feedback sequences.</summary>
public sealed class CameraFeedbacks : Component
{
    [TemplateField] FeedbackPlayer? _shake = null;

    public void Shake()
    {
        if (_shake.IsAlive()) _shake!.Play();
    }
}
