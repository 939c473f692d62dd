/*
 * Init places the line and starts a timer; OnUpdate dims both ends with the timer's progress and
 * finally destroys the object.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>A shot line from the muzzle to the target that fades out over its life.</summary>
public class ShootTrail : Component
{
    [TemplateField] public LineRenderer? _trail;
    [TemplateField] public float _lifeTime = 0.2f;
    Timer? _timer;
    float _firstAlpha;
    float _secondAlpha;

    public void Init(Vector3 target, Vector3 startPoint)
    {
        // Must come before End is computed, because the target is converted into the trail's local
        // space.
        Transform.Position = startPoint;
        if (_trail is not null)
        {
            _trail.Start = Vector3.Zero;
            // The starting alphas are kept so each fade is taken from them and does not compound:
            // 0.8 at half life gives 0.4.
            _firstAlpha = _trail.StartColor.A;
            _trail.End = _trail.Transform.InverseTransformPoint(target);
            _secondAlpha = _trail.EndColor.A;
        }
        _timer = new Timer(_lifeTime);
    }

    protected override void OnUpdate()
    {
        if (_timer is null) return;
        // Checked before the tick, so the object goes on the update after the one that used up the
        // time.
        if (_timer.IsCompleted) Destroy(SceneObject);
        float fade = 1f - Mathx.Clamp01(_timer.Progress);
        if (_trail is not null)
        {
            _trail.StartColor.A = _firstAlpha * fade;
            _trail.EndColor.A = _secondAlpha * fade;
        }
        _timer.Tick(Time.DeltaTime);
    }
}
