/*
 * Plays a coin's whole show as tween sequences linked to its scene object. Init starts an endless
 * spin and a main sequence of delay, optional jumps and a random wait, and builds the flight as a
 * second sequence. With autoMove the flight is the last part of the main sequence; otherwise it
 * stays paused until Move is called. The flight drives FlyToPlayer or FlyToCounter with t from 0
 * to 1 and then calls End, which destroys the coin, tells the counter and plays sound and effect.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>A won coin shown as an effect: spins, may jump, waits, then flies to the player's car or the coin counter and vanishes.</summary>
public class LootCoin : Component
{
    public enum MoveTarget { PLAYER = 0, COUNTER = 1 }

    const float DesignHeight = 0.6f;
    const float DestroyFxHeight = 0.3f;
    const float PlayerAimHeight = 0.5f;

    [TemplateField] public Transform? _design;
    [TemplateField] public float _rotateDuration = 1f;
    [TemplateField] public float _jumpDuration = 1f;
    [TemplateField] public float _waitDuration = 1f;
    [TemplateField] public float _counterMoveDuration = 1f;
    [TemplateField] public ParticleEmitter? _destroyFx;
    [TemplateField] public string _pickUpSound = "";

    Vector3 _startPos;
    Sequence? _move;
    Sequence? _main;
    Engine.Tweening.Tween? _spin;
    bool _ended;

    /// <summary>The counter a coin flying to the counter aims at; set by whoever makes the coin.</summary>
    public CoinsCounterWindow? Counter { get; set; }

    public bool IsFlying => _move is { IsPlaying: true };
    public bool HasEnded => _ended;

    public void Init(MoveTarget target, bool doJump, bool onGround, float delay, bool autoMove)
    {
        // Must be set before AppendJumps, which measures its landing points from it.
        _startPos = Transform.Position;
        if (onGround && _design is not null) _design.Position = new Vector3(_design.Position.X, GroundHeight() + DesignHeight, _design.Position.Z);
        Transform.LocalRotation = Mathx.AngleAxis(Rng.Range(0, 180), Mathx.Up);
        _spin = Transform.RotateBy(Mathx.Up, 180f, _rotateDuration, Space.Self).SetEase(Ease.Linear).SetLoops(-1).SetLink(SceneObject);

        var main = Tweens.Sequence().SetLink(SceneObject).Paused();
        main.AppendInterval(delay);
        if (doJump) AppendJumps(main);
        // With the default of 1 the wait lasts 0.5 to 1.5, so coins made together leave at
        // different times.
        main.AppendInterval(Rng.Range(0.5f * _waitDuration, 1.5f * _waitDuration));
        // The jumps have moved the coin by now; without this, FlyToPlayer would start from the
        // spawn point and the coin would snap back.
        main.AppendCallback(() => _startPos = Transform.Position);

        _move = BuildMove(target, onGround);
        if (autoMove) main.Append(_move);
        _main = main;
        main.Play();
    }

    float GroundHeight()
    {
        int ground = Layers.NameToLayer("Ground");
        var position = Transform.Position;
        // The ray starts one unit above the coin, so ground level with the coin is still hit.
        // Without the layer or a hit, the coin's own height counts as ground.
        if (ground >= 0 && Physics.Raycast(position + Mathx.Up, Mathx.Down, out var hit, float.PositiveInfinity, 1 << ground)) return hit.Point.Y;
        return position.Y;
    }

    /// <summary>
    /// Two hops in one random flat direction, the second longer in time but half as high. With r =
    /// 1 and p = 1.2 the coin lands 1 unit out, then 1.75 units out with power 0.6; at the default
    /// duration the hops take 0.5 and 1.
    /// </summary>
    void AppendJumps(Sequence seq)
    {
        var random = Rng.InsideUnitSphere * 0.5f;
        var d = Mathx.Normalized(new Vector3(random.X, 0f, random.Z));
        float r = Rng.Range(0.9f, 1.5f);
        float p = Rng.Range(1.2f, 1.4f);
        seq.Append(Transform.JumpTo(_startPos + d * r, p, 1, 0.5f * _jumpDuration).SetEase(Ease.Linear));
        seq.Append(Transform.JumpTo(_startPos + d * (r + 0.75f), 0.5f * p, 1, _jumpDuration).SetEase(Ease.OutBounce));
    }

    Sequence BuildMove(MoveTarget target, bool onGround)
    {
        // Chosen once, when the flight is built: a coin meant for the player goes to the counter
        // if there is no car at that moment.
        Action<float> step = target switch
        {
            MoveTarget.PLAYER when PlayerCar() is not null => FlyToPlayer,
            MoveTarget.PLAYER or MoveTarget.COUNTER => FlyToCounter,
            _ => throw new ArgumentOutOfRangeException(nameof(target)),
        };
        var move = Tweens.Sequence().SetLink(SceneObject).Paused();
        move.Append(Tweens.Value(0f, 1f, _counterMoveDuration, step).SetEase(Ease.Linear));
        // Takes back the height Init gave the design, within the first half of the flight, so the
        // visible coin is centred on the moving object again.
        if (onGround && _design is not null) move.Join(_design.LocalMoveTo(Vector3.Zero, _counterMoveDuration * 0.5f));
        move.AppendCallback(End);
        return move;
    }

    void FlyToPlayer(float t)
    {
        // Looked up at every step, so the coin follows a driving car: at t = 0.25 it is a quarter
        // of the way from its start to where the car is now.
        var car = PlayerCar();
        var goal = (car is null ? Vector3.Zero : car.Transform.Position) + Mathx.Up * PlayerAimHeight;
        Transform.Position = Vector3.Lerp(_startPos, goal, Mathx.Clamp01(t));
    }

    // Each step covers a growing share of the way left, so the coin lands exactly when t reaches 1.
    void FlyToCounter(float t)
    {
        // Without a counter or camera the coin stays put for this step, but the sequence runs on
        // and End is still reached.
        if (Counter.OrNull()?.Aim is not { } counter || counter.Camera.OrNull() is not { } camera) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        var from = camera.ScreenToWorldPoint(screen);
        // The coin's own screen depth is reused, so it slides across the view without coming
        // nearer or going farther.
        var goal = camera.ScreenToWorldPoint(new Vector3(counter.ScreenPoint.X, counter.ScreenPoint.Y, screen.Z));
        // A share of the remaining way, not of the whole: t = 0.25 gives 0.125 and t = 0.5 gives
        // 0.5 of what is left.
        float a = Mathx.Clamp01(Easing.Evaluate(Ease.InOutQuad, t));
        Transform.Position = from + (goal - from) * a;
    }

    Character? PlayerCar() => Level.Of(this)?.Player.OrNull();

    public void Move()
    {
        // A call during the flight, or once the sequence is no longer active, does nothing.
        if (_move is null || _move.IsPlaying || !_move.IsActive) return;
        _move.Play();
    }

    /// <summary>
    /// Takes the time of a half turn, so a larger value spins slower. Init reads it when it builds
    /// the spin, so set it before Init.
    /// </summary>
    public void SetRotateSpeed(float value) => _rotateDuration = value;

    void End()
    {
        _ended = true;
        _spin?.Kill();
        Destroy(SceneObject);
        Counter.OrNull()?.CoinArrived();
        if (!string.IsNullOrEmpty(_pickUpSound)) Sound.Play(_pickUpSound);
        if (_destroyFx is null) return;
        var fx = EffectPool.Spawn(_destroyFx, null);
        fx.Transform.SetPositionAndRotation(Transform.Position + Mathx.Up * DestroyFxHeight, Quaternion.Identity);
        fx.Play();
    }
}
