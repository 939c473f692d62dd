namespace Engine.CameraRig;

/// <summary>How a brain moves from one live camera to the next.</summary>
public enum CameraBlendStyle { Cut, Linear, EaseInOut, EaseIn, EaseOut }

/// <summary>A blend setting: a curve and its length in seconds of real time.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Seconds)
{
    public bool IsCut => Style == CameraBlendStyle.Cut || !(Seconds > 0f);

    /// <summary>The weight of the new camera at <paramref name="t"/> (0..1) through the blend.</summary>
    public float Weight(float t)
    {
        t = Mathx.Clamp01(t);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            _ => 1f,
        };
    }
}

/// <summary>A running blend: from the pose the brain showed when it began, to a live virtual camera.</summary>
public sealed class CameraBlend
{
    internal CameraState FromState;

    public VirtualCamera? From { get; internal set; }
    public VirtualCamera To { get; internal set; } = null!;
    public CameraBlendDefinition Definition { get; internal set; }
    /// <summary>Length in seconds.</summary>
    public float Duration => Definition.Seconds;
    /// <summary>Real seconds since the blend began.</summary>
    public float Elapsed { get; internal set; }
    public bool IsComplete => Elapsed >= Duration - 1e-5f;
    public float Weight => Definition.Weight(Duration > 0f ? Elapsed / Duration : 1f);

    internal CameraState Evaluate(in CameraState to) => CameraState.Lerp(FromState, to, Weight);
}
