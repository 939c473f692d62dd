using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>The camera that films the coin counter's spinning coin into a texture.</summary>
public class CoinCamera : Component
{
    const float TurnTime = 0.6f;
    const float PunchTime = 0.4f;
    static readonly Vector3 Punch = new(0.5f);

    [TemplateField] public Transform? view;
    Sequence? _animation;

    /// <summary>The coin's spin and pulse, built once and replayed.</summary>
    public Sequence? Animation => _animation;

    protected override void OnStart()
    {
        if (view is null) return;
        _animation = Tweens.Sequence()
            .Append(view.RotateBy(Vector3.UnitY, 360f, TurnTime))
            .Join(view.PunchScale(Punch, PunchTime, 10, 1f))
            .SetAutoKill(false)
            .SetLink(SceneObject);
        // Built complete so nothing plays until the first restart.
        _animation.Complete();
    }

    public void RotateView() => _animation?.Restart();
}
