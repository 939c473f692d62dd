/*
 * Builds one looping sequence at start, which waits, grows the object to scaleSize and shrinks it
 * back to a scale of one. The wait is part of the loop, so it recurs before every pulse.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>An endless pulse of the object's scale; runs while game time is frozen.</summary>
public class UiEffectPulse : Component
{
    [TemplateField] public float scaleSize = 1.1f;
    [TemplateField] public float scaleTime = 1f;
    [TemplateField] public float scaleDelay;
    [TemplateField] public Ease easing = Ease.Linear;

    protected override void OnStart()
    {
        // scaleTime covers both directions: 1 second gives 0.5 up and 0.5 down.
        float half = scaleTime * 0.5f;
        Tweens.Sequence()
            .AppendInterval(scaleDelay)
            .Append(Transform.ScaleTo(Vector3.One * scaleSize, half))
            .Append(Transform.ScaleTo(Vector3.One, half))
            .SetLoops(-1)
            .SetEase(easing)
            .SetUnscaled()
            .SetLink(SceneObject);
    }
}
