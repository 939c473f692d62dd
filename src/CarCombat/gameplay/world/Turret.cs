/*
 * Control alternates between two engine callbacks that share _target. OnUpdate looks for a target
 * whenever there is none, and OnFixedUpdate turns the gun towards it, drops it once it is dead or
 * out of range, and calls Shoot when the aim and the cooldown allow. Shoot clears _target, so each
 * shot is followed by a fresh search. Nothing happens until ActivateTurret supplies the owner, the
 * level and the ammunition.
 */
using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Rendering;

/// <summary>A gun riding on a car: aims at a living zombie in range and shoots it, once per cooldown, until out of ammunition.</summary>
public class Turret : Component
{
    public const string PickedUpSound = "GunPickedUp";
    const float AimToleranceDegrees = 2.5f;
    const float RadToDeg = 57.29578f;

    [TemplateField] public int _maxAmmo = 10;
    /// <summary>
    /// Keeps Shoot from counting down, but CurrentAmmo still starts from _maxAmmo, so a _maxAmmo of
    /// 0 counts as empty even with this set.
    /// </summary>
    [TemplateField] public bool _isInfinityAmmo;
    /// <summary>
    /// In radians per second: 5 is about 286 degrees per second, or 5.7 degrees in a fixed step of
    /// 0.02 s.
    /// </summary>
    [TemplateField] public float _rotationSpeed = 5f;
    [TemplateField] public float _shootRange = 10f;
    [TemplateField] public float _pauseBetwenShoot = 1f;
    [TemplateField] public Transform? _shootPoint;
    [TemplateField] public Transform? _turretUpDown;
    [TemplateField] public FeedbackPlayer? _shootFeddback;
    [TemplateField] public ParticleEmitter? _shootVFX;
    [TemplateField] public ShootTrail? _shootTrailTemplate;

    bool _isActivated;
    Character? _owner;
    Level? _level;
    SimpleZombie? _target;
    /// <summary>
    /// Game time from which the next shot is allowed; it starts at 0, so the first shot waits only
    /// for the aim.
    /// </summary>
    float _nextShootTime;
    readonly List<SimpleZombie> _candidates = new();
    // Trails made by this gun, reused once faded: a shot in play makes no new object after the first few.
    readonly List<ShootTrail> _trails = new();

    /// <summary>
    /// Raised on every OnUpdate while the gun is active and empty, so a handler must tolerate
    /// repeats.
    /// </summary>
    public event Action? OnEmptyAmmo;

    public int CurrentAmmo { get; private set; }
    public bool IsTargetSet => _target is not null;
    public bool IsActivated => _isActivated;
    public SimpleZombie? Target => _target;

    public void ActivateTurret(Character character)
    {
        Sound.Play(PickedUpSound);
        _owner = character;
        _level = Level.Of(character);
        _isActivated = true;
        CurrentAmmo = _maxAmmo;
    }

    protected override void OnUpdate()
    {
        if (!_isActivated) return;
        if (CurrentAmmo == 0)
        {
            OnEmptyAmmo?.Invoke();
            return;
        }
        if (_target is null) _target = FindTarget();
    }

    /// <summary>
    /// Picks at random among the zombies in range, not the nearest; null when there is no level, no
    /// spawner or no candidate.
    /// </summary>
    SimpleZombie? FindTarget()
    {
        var zombies = _level.OrNull()?.ZombieSpawner.OrNull()?.AllZombies;
        if (zombies is null) return null;
        _candidates.Clear();
        var position = Transform.Position;
        // Indexed: a foreach over the read-only list would box its enumerator on every look.
        for (int i = 0; i < zombies.Count; i++)
        {
            var zombie = zombies[i];
            // AllZombies also lists zombies within their death delay, hence the IsDead test.
            if (zombie.IsAlive() && !zombie.IsDead && Vector3.Distance(zombie.Transform.Position, position) < _shootRange)
                _candidates.Add(zombie);
        }
        var found = _candidates.Count == 0 ? null : _candidates[Rng.Range(0, _candidates.Count)];
        _candidates.Clear();
        return found;
    }

    protected override void OnFixedUpdate()
    {
        if (!_isActivated || _target is null || CurrentAmmo == 0 || _turretUpDown is null) return;
        var aim = _target.Transform.Position - _turretUpDown.Position;
        if (!_target.IsAlive() || _target.IsDead || aim.Length() > _shootRange)
        {
            _target = null;
            return;
        }
        var look = Mathx.LookRotation(Mathx.Normalized(aim), Mathx.Up);
        _turretUpDown.Rotation = Mathx.RotateTowards(_turretUpDown.Rotation, look, _rotationSpeed * Time.FixedDeltaTime * RadToDeg);
        // The angle is measured after this step's turn, so the gun can fire in the same step that
        // brings it within tolerance.
        if (Time.GameTime >= _nextShootTime && Mathx.Angle(look, _turretUpDown.Rotation) < AimToleranceDegrees) Shoot(_target);
    }

    void Shoot(SimpleZombie target)
    {
        if (!_isInfinityAmmo) CurrentAmmo--;
        var muzzle = _shootPoint ?? Transform;
        var targetPos = target.Transform.Position;
        if (_shootVFX is not null)
        {
            var vfx = Level.CreateUnder(_level, _shootVFX);
            vfx.Transform.SetPositionAndRotation(muzzle.Position, Mathx.LookRotation(Mathx.Normalized(targetPos - muzzle.Position)));
        }
        if (_shootTrailTemplate is not null) TakeTrail(_shootTrailTemplate).Init(targetPos, muzzle.Position);
        _shootFeddback?.Play();
        // The hit is dealt at once, without waiting for the trail to reach the target.
        target.TakeDamage(new DamageInfo(0f, _owner, Mathx.Normalized(muzzle.Forward), targetPos, false) { Cause = DeathCause.Turret });
        _target = null;
        // With a pause of 1, a shot at 12.0 allows the next from 13.0; the gun finds and follows a
        // new target meanwhile.
        _nextShootTime = (float)Time.GameTime + _pauseBetwenShoot;
    }

    ShootTrail TakeTrail(ShootTrail template)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited. A new trail is made
        // only when no listed one is waiting.
        for (int i = _trails.Count - 1; i >= 0; i--)
        {
            var trail = _trails[i];
            if (!trail.IsAlive())
            {
                _trails.RemoveAt(i);
                continue;
            }
            if (!trail.Waiting) continue;
            trail.SceneObject.SetActive(true);
            return trail;
        }
        var made = Level.CreateUnder(_level, template);
        made.Reused = true;
        _trails.Add(made);
        return made;
    }

    protected override void OnDestroy()
    {
        // The trails live under the level, not the gun: those waiting go with it, one still fading goes when done.
        foreach (var trail in _trails)
        {
            if (!trail.IsAlive()) continue;
            if (trail.Waiting) Destroy(trail.SceneObject);
            else trail.Reused = false;
        }
        _trails.Clear();
    }
}
