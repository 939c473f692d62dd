using System.Numerics;

namespace Engine.Tweening;

/// <summary>Makes tweens and sequences on the running loop and finds them by target or id.</summary>
public static class Tweens
{
    /// <summary>The ease a new tween gets.</summary>
    public static Ease DefaultEase { get; set; } = Ease.Linear;

    internal static T Register<T>(T tween) where T : Tween
    {
        TweenRunner.Current.Add(tween);
        return tween;
    }

    public static FloatTweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new FloatTweener(getter, setter, end, duration));

    public static Vector2Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Vector2Tweener(getter, setter, end, duration));

    public static Vector3Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Vector3Tweener(getter, setter, end, duration));

    public static ColorTweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ColorTweener(getter, setter, end, duration));

    /// <summary>A value counter: <paramref name="onStep"/> receives the value at every step.</summary>
    public static FloatTweener Value(float from, float to, float duration, Action<float> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        var t = new FloatTweener(null, onStep, to, duration);
        t.From(from);
        return Register(t);
    }

    /// <summary>An integer counter: <paramref name="onStep"/> receives the rounded-down value at every step.</summary>
    public static FloatTweener Count(int from, int to, float duration, Action<int> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        return Value(from, to, duration, v => onStep(from <= to ? (int)MathF.Floor(v + 1e-4f) : (int)MathF.Ceiling(v - 1e-4f)));
    }

    /// <summary>A tween that only waits.</summary>
    public static FloatTweener Delay(float seconds) => Value(0f, 1f, seconds, static _ => { });

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every live tween with this target (and completes it first when asked); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEach(target, null, complete ? static t => t.Kill(true) : static t => t.Kill());
    }

    public static int KillById(string id, bool complete = false) =>
        ForEach(null, id, complete ? static t => t.Kill(true) : static t => t.Kill());

    public static int Complete(object target) => ForEach(target, null, static t => t.Complete());

    public static int KillAll() => ForEach(null, null, static t => t.Kill());

    public static bool IsTweening(object target)
    {
        var list = new List<Tween>();
        TweenRunner.Existing?.Collect(target, null, list);
        foreach (var t in list) if (t.IsPlaying) return true;
        return false;
    }

    /// <summary>Tweens driven by the running loop (not counting those inside sequences).</summary>
    public static int ActiveCount => TweenRunner.Existing?.Count ?? 0;

    static int ForEach(object? target, string? id, Action<Tween> action)
    {
        var runner = TweenRunner.Existing;
        if (runner is null) return 0;
        var list = new List<Tween>();
        runner.Collect(target, id, list);
        foreach (var t in list) action(t);
        return list.Count;
    }
}
