using System.Numerics;

namespace Engine.Feedback;

/// <summary>
/// Punches a transform's scale (the player's own when none is set): it swings by <see cref="Punch"/> times the
/// intensity, <see cref="Vibrato"/> half-swings fading out over the duration, then rests at the scale it had.
/// </summary>
public sealed class ScalePunchFeedback : FeedbackEntry
{
    [TemplateField] public Transform? Target;
    [TemplateField] public Vector3 Punch = new(0.2f, 0.2f, 0.2f);
    [TemplateField] public float PunchSeconds = 0.3f;
    [TemplateField] public int Vibrato = 3;

    Transform? _target;
    Vector3 _rest, _amount;

    public override float Duration => PunchSeconds;

    protected internal override void Play(in FeedbackContext context)
    {
        var target = Target.OrNull() ?? context.Player.Transform;
        // A punch over a punch keeps the scale from before the first.
        if (!Running || target != _target) _rest = target.LocalScale;
        _target = target;
        _amount = Punch * context.Intensity;
    }

    protected internal override void Update(float elapsed)
    {
        if (!_target.IsAlive() || !(PunchSeconds > 0f)) return;
        float u = Mathx.Clamp01(elapsed / PunchSeconds);
        _target!.LocalScale = _rest + _amount * (MathF.Sin(MathF.PI * Math.Max(1, Vibrato) * u) * (1f - u));
    }

    protected internal override void Finish() => Rest();
    protected internal override void Stop() => Rest();

    void Rest()
    {
        if (_target.IsAlive()) _target!.LocalScale = _rest;
    }
}
