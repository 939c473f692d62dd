using System.Collections;
using Engine;

/// <summary>Changes the global time scale at once or in a ramp over real time, keeping the physics step proportional.</summary>
public class TimeController : Component
{
    public const float BaseFixedDeltaTime = 0.02f;
    public const float MinTimeScale = 0.001f;

    Routine? _changeRoutine;

    public bool IsChanging => _changeRoutine is { IsDone: false };

    public void ChangeTime(float timeScale, float changeTime)
    {
        if (_changeRoutine is { IsDone: false }) StopRoutine(_changeRoutine);
        _changeRoutine = null;
        float target = Math.Clamp(float.IsNaN(timeScale) ? 1f : timeScale, MinTimeScale, 1f);
        // A change at once needs no routine: it is what the routine's first step would do.
        if (!(changeTime > 0f))
        {
            Apply(target);
            return;
        }
        var routine = StartRoutine(Change(target, float.IsFinite(changeTime) ? changeTime : 0f));
        if (!routine.IsDone) _changeRoutine = routine;
    }

    /// <summary>Sets scale and physics step at once, unclamped; a scale of 0 stops the physics steps.</summary>
    public void SetTimeScale(float timeScale) => Apply(float.IsFinite(timeScale) ? Math.Max(0f, timeScale) : 1f);

    IEnumerator Change(float target, float duration)
    {
        float t = 0f;
        float start = Time.TimeScale;
        while (t < duration)
        {
            Apply(start + Math.Clamp(t / duration, 0f, 1f) * (target - start));
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        Apply(target);
        _changeRoutine = null;
    }

    static void Apply(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = scale * BaseFixedDeltaTime;
    }
}
