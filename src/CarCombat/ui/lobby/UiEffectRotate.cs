using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>An endless full turn about the object's forward axis; runs while game time is frozen.</summary>
public class UiEffectRotate : Component
{
    [TemplateField] public float loopTime = 1f;
    [TemplateField] public float loopDelay;
    [TemplateField] public Ease easing = Ease.Linear;

    protected override void OnStart()
    {
        Tweens.Sequence()
            .AppendInterval(loopDelay)
            .Append(Transform.RotateBy(Vector3.UnitZ, 360f, loopTime))
            .SetLoops(-1)
            .SetEase(easing)
            .SetUnscaled()
            .SetLink(SceneObject);
    }
}
