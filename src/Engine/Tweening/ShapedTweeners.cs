using System.Numerics;

namespace Engine.Tweening;

/// <summary>Jumps from the start point to <see cref="EndPoint"/>: the path eases straight there while the height adds
/// <see cref="Power"/> × 4f(1 − f) for each of the jumps (f the progress within one jump).</summary>
public sealed class JumpTweener : Tween
{
    readonly Func<Vector3> _get;
    readonly Action<Vector3> _set;
    Vector3 _start;

    public Vector3 EndPoint { get; }
    public float Power { get; }
    public int Jumps { get; }

    internal JumpTweener(Func<Vector3> get, Action<Vector3> set, Vector3 end, float power, int jumps, float duration)
    {
        _get = get;
        _set = set;
        EndPoint = end;
        Power = power;
        Jumps = Math.Max(1, jumps);
        Duration = MathF.Max(0f, duration);
    }

    protected override void Begin() => _start = _get();

    internal override void Apply(float e)
    {
        _set(Vector3.Lerp(_start, EndPoint, e) + new Vector3(0f, Power * Arc(e, Jumps), 0f));
    }

    /// <summary>Height of the jump arcs at eased progress <paramref name="e"/>, 0 at each landing and 1 at each top.</summary>
    public static float Arc(float e, int jumps)
    {
        if (e <= 0f || e >= 1f) return 0f;
        float f = e * jumps;
        f -= MathF.Floor(f);
        return 4f * f * (1f - f);
    }
}

/// <summary>Turns a rotation by an angle about an axis, beyond 360 degrees when asked: about local axes (after the
/// start rotation) or world axes (before it).</summary>
public sealed class AxisRotateTweener : Tween
{
    readonly Func<Quaternion> _get;
    readonly Action<Quaternion> _set;
    readonly Vector3 _axis;
    readonly float _degrees;
    readonly Space _space;
    Quaternion _start;

    internal AxisRotateTweener(Func<Quaternion> get, Action<Quaternion> set, Vector3 axis, float degrees, Space space, float duration)
    {
        _get = get;
        _set = set;
        _axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Mathx.Up;
        _degrees = degrees;
        _space = space;
        Duration = MathF.Max(0f, duration);
    }

    protected override void Begin() => _start = _get();

    internal override void Apply(float eased)
    {
        var delta = Mathx.AngleAxis(_degrees * eased, _axis);
        _set(_space == Space.Self ? _start * delta : delta * _start);
    }
}

/// <summary>Interpolates Euler angles (z, x, y order) from the start angles to the end angles, so (0, 0, 360) is a full turn.</summary>
public sealed class EulerTweener : Tween
{
    readonly Func<Vector3> _get;
    readonly Action<Vector3> _set;
    Vector3 _start, _end;
    readonly bool _relative;

    internal EulerTweener(Func<Vector3> get, Action<Vector3> set, Vector3 end, bool relative, float duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _relative = relative;
        Duration = MathF.Max(0f, duration);
    }

    protected override void Begin()
    {
        _start = _get();
        if (_relative) _end += _start;
    }

    internal override void Apply(float eased) => _set(Vector3.Lerp(_start, _end, eased));
}

/// <summary>A punch: the value swings out by <c>punch</c> and back with a decaying oscillation, ending where it began.
/// <c>vibrato</c> is the number of swings, <c>elasticity</c> (0..1) how far each swing goes past the start.</summary>
public sealed class PunchTweener : Tween
{
    readonly Func<Vector3> _get;
    readonly Action<Vector3> _set;
    readonly Vector3 _punch;
    readonly int _vibrato;
    readonly float _elasticity;
    Vector3 _start;

    internal PunchTweener(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _get = get;
        _set = set;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Duration = MathF.Max(0f, duration);
    }

    protected override void Begin() => _start = _get();

    internal override void Apply(float t)
    {
        _set(_start + _punch * Offset(t, _vibrato, _elasticity));
    }

    /// <summary>The punch's factor at progress t: 0 at both ends, 1 at the first peak.</summary>
    public static float Offset(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float swing = MathF.Sin(t * vibrato * MathF.PI);
        if (swing < 0f) swing *= elasticity;
        return swing * (1f - t);
    }
}

/// <summary>
/// A shake: the value visits a chain of random points around the start, <c>vibrato</c> per second, and returns to
/// the start at the end. Each point lies on the opposite side of the last one, turned by up to <c>randomness</c>
/// degrees; <c>strength</c> scales each axis; with fade-out the points shrink toward the end. Points come from
/// <see cref="Rng"/> when the shake starts.
/// </summary>
public sealed class ShakeTweener : Tween
{
    readonly Func<Vector3> _get;
    readonly Action<Vector3> _set;
    readonly Vector3 _strength;
    readonly int _vibrato;
    readonly float _randomness;
    readonly bool _snapping, _fadeOut;
    Vector3 _start;
    Vector3[] _points = [];

    internal ShakeTweener(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        _get = get;
        _set = set;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The offsets the shake passes through: zero, the random points, zero.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    protected override void Begin()
    {
        _start = _get();
        int n = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        _points = new Vector3[n + 2];
        float angle = Rng.Range(0f, 360f);
        for (int i = 0; i < n; i++)
        {
            float scale = _fadeOut ? (n - (float)i) / n : 1f;
            float r = angle * Mathx.Deg2Rad;
            var dir = new Vector3(MathF.Cos(r), MathF.Sin(r), MathF.Sin(2f * r));
            _points[i + 1] = dir * _strength * scale;
            angle += 180f + Rng.Range(-_randomness, _randomness);
        }
    }

    internal override void Apply(float eased)
    {
        if (_points.Length == 0) return;
        int segments = _points.Length - 1;
        float t = eased * segments;
        int i = Math.Clamp((int)t, 0, segments - 1);
        var v = _start + Vector3.Lerp(_points[i], _points[i + 1], t - i);
        if (_snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _set(v);
    }
}
