/*
 * Moves one coin through a chain of routines. Init starts BounceFlight, which runs Spin at the
 * target and then calls MoveToCounter; CounterFlight carries the coin to the screen corner, and
 * EndMovement reports and destroys it. The stages share _startPos, which is set anew as each
 * flight begins.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// One coin of a burst: bounces from where it was made to its target, spins there, then flies to the bottom-left
/// corner of the screen and destroys itself. Tumble and spin speeds are per frame.
/// </summary>
public class Coin : Component
{
    const float BounceRestartTime = 0.36f;
    const float SpinTime = 1f;
    const float CounterFlightTime = 0.5f;

    /// <summary>
    /// Raised once the flight to the corner is over, just before the coin is destroyed.
    /// </summary>
    public event Action? OnEndOfMovement;

    [TemplateField] public float _flyTime = 1f;
    [TemplateField] public float _minHeigth = 0.8f;
    [TemplateField] public float _maxHeigth = 1.2f;
    [TemplateField] public float _minBounce = 0.2f;
    [TemplateField] public float _maxBounce = 0.66f;
    /// <summary>
    /// Range for the tumble: drawn anew each frame while bouncing, but once for the whole flight to
    /// the corner.
    /// </summary>
    [TemplateField] public float _minSpeed = 1f;
    [TemplateField] public float _maxSpeed = 10f;
    [TemplateField] public float _rotateSpeed = 3f;
    [TemplateField] public SceneObject? _shadow;
    [TemplateField] public Vector3 _startPos;
    [TemplateField] public float _timeScale = 5f;

    protected override void OnWake() => FlipShadow();

    public void Init(Vector3 target)
    {
        _startPos = Transform.Position;
        float height = Rng.Range(_minHeigth, _maxHeigth);
        StartRoutine(BounceFlight(target, height));
    }

    public void MoveToCounter()
    {
        _startPos = Transform.Position;
        StartRoutine(CounterFlight());
        StartRoutine(FallTimeWait());
    }

    public float GetTimeForFly(Vector3 currentPosition) => currentPosition.Y * 0.5f * 2f / Physics.Gravity.Y;

    /// <summary>
    /// Toggles rather than sets: the call on wake inverts the template's state and the one in Spin
    /// restores it.
    /// </summary>
    void FlipShadow()
    {
        if (_shadow is not null && _shadow.IsAlive()) _shadow.SetActive(!_shadow.ActiveSelf);
    }

    IEnumerator BounceFlight(Vector3 target, float height)
    {
        float t = 0f;
        float bounce = Rng.Range(_minBounce, _maxBounce);
        while (t < _flyTime)
        {
            // The second half of the flight restarts from above the target, so the bounce ease reads as hops there.
            if (t >= BounceRestartTime) _startPos = target + Mathx.Up * bounce;
            float e = Easing.Evaluate(Ease.OutBounce, t / _flyTime);
            // The control point lies above the middle, but the path reaches only part of that
            // height: with start and target at 0 and height 1, the top is 0.5.
            var control = new Vector3((_startPos.X + target.X) * 0.5f, _startPos.Y + height, (_startPos.Z + target.Z) * 0.5f);
            Transform.Position = Bezier(_startPos, control, target, e);
            Transform.Rotate(Mathx.Right, Rng.Range(_minSpeed, _maxSpeed), Space.Self);
            yield return null;
            t += Engine.Time.DeltaTime;
        }
        // The last step of the loop falls short of _flyTime, so the coin is put exactly on the
        // target.
        Transform.Position = target;
        yield return Spin();
        MoveToCounter();
    }

    IEnumerator Spin()
    {
        FlipShadow();
        Transform.Rotation = Mathx.AngleAxis(90f, Mathx.Right);
        float elapsed = 0f;
        while (elapsed < SpinTime)
        {
            Transform.Rotate(Mathx.Forward, _rotateSpeed, Space.Self);
            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }
    }

    IEnumerator CounterFlight()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            // Without a camera there is no corner to fly to, yet the coin still reports its end,
            // so a listener is not left waiting.
            EndMovement();
            yield break;
        }
        var start = camera.WorldToViewportPoint(_startPos);
        // The viewport's depth is along the view axis, so the flight starts exactly where the coin is.
        float depth = start.Z;
        float speed = Rng.Range(_minSpeed, _maxSpeed);
        yield return Tween.Progress(CounterFlightTime, k =>
        {
            if (!camera.IsAlive()) return;
            // Both ends are converted back to world space at each step, so the coin keeps heading
            // for the corner while the camera moves.
            var from = camera.ViewportToWorldPoint(new Vector3(start.X, start.Y, depth));
            var to = camera.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
            Transform.Position = Vector3.Lerp(from, to, Mathx.Clamp01(Easing.Evaluate(Ease.InOutQuad, k)));
            Transform.Rotate(Mathx.Right, speed, Space.Self);
        });
        EndMovement();
    }

    IEnumerator FallTimeWait()
    {
        yield return Wait.Seconds(GetTimeForFly(_startPos) * 0.5f / _timeScale);
    }

    void EndMovement()
    {
        OnEndOfMovement?.Invoke();
        Destroy(SceneObject);
    }

    static Vector3 Bezier(Vector3 start, Vector3 control, Vector3 end, float e)
    {
        // Quadratic Bezier: e = 0 gives start, e = 1 gives end, and e = 0.5 weighs the three
        // points 0.25, 0.5 and 0.25.
        float u = 1f - e;
        return u * u * start + 2f * e * u * control + e * e * end;
    }
}
