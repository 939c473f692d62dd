namespace Engine.Feedback;

/// <summary>Plays a particle effect; played at a point, it moves the effect there first. Stopping stops emission.</summary>
public sealed class ParticleFeedback : FeedbackEntry
{
    [TemplateField] public IPlayableEffect? Effect;
    [TemplateField] public bool MoveToPoint = true;

    public void Bind(IPlayableEffect? effect) => Effect = effect;

    protected internal override void Play(in FeedbackContext context)
    {
        if (Effect is null) return;
        if (context.HasPoint && MoveToPoint) Effect.Transform.Position = context.Point;
        Effect.Play();
    }

    protected internal override void Stop() => Effect?.Stop();
}
