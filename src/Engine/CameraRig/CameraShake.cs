using System.Numerics;

namespace Engine.CameraRig;

/// <summary>A shake to apply to the cameras: strength in world units and degrees, speed, and how long it fades over.</summary>
public readonly record struct ShakeImpulse(float Amplitude, float AngularAmplitude, float Frequency, float Duration);

/// <summary>
/// Receives shake impulses (<see cref="Emit"/>) and turns them into a fading jitter that the camera brain on the
/// same object adds on top of its pose. Shakes run in real time, so they die out also while game time is frozen.
/// </summary>
public sealed class CameraShake : Component
{
    const int MaxImpulses = 8;

    struct Active
    {
        public ShakeImpulse Impulse;
        public float Elapsed;
        public float Phase;
    }

    [TemplateField] public float Gain = 1f;

    readonly Active[] _active = new Active[MaxImpulses];
    int _count;
    int _seed;

    public bool IsShaking => _count > 0;

    /// <summary>Sends an impulse to every enabled shake listener.</summary>
    public static void Emit(in ShakeImpulse impulse)
    {
        var shakes = CameraRigState.Of(EngineLoop.Current).Shakes;
        for (int i = 0; i < shakes.Count; i++) shakes[i].Add(impulse);
    }

    public void Add(in ShakeImpulse impulse)
    {
        if (!(impulse.Duration > 0f)) return;
        // When full, the impulse that has run longest gives way.
        int slot = _count < MaxImpulses ? _count++ : Oldest();
        _active[slot] = new Active { Impulse = impulse, Phase = 17.3f * ++_seed };
    }

    public void Clear() => _count = 0;

    int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < _count; i++)
            if (_active[i].Elapsed > _active[oldest].Elapsed) oldest = i;
        return oldest;
    }

    protected internal override void OnEnable() => CameraRigState.Of(EngineLoop.Current).Shakes.Add(this);

    protected internal override void OnDisable()
    {
        CameraRigState.Of(EngineLoop.Current).Shakes.Remove(this);
        _count = 0;
    }

    /// <summary>Advances the shakes by <paramref name="dt"/> real seconds and gives their summed offsets.</summary>
    internal void Sample(float dt, out Vector3 offset, out Vector3 eulerOffset)
    {
        offset = Vector3.Zero;
        eulerOffset = Vector3.Zero;
        for (int i = 0; i < _count;)
        {
            ref var a = ref _active[i];
            a.Elapsed += dt;
            if (a.Elapsed >= a.Impulse.Duration)
            {
                _active[i] = _active[--_count];
                continue;
            }
            float fade = 1f - a.Elapsed / a.Impulse.Duration;
            float w = a.Elapsed * a.Impulse.Frequency * MathF.Tau;
            var n = new Vector3(MathF.Sin(w + a.Phase), MathF.Sin(w * 1.31f + a.Phase * 2.1f), MathF.Sin(w * 0.87f + a.Phase * 3.7f));
            offset += n * (a.Impulse.Amplitude * fade * Gain);
            eulerOffset += new Vector3(n.Y, n.Z, n.X) * (a.Impulse.AngularAmplitude * fade * Gain);
            i++;
        }
    }
}
