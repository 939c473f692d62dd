using System.Collections;

/// <summary>Progress routines: report 0, per-frame fractions and a final 1 over a span of scaled time.</summary>
public static class Tween
{
    /// <summary>
    /// A routine for the caller to start on one of its components. Scaled time drives it, so it
    /// stands still while the time scale is 0; stopping the routine ends it without the final call.
    /// </summary>
    public static IEnumerator Progress(float time, Action<float> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        return Run(time, update);
    }

    static IEnumerator Run(float time, Action<float> update)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            update(elapsed / time);
            elapsed += Engine.Time.DeltaTime;
            yield return null;
        }
        update(1f);
    }
}
