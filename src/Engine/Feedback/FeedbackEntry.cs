using System.Numerics;

namespace Engine.Feedback;

/// <summary>How a sequence was played: at a point (or at the player's own place) and how strongly.</summary>
public readonly record struct FeedbackContext(FeedbackPlayer Player, Vector3 Point, bool HasPoint, float Intensity);

/// <summary>
/// One typed step of a <see cref="FeedbackPlayer"/>. It starts <see cref="Delay"/> seconds after the entry before it
/// started (the first counts from the play), so entries always run in list order. An entry with a
/// <see cref="Duration"/> stays running for that long and is updated each frame.
/// </summary>
public abstract class FeedbackEntry
{
    [TemplateField] public string Label = "";
    [TemplateField] public bool Active = true;
    [TemplateField] public float Delay;

    internal bool Started, Running;
    internal float Elapsed;

    /// <summary>Seconds the entry keeps running after it starts; 0 for an instant entry.</summary>
    public virtual float Duration => 0f;

    protected internal abstract void Play(in FeedbackContext context);

    /// <summary>The sequence was stopped after this entry had started.</summary>
    protected internal virtual void Stop() { }

    /// <summary>Each frame while running, with the seconds since the start.</summary>
    protected internal virtual void Update(float elapsed) { }

    /// <summary>The running time is over (not called when stopped before).</summary>
    protected internal virtual void Finish() { }

    public override string ToString() => Label.Length > 0 ? Label : GetType().Name;
}
