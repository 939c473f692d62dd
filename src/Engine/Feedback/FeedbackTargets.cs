namespace Engine.Feedback;

/// <summary>An effect a feedback can start and stop (a particle emitter).</summary>
public interface IPlayableEffect
{
    Transform Transform { get; }
    void Play();
    /// <summary>Stops emitting; what is already out finishes.</summary>
    void Stop();
}

/// <summary>The parameters of an animation controller that a feedback can set.</summary>
public interface IAnimatorParameters
{
    void SetTrigger(string name);
    void SetBool(string name, bool value);
    void SetInteger(string name, int value);
    void SetFloat(string name, float value);
}
