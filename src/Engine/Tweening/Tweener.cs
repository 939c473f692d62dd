/*
 * Moves one value of type T from a start to an end, leaving the type's arithmetic to Lerp and Add
 * in the sealed classes. Tween.Goto calls Begin once, on the first step, and each step then
 * reaches Apply, which hands the blended value to the setter. SetRelative and From are only read
 * in Begin, so they must be called before that step.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>A tween of one value read through a getter at its start and written through a setter at each step.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    /// <summary>
    /// When null, the start is the From value, or default(T) without one.
    /// </summary>
    readonly Func<T>? _get;
    protected readonly Action<T> Setter;
    T _from;
    bool _hasFrom, _relative;
    /// <summary>
    /// With SetRelative, EndValue holds the offset until Begin turns it into the absolute end.
    /// </summary>
    protected T StartValue, EndValue;

    protected Tweener(Func<T>? get, Action<T> set, T end, float duration)
    {
        _get = get;
        Setter = set;
        EndValue = end;
        // At zero duration Eased returns 1, so the first step sets the end value and completes.
        Duration = MathF.Max(0f, duration);
    }

    public T Start => StartValue;
    public T End => EndValue;

    /// <summary>The end value counts from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true) { _relative = relative; return this; }

    /// <summary>Starts from <paramref name="value"/> instead of the value read at the start.</summary>
    public Tweener<T> From(T value) { _from = value; _hasFrom = true; return this; }

    protected override void Begin()
    {
        StartValue = _hasFrom || _get is null ? _from : _get();
        // Needs StartValue first: start 3 and offset 2 give end 5. Restart leaves Started set, so
        // the offset isn't added twice.
        if (_relative) EndValue = Add(StartValue, EndValue);
    }

    internal override void Apply(float eased) => Setter(Lerp(StartValue, EndValue, eased));

    /// <summary>
    /// Overshooting eases take t outside 0 to 1, so implementations shouldn't assume that range.
    /// </summary>
    protected abstract T Lerp(T a, T b, float t);
    protected abstract T Add(T a, T b);
}

public sealed class FloatTweener(Func<float>? get, Action<float> set, float end, float duration) : Tweener<float>(get, set, end, duration)
{
    /// <summary>
    /// Same formula as Lerp, written out to skip the virtual call; change both together.
    /// </summary>
    internal override void Apply(float eased) => Setter(StartValue + (EndValue - StartValue) * eased);

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
}

public sealed class Vector2Tweener(Func<Vector2>? get, Action<Vector2> set, Vector2 end, float duration) : Tweener<Vector2>(get, set, end, duration)
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

public sealed class Vector3Tweener(Func<Vector3>? get, Action<Vector3> set, Vector3 end, float duration) : Tweener<Vector3>(get, set, end, duration)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

public sealed class ColorTweener(Func<Color>? get, Action<Color> set, Color end, float duration) : Tweener<Color>(get, set, end, duration)
{
    protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    /// <summary>
    /// Alpha adds too, so an offset with alpha 0 keeps the start's alpha.
    /// </summary>
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>The shortest turn between two rotations.</summary>
public sealed class QuaternionTweener(Func<Quaternion>? get, Action<Quaternion> set, Quaternion end, float duration) : Tweener<Quaternion>(get, set, end, duration)
{
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    /// <summary>
    /// The product applies b first, then a, so a relative turn is about the start rotation's own
    /// axes.
    /// </summary>
    protected override Quaternion Add(Quaternion a, Quaternion b) => a * b;
}
