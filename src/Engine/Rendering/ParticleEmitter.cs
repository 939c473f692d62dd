using System.Numerics;
using Engine.Feedback;

namespace Engine.Rendering;

public enum EmitterShape { Point, Sphere, Cone }

/// <summary>One burst of an emitter: <see cref="Count"/> particles <see cref="Time"/> seconds into each cycle.</summary>
public sealed class ParticleBurst
{
    [TemplateField] public float Time;
    [TemplateField] public int Count = 10;
}

/// <summary>The emission settings of an emitter, held by reference so a caller can keep it and change the rate each frame.</summary>
public sealed class ParticleEmission
{
    [TemplateField] public bool Enabled = true;
    /// <summary>Particles per second of game time; may change at any time.</summary>
    [TemplateField] public float RateOverTime = 10f;
    [TemplateField] public List<ParticleBurst> Bursts = new();
}

/// <summary>
/// Billboard particles simulated in game time. <see cref="Play"/> starts emitting (a new cycle, from the next update), <see cref="Stop"/>
/// stops emitting and lets the particles already out live their lives; with <see cref="PlayOnEnable"/> the effect
/// plays whenever its object becomes active. Child emitters play and stop with it.
/// </summary>
public sealed class ParticleEmitter : Renderer, IPlayableEffect
{
    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
    }

    static uint _seeds = 0x9E3779B9u;

    [TemplateField] public bool PlayOnEnable = true;
    [TemplateField] public bool Looping = true;
    [TemplateField] public float Duration = 5f;
    [TemplateField] public int MaxParticles = 500;
    [TemplateField] public Vector2 StartLifetime = new(1f, 1.5f);
    [TemplateField] public Vector2 StartSpeed = new(1f, 2f);
    [TemplateField] public Vector2 StartSize = new(0.3f, 0.5f);
    [TemplateField] public float EndSizeMultiplier = 1f;
    [TemplateField] public Color StartColor = Color.White;
    [TemplateField] public Color EndColor = new(1, 1, 1, 0);
    [TemplateField] public float GravityModifier;
    /// <summary>Velocity lost per second, as a fraction.</summary>
    [TemplateField] public float Drag;
    [TemplateField] public EmitterShape Shape = EmitterShape.Cone;
    [TemplateField] public float ShapeAngle = 25f;
    [TemplateField] public float ShapeRadius = 0.1f;
    /// <summary>Particles stay where they were emitted when the emitter moves (else they move with it).</summary>
    [TemplateField] public bool WorldSpace = true;
    [TemplateField] public ParticleEmission Emission { get; set; } = new();
    /// <summary>
    /// One-shot effects made at run time: once played and finished (this emitter and those below it), the object
    /// destroys itself.
    /// </summary>
    [TemplateField] public bool DestroyWhenDone;

    /// <summary>The root of the pooled one-shot effect this emitter is part of (see <see cref="EffectPool"/>); null when not pooled.</summary>
    internal ParticleEmitter? PoolRoot;
    /// <summary>On a pooled effect's root: the template it was copied from.</summary>
    internal ParticleEmitter? PoolTemplate;

    Particle[] _particles = Array.Empty<Particle>();
    int _count, _nextBurst;
    bool _played;
    float _cycleTime, _rateCarry;
    bool _emitting;
    uint _rng = NextSeed();

    public int ParticleCount => _count;
    public bool IsEmitting => _emitting;
    /// <summary>Emitting, or still showing particles.</summary>
    public bool IsPlaying => _emitting || _count > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    internal override bool IsBlended => true;

    static uint NextSeed() => _seeds = _seeds * 1664525u + 1013904223u | 1u;

    // The particle store is made while the effect is set up (a level loading, a copy built ahead), not at its first
    // emission in play.
    internal override void OnCopied() => ReserveParticles();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ReserveParticles();
        if (PlayOnEnable) PlaySelf();
    }

    void ReserveParticles()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length < max) Array.Resize(ref _particles, max);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _emitting = false;
        _count = 0;
    }

    // Effects play and stop in play; one list found again each time keeps that free of allocations (main thread only).
    static readonly List<ParticleEmitter> Scratch = new();

    public void Play()
    {
        Scratch.Clear();
        SceneObject.GetComponentsInChildren(Scratch);
        for (int i = 0; i < Scratch.Count; i++) Scratch[i].PlaySelf();
        Scratch.Clear();
    }

    public void Stop()
    {
        Scratch.Clear();
        SceneObject.GetComponentsInChildren(Scratch, includeInactive: true);
        for (int i = 0; i < Scratch.Count; i++) Scratch[i]._emitting = false;
        Scratch.Clear();
    }

    /// <summary>Stops emitting and removes every particle at once.</summary>
    public void Clear()
    {
        Scratch.Clear();
        SceneObject.GetComponentsInChildren(Scratch, includeInactive: true);
        for (int i = 0; i < Scratch.Count; i++)
        {
            Scratch[i]._emitting = false;
            Scratch[i]._count = 0;
        }
        Scratch.Clear();
    }

    // The first update emits the cycle's opening bursts, so an effect made and stopped (or made and played)
    // within one frame gives no burst, or exactly one.
    void PlaySelf()
    {
        _played = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _nextBurst = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void OnDestroy()
    {
        if (PoolRoot == this || EffectPool.IsTemplate(this)) EffectPool.Sweep();
    }

    protected internal override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        // A burst, or the last particles of an emitter that stopped, move toward an end; an endless emitter does not.
        if ((_count > 0 || _emitting) && !(Looping && _emitting)) Activity.ReportCurrent();
        Simulate(dt);
        if (!_emitting)
        {
            if (DestroyWhenDone && _played && _count == 0 && !Looping && !ChildPlaying(Transform))
            {
                // A pooled effect goes back whole when its root is done; its parts wait with it.
                if (PoolRoot is null) Destroy(SceneObject);
                else if (PoolRoot == this) EffectPool.Return(this);
            }
            return;
        }
        _cycleTime += dt;
        var emission = Emission;
        if (emission.Enabled && emission.RateOverTime > 0f)
        {
            _rateCarry += emission.RateOverTime * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
        }
        EmitDueBursts();
        if (_cycleTime < Duration) return;
        if (!Looping)
        {
            _emitting = false;
            return;
        }
        _cycleTime -= MathF.Max(Duration, 1e-3f);
        _nextBurst = 0;
        EmitDueBursts();
    }

    static bool ChildPlaying(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<ParticleEmitter>() is { IsPlaying: true }) return true;
            if (ChildPlaying(child)) return true;
        }
        return false;
    }

    void EmitDueBursts()
    {
        var bursts = Emission.Bursts;
        if (!Emission.Enabled) return;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _cycleTime)
        {
            Emit(bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    void Simulate(float dt)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Spawn()
    {
        int max = Math.Max(0, MaxParticles);
        if (_count >= max) return;
        if (_particles.Length < max) Array.Resize(ref _particles, max);
        var t = Transform;
        Vector3 offset, dir;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                dir = RandomDirection();
                offset = dir * ShapeRadius * Random01();
                break;
            case EmitterShape.Cone:
            {
                float angle = ShapeAngle * (MathF.PI / 180f) * MathF.Sqrt(Random01());
                float turn = Random01() * MathF.Tau;
                dir = new Vector3(MathF.Sin(angle) * MathF.Cos(turn), MathF.Sin(angle) * MathF.Sin(turn), MathF.Cos(angle));
                offset = new Vector3(dir.X, dir.Y, 0) * ShapeRadius;
                break;
            }
            default:
                dir = Mathx.Forward;
                offset = Vector3.Zero;
                break;
        }
        var rot = t.Rotation;
        ref var p = ref _particles[_count++];
        p.Position = WorldSpace ? t.TransformPoint(offset) : offset;
        p.Velocity = (WorldSpace ? Vector3.Transform(dir, rot) : dir) * Range(StartSpeed);
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, Range(StartLifetime));
        p.Size = Range(StartSize);
    }

    float Random01()
    {
        // xorshift32: particles keep their own generator so effects never disturb the game's random sequence.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    float Range(Vector2 range) => range.X + (range.Y - range.X) * Random01();

    Vector3 RandomDirection()
    {
        float z = Random01() * 2f - 1f, a = Random01() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    internal override void Render(RenderContext context)
    {
        if (_count == 0) return;
        var right = context.CameraRight;
        var up = context.CameraUp;
        var tint = MaterialAt(0).Color;
        var texture = Materials.Length > 0 && Materials[0].Texture is not null ? Materials[0].Texture : GpuResources.SoftDisc;
        var toWorld = Transform.LocalToWorld;
        RenderContext.BeginQuads(texture);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float k = p.Age / p.Lifetime;
            float half = p.Size * Mathx.LerpUnclamped(1f, EndSizeMultiplier, k) * 0.5f;
            var c = (Color.LerpUnclamped(StartColor, EndColor, k) * tint).ToRaylib();
            var centre = WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
            var r = right * half;
            var u = up * half;
            RenderContext.Reserve(4);
            RenderContext.Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u, c, c, c, c);
        }
        RenderContext.End();
    }
}
