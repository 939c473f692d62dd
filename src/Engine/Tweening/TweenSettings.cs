namespace Engine.Tweening;

/// <summary>Fluent settings that keep the tween's own type, so calls chain in any order.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = type;
        return t;
    }

    /// <summary>Runs on the unscaled clock, so it plays while game time is frozen.</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.Unscaled = unscaled; return t; }
    /// <summary>Off: the tween stays alive at its end for <see cref="Tween.Restart"/>.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.AutoKill = autoKill; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = MathF.Max(0f, seconds); return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    public static T SetId<T>(this T t, string? id) where T : Tween { t.Id = id; return t; }
    /// <summary>Kills the tween when <paramref name="obj"/> is destroyed.</summary>
    public static T SetLink<T>(this T t, SceneObject? obj) where T : Tween { t.Link = obj; return t; }
    public static T OnCompleted<T>(this T t, Action callback) where T : Tween { t.OnComplete += callback; return t; }
    public static T OnStarted<T>(this T t, Action callback) where T : Tween { t.OnStart += callback; return t; }
    public static T OnUpdated<T>(this T t, Action callback) where T : Tween { t.OnUpdate += callback; return t; }
    public static T OnKilled<T>(this T t, Action callback) where T : Tween { t.OnKill += callback; return t; }
    public static T OnStepCompleted<T>(this T t, Action callback) where T : Tween { t.OnStepComplete += callback; return t; }
    /// <summary>Created playing by default; this keeps it paused until <see cref="Tween.Play"/>.</summary>
    public static T Paused<T>(this T t) where T : Tween { t.Pause(); return t; }
}
