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
    bool _alphasTaken;

    /// <summary>Kept by its shooter for the next shot: a finished trail goes inactive instead of being destroyed.</summary>
    public bool Reused { get; set; }

    /// <summary>Whether the trail has faded out and waits inactive for its next shot.</summary>
    public bool Waiting => Reused && !SceneObject.ActiveSelf && _timer is { IsCompleted: true };

    public void Init(Vector3 target, Vector3 startPoint)
    {
        Transform.Position = startPoint;
        if (_trail is not null)
        {
            // The colours' own alphas, taken once: a reused trail's colours are faded from its last shot.
            if (!_alphasTaken)
            {
                _firstAlpha = _trail.StartColor.A;
                _secondAlpha = _trail.EndColor.A;
                _alphasTaken = true;
            }
            _trail.Start = Vector3.Zero;
            _trail.End = _trail.Transform.InverseTransformPoint(target);
            _trail.StartColor.A = _firstAlpha;
            _trail.EndColor.A = _secondAlpha;
        }
        if (_timer is null) _timer = new Timer(_lifeTime);
        else _timer.Reset(_lifeTime);
    }

    protected override void OnUpdate()
    {
        if (_timer is null) return;
        if (_timer.IsCompleted)
        {
            if (!Reused)
            {
                Destroy(SceneObject);
            }
            else
            {
                SceneObject.SetActive(false);
                return;
            }
        }
        float fade = 1f - Mathx.Clamp01(_timer.Progress);
        if (_trail is not null)
        {
            _trail.StartColor.A = _firstAlpha * fade;
            _trail.EndColor.A = _secondAlpha * fade;
        }
        _timer.Tick(Time.DeltaTime);
    }
}
