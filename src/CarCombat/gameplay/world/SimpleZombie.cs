/*
 * Runs a zombie as a small state machine. Spawn plays the rise and ends it by entering MOVING;
 * from then on OnUpdate calls CheckState, which picks the next wander point, ends a pause or
 * finishes a death. Changes go through ChangeState, which keeps view, movement and timer in step
 * with the state. A collision leads to WAITING, while TakeDamage and Kill lead to DEAD, after
 * which Leave raises OnDestroyZombie and removes the object.
 */
using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// A zombie: rises out of the ground, wanders from point to point, pauses at every bump and dies from any hit,
/// handing its coins to the car that hit it.
/// </summary>
public class SimpleZombie : Component, IDamageable, IKillable, ICollisionHandler
{
    public enum EnumZombieState { NONE = 0, MOVING = 1, WAITING = 2, DEAD = 3 }

    const float RiseDepth = 1.5f;
    const float RiseVfxHeight = 0.25f;
    const float RiseJumpPower = 4f;
    const float RiseDuration = 0.5f;
    const float WanderSampleDistance = 1f;
    const int WalkableArea = 1;
    const float DeathDelayPerCoin = 0.07f;
    const float DeathDelayBase = 0.75f;
    const float DestroyDelay = 1f;

    [TemplateField] public int _startCoins = 1;
    [TemplateField] public float _movingRadius = 5f;
    [TemplateField] public float _minMovingRadius = 2.5f;
    [TemplateField] public Vector2 _waitTime = new(1f, 2f);
    [TemplateField] public ParticleEmitter? _spawnVFX;
    [TemplateField] public FeedbackPlayer? _deathFeedbacks;

    /// <summary>
    /// NONE lasts until the rise ends or something else changes the state; CheckState does nothing
    /// in it, so the zombie does not wander while rising.
    /// </summary>
    EnumZombieState _zombieState = EnumZombieState.NONE;
    /// <summary>
    /// Shared by the pause in WAITING and the delay in DEAD; entering either state restarts it.
    /// </summary>
    Timer? _waitingTimer;
    Sequence? _spawnSequence;
    ZombieView? _view;
    Ragdoll? _ragdoll;
    ZombieMovement _movement = null!;
    CharacterCoinInventory _coins = null!;
    Rigidbody? _rigidbody;
    Collider? _collider;
    bool _destroyRaised;

    public event Action<SimpleZombie>? OnDestroyZombie;

    public int CoinAmount => _coins.CoinAmount;
    public bool IsDead => _zombieState == EnumZombieState.DEAD;
    public EnumZombieState State => _zombieState;

    protected override void OnWake()
    {
        // Movement and coin inventory are required and fail loudly here; view, ragdoll, body and
        // collider may be missing and are checked at each use.
        _movement = GetComponent<ZombieMovement>() ?? throw new InvalidOperationException(SceneObject.Name + ": a zombie needs a movement");
        _coins = GetComponent<CharacterCoinInventory>() ?? throw new InvalidOperationException(SceneObject.Name + ": a zombie needs a coin inventory");
        _rigidbody = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
        _view = GetComponentInChildren<ZombieView>(true);
        _ragdoll = GetComponentInChildren<Ragdoll>(true);
        _coins.AddCoinsToInventory(_startCoins);
    }

    protected override void OnDestroy() => _spawnSequence?.Kill();

    /// <summary>Rises from below the ground to where it was placed, then starts walking.</summary>
    public void Spawn()
    {
        // Read before the callback lowers the zombie, so it must already stand at its final place
        // when Spawn is called.
        var spawnPos = Transform.Position;
        var seq = Tweens.Sequence().SetTarget(this).SetLink(SceneObject).SetEase(Ease.OutSine);
        seq.AppendCallback(() =>
        {
            Transform.Position = spawnPos - Mathx.Up * RiseDepth;
            if (_spawnVFX is not null)
                Level.CreateUnder(Level.Of(this), _spawnVFX).Transform.Position = spawnPos + Mathx.Up * RiseVfxHeight;
        });
        seq.Append(Transform.JumpTo(spawnPos, RiseJumpPower, 1, RiseDuration));
        seq.AppendCallback(() => ChangeState(EnumZombieState.MOVING));
        _spawnSequence = seq;
        seq.Play();
    }

    protected override void OnUpdate() => CheckState();

    void CheckState()
    {
        switch (_zombieState)
        {
            case EnumZombieState.MOVING:
                // Re-entering MOVING once the movement has stopped is what picks the next wander
                // point.
                if (!_movement.IsMoving) ChangeState(EnumZombieState.MOVING);
                break;
            case EnumZombieState.WAITING:
                if (_waitingTimer is null || _waitingTimer.IsCompleted) ChangeState(EnumZombieState.MOVING);
                else _waitingTimer.Tick(Time.DeltaTime);
                break;
            case EnumZombieState.DEAD:
                if (_waitingTimer is null || _waitingTimer.IsCompleted) Leave();
                else _waitingTimer.Tick(Time.DeltaTime);
                break;
        }
    }

    void Leave()
    {
        // The timer stays completed while the delayed destroy is pending, so CheckState comes here
        // again on later updates; the flag keeps the event to a single call.
        if (_destroyRaised) return;
        _destroyRaised = true;
        OnDestroyZombie?.Invoke(this);
        // The model vanishes now, while the object itself lives on for DestroyDelay.
        _view?.SceneObject.SetActive(false);
        Destroy(SceneObject, DestroyDelay);
    }

    void ChangeState(EnumZombieState state)
    {
        if (state != EnumZombieState.MOVING) _view?.SetMovingState(false);
        switch (state)
        {
            case EnumZombieState.MOVING:
                _view?.SetMovingState(true);
                _zombieState = EnumZombieState.MOVING;
                if (!TryFindWanderPoint(out var point))
                {
                    // With no walkable point nearby the zombie pauses, and the end of the pause
                    // tries again with a new random point.
                    ChangeState(EnumZombieState.WAITING);
                    // The nested call has already stored WAITING; going on to the assignment at
                    // the end would put MOVING back.
                    return;
                }
                _movement.SetTarget(point);
                return;
            case EnumZombieState.WAITING:
                _movement.RemoveTarget();
                Wait(Rng.Range(_waitTime.X, _waitTime.Y));
                break;
            case EnumZombieState.DEAD:
                _deathFeedbacks?.Play();
                _movement.RemoveTarget();
                // More coins keep the body longer: a CoinAmount of 1 gives 0.82 and 10 gives 1.45.
                // TakeDamage asks for the coins to be spawned before this amount is read.
                Wait(DeathDelayPerCoin * CoinAmount + DeathDelayBase);
                // Stops the zombie's own body and collider, so the dead zombie no longer blocks or
                // collides through them.
                if (_rigidbody is not null) _rigidbody.IsKinematic = true;
                if (_collider is not null) _collider.Enabled = false;
                break;
        }
        _zombieState = state;
    }

    // A zombie pauses at every bump: one timer, reset each time.
    void Wait(float seconds)
    {
        if (_waitingTimer is null) _waitingTimer = new Timer(seconds);
        else _waitingTimer.Reset(seconds);
    }

    bool TryFindWanderPoint(out Vector3 point)
    {
        var offset = Rng.InsideUnitSphere;
        // The height of the random offset is dropped and the rest scaled by the radius: an offset
        // of (0.6, 0.3, 0) with radius 5 probes 3 units along X. The probe then has to lie within
        // WanderSampleDistance of walkable ground.
        var probe = Transform.Position + new Vector3(offset.X, 0f, offset.Z) * _movingRadius;
        bool found = NavMesh.SamplePosition(probe, WanderSampleDistance, WalkableArea, out var hit) && hit.Hit;
        // Only meaningful when the result is true; the caller ignores it otherwise.
        point = hit.Position;
        return found;
    }

    public void OnCollisionEnter(Collision collision)
    {
        // Without this check a bump would put a dead zombie back into WAITING, and from there it
        // would walk again. A bump during a pause restarts the pause with a new random length.
        if (IsDead) return;
        ChangeState(EnumZombieState.WAITING);
    }

    /// <summary>
    /// Any hit kills, whatever its strength; the impulse only sets how fast the ragdoll is thrown.
    /// Coins are spawned only when there is an attacker to receive them.
    /// </summary>
    public virtual void TakeDamage(DamageInfo info)
    {
        if (IsDead) return;
        // The last step of the rise enters MOVING, which would revive a zombie killed while still
        // coming up.
        _spawnSequence?.Kill();
        if (info.Attacker is not null) _coins.SpawnAllAmountCoins(info.Attacker.Transform);
        // The animation has to let go of the model before the ragdoll throws its bones.
        _view?.EnableAnimator(false);
        _ragdoll?.EnableRagdoll(info.Point, info.Impulse.Length());
        ChangeState(EnumZombieState.DEAD);
    }

    /// <summary>
    /// Dies without a hit: no coins are handed out and the ragdoll is not thrown, but the delay and
    /// the event follow as after damage.
    /// </summary>
    public virtual void Kill()
    {
        if (IsDead) return;
        _spawnSequence?.Kill();
        _view?.EnableAnimator(false);
        ChangeState(EnumZombieState.DEAD);
    }
}
