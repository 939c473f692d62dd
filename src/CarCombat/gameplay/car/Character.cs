/*
 * Runs one car through its turns and its fights. ChangeSkin builds the model and loads the stats,
 * and Init then refills health and readies the car for its control type. During a turn the hold
 * methods switch aiming on and off, SetTargeting stores the wanted direction, and OnFixedUpdate
 * does the turning. A collision passes from TryRam to Ram, which damages the target; a car takes
 * that in GetHit and, at zero health, goes on to Kill. The set of targets already hit links Ram
 * with OnHoldEnd, and the last attacker links GetHit with Kill.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using KYV;
using Zentrova.Autogen;
using Zentrova.Config;

/// <summary>
/// One combat car: health, ram damage, coins and pickups. Turns toward the aim while its driver holds,
/// rams what it hits, and on death hands its coins to the car that last hit it.
/// </summary>
public class Character : Component, IDamageable, IKillable, ICollisionHandler, ITriggerHandler
{
    public const string DesignChildName = "Design";
    public const string OpponentsAlias = "@opponents";
    public const float TargetingMaxLength = 10f;
    const int KillReward = 5;
    /// <summary>
    /// The push a ram gives the car it hits beyond the collision itself, as a share of the ram's speed for each
    /// unit that the rammer's <see cref="CarStats.ClashDealMult"/> stands above 1 (the knockback buff raises it),
    /// taken by the rammed car in the measure of its <see cref="CarStats.ClashReceiveMult"/>.
    /// </summary>
    public const float KnockbackPerSpeed = 1f;
    const float EndColorAlpha = 0.3f;

    [TemplateField] public float RotationSpeedAngle = 150f;
    [TemplateField] public Sprite[] _flags = Array.Empty<Sprite>();

    CarDestruction? _destruction;
    BaseAimDrawer? _targetingDrawer;
    CharacterFollowTarget? _followTarget;
    /// <summary>
    /// Set only by hits that name an attacker, so a car later finished off by a hit without one
    /// still pays its coins to the last car that hit it.
    /// </summary>
    Character? _lastCollisionCharacter;
    bool _isTargeting;
    /// <summary>
    /// SetTargeting writes this and the angle speed below; OnFixedUpdate uses them on each physics
    /// step while the hold lasts.
    /// </summary>
    Vector3 _desiredDirection;
    float _normalizedAngleSpeed;
    readonly float _minDamageVelocity = 2.5f;
    string _name = "";
    Sprite? _flag;
    /// <summary>
    /// Targets already rammed since the last hold ended. Ram adds to it, TryRam refuses anything in
    /// it, and OnHoldEnd empties it.
    /// </summary>
    readonly HashSet<IDamageable> _hitTargets = new(4);
    Outline? _outline;

    /// <summary>The car is in play; false for ever once killed. (The object itself may still stand as a wreck.)</summary>
    public new bool IsAlive { get; private set; }
    public CarMovement Movement { get; private set; } = null!;
    public ControlType ControlType { get; private set; }
    public CarEffects? Effects { get; private set; }
    public CarModel? Model { get; private set; }
    public CharacterCoinInventory CoinInventory { get; private set; } = null!;
    public InteractableInventory? Inventory { get; private set; }
    public int CharacterScore => CoinInventory.CoinAmount;
    public float MaxHealth { get; set; } = 100f;
    public float Health { get; set; }
    public float DamagePerSpeed { get; set; }
    public float MinDamage { get; set; }
    public float MaxDamage { get; set; }
    public float DamageMaxAngle { get; set; }
    public bool IsDamageImmune { get; set; }
    /// <summary>
    /// A share added on top of a ram's damage: 0.25 turns 24 into 30.
    /// </summary>
    public float DamageBonus { get; set; }

    public BaseAimDrawer? TargetingDrawer => _targetingDrawer;
    public Character? LastAttacker => _lastCollisionCharacter;
    public bool IsTargeting => _isTargeting;
    /// <summary>Why the car was destroyed; Unknown while it lives or when nothing said.</summary>
    public DeathCause DeathCause { get; private set; }

    public event Action<DamageInfo>? OnTakeDamage;
    /// <summary>The control whose turn this car is in; told of each hit the car takes, after <see cref="OnTakeDamage"/>.</summary>
    public CharacterControl? TurnControl { get; internal set; }
    /// <summary>
    /// Raised for every hit, even on a dead or immune car, while OnTakeDamage is raised only when
    /// the hit counts.
    /// </summary>
    public event Action<DamageInfo>? OnGetHit;
    public event Action<DamageInfo>? OnDealDamage;
    public event Action<Character>? OnDie;
    public event Action<bool>? OnChangeActiveState;
    public event Action<Vector3, float>? OnTargetingUpdated;

    protected override void OnWake()
    {
        // The coin inventory and the movement are required, so a car built without either fails
        // here, on waking, and not later in the middle of a fight.
        CoinInventory = GetComponent<CharacterCoinInventory>() ?? throw new InvalidOperationException(SceneObject.Name + ": a car needs a coin inventory");
        // Children are not yet active while the root wakes, so look past the active flag.
        _targetingDrawer = GetComponentInChildren<BaseAimDrawer>(true);
        Movement = GetComponent<CarMovement>() ?? throw new InvalidOperationException(SceneObject.Name + ": a car needs a movement");
        Movement.SetOwner(this);
        IsAlive = true;
    }

    protected override void OnStart()
    {
        _outline = GetComponentInChildren<Outline>(true);
        // The skin arrives after the outline first collected its renderers.
        _outline?.Refresh();
    }

    protected override void OnDestroy()
    {
        // The follow target's object has to be destroyed along with the car. The check covers a
        // target that was never made or is already gone.
        if (_followTarget.IsAlive()) EngineObject.Destroy(_followTarget!.SceneObject);
    }

    /// <summary>
    /// Call this before Init, which refills health from the MaxHealth set here and applies buffs to
    /// the movement's stats.
    /// </summary>
    public void ChangeSkin(ConfCarSkin confSkin)
    {
        var design = Transform.Find(DesignChildName) ?? Transform;
        var model = Assets.Create<SceneObject>(confSkin.path);
        model.Transform.SetParent(design, false);
        Model = model.GetComponent<CarModel>();
        Effects = model.GetComponentInChildren<CarEffects>();
        _destruction = model.GetComponent<CarDestruction>();
        // Searched from the car and not from the model, and only after the model has been
        // attached, so an inventory inside the new skin is found too.
        Inventory = GetComponentInChildren<InteractableInventory>();

        var stats = confSkin.stats;
        _destruction?.Init(stats.health);
        MaxHealth = Health = stats.health;
        DamagePerSpeed = stats.damagePerVelocity;
        MinDamage = stats.minDamage;
        MaxDamage = stats.maxDamage;
        DamageMaxAngle = stats.damageMaxAngle;

        var collider = model.GetComponent<Collider>();
        if (collider is not null) Movement.SetCollider(collider);
        Movement.SetStats(stats);
    }

    /// <summary>
    /// Needs the control type set beforehand, since it decides both whether bought buffs apply and
    /// which colour the aim gets. Also undoes Freeze by handing the body back to physics.
    /// </summary>
    public void Init()
    {
        Movement.Rigidbody.IsKinematic = false;
        Health = MaxHealth;
        if (ControlType == ControlType.HUMAN) Movement.Stats?.ApplyBuffs();
        ColorTargeting();
        DrawOpponent();
    }

    void ColorTargeting()
    {
        if (_targetingDrawer is null) return;
        var settings = DesignSettings.Instance;
        if (settings is null) return;
        var color = ControlType == ControlType.HUMAN ? settings._playerTargetingColor : settings._enemyTargetingColor;
        _targetingDrawer.StartColor = color;
        _targetingDrawer.EndColor = new Color(color.R, color.G, color.B, EndColorAlpha);
    }

    void DrawOpponent()
    {
        var configs = Singleton<G>.Instance?.Configs;
        if (configs is null)
        {
            Log.Warn("No configuration store to draw an opponent name from");
            return;
        }
        var opponents = configs.Get<ConfOpponents>(OpponentsAlias).opponents;
        if (opponents.Count == 0) return;
        var drawn = opponents[Rng.Range(0, opponents.Count)];
        _name = drawn.name;
        // Cleared first, so that a drawn name without a matching sprite does not keep the flag of
        // an earlier draw.
        _flag = null;
        foreach (var flag in _flags)
        {
            if (flag is null || flag.Name != drawn.flag) continue;
            _flag = flag;
            break;
        }
    }

    public CharacterFollowTarget GetOrCreateFollowTarget()
    {
        if (!_followTarget.IsAlive()) _followTarget = CharacterFollowTarget.CreateTarget(Transform);
        return _followTarget!;
    }

    public void SetControlType(ControlType type) => ControlType = type;

    public void SetLoot(ConfLootSpawn loot) => CoinInventory.Init(loot);

    /// <summary>
    /// Listeners hear of the change before the aim is touched. Deactivating also ends any hold,
    /// which clears the list of rammed targets.
    /// </summary>
    public void SetActiveState(bool state)
    {
        OnChangeActiveState?.Invoke(state);
        if (_targetingDrawer is not null)
        {
            _targetingDrawer.NeedDrawing = state;
            _targetingDrawer.SetDistance(0f);
        }
        if (!state) OnHoldEnd();
    }

    public void OnHoldStart()
    {
        _isTargeting = true;
        if (_targetingDrawer is not null)
        {
            _targetingDrawer.NeedDrawing = true;
            _targetingDrawer.SetDistance(0f);
        }
        Effects?.PlayFeedbacks(CarEffects.Feedbacks.BURNOUT);
    }

    public void OnHoldEnd()
    {
        // Opens the way for the next launch to hurt the same targets again.
        _hitTargets.Clear();
        _isTargeting = false;
        if (_targetingDrawer is not null) _targetingDrawer.NeedDrawing = false;
        Effects?.StopFeedbacks(CarEffects.Feedbacks.BURNOUT);
    }

    /// <summary>
    /// Only records the wanted direction; the turn itself happens in OnFixedUpdate. The aim is
    /// drawn along the car's present heading, so it lags behind the wanted direction until the car
    /// has turned. A force of 0.5 draws 5 units, and anything above 1 stays at 10, though listeners
    /// receive the force unclamped.
    /// </summary>
    public void SetTargeting(Vector3 direction, float normalizedForce, float normalizedAngleSpeed)
    {
        _desiredDirection = direction;
        _normalizedAngleSpeed = normalizedAngleSpeed;
        Effects?.SetBurnoutPower(normalizedForce, normalizedAngleSpeed);
        if (_targetingDrawer is not null)
        {
            _targetingDrawer.MaxDistance = TargetingMaxLength;
            _targetingDrawer.SetDirection(Transform.Forward);
            _targetingDrawer.SetDistance(ClipAim(Math.Clamp(normalizedForce * TargetingMaxLength, 0f, TargetingMaxLength)));
        }
        OnTargetingUpdated?.Invoke(direction, normalizedForce);
    }

    /// <summary>
    /// The aim length cut at the first wall or other car along the car's heading, so the shape shows where the
    /// launch goes. Triggers, loose bodies (debris, boxes, zombies) and the car's own parts are looked past.
    /// </summary>
    float ClipAim(float length)
    {
        if (length <= 0f || _targetingDrawer is null) return length;
        var dir = new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z);
        // A car pointing straight up or down has no level heading to normalise, so the length is
        // left uncut.
        if (dir.LengthSquared() < 1e-8f) return length;
        dir = Vector3.Normalize(dir);
        var origin = Transform.Position + Vector3.UnitY * AimRayHeight;
        // How far ahead of the car's position the drawer sits. The ray starts at the car but the
        // shape starts at the drawer, so this is added to the reach and taken off the result: with
        // a lead of 2, a wall 7 units away leaves an aim of 5.
        float lead = MathF.Max(Vector3.Dot(_targetingDrawer.Transform.Position - Transform.Position, dir), 0f);
        float reach = lead + length;
        float travelled = 0f;
        // Each hit that does not block moves the origin just past it and casts again over what is
        // left. With a lead of 2, a trigger at 3 and a wall 4 beyond the new origin give 3.01 + 4
        // - 2 = 5.01. The hop limit bounds the work; once it is used up the full length is
        // returned.
        for (int i = 0; i < AimRayHops && travelled < reach; i++)
        {
            if (!Physics.Raycast(origin, dir, out var hit, reach - travelled)) break;
            if (BlocksAim(hit)) return Math.Clamp(travelled + hit.Distance - lead, 0f, length);
            float step = hit.Distance + AimRaySkip;
            travelled += step;
            origin += dir * step;
        }
        return length;
    }

    const float AimRayHeight = 0.35f;
    const float AimRaySkip = 0.01f;
    const int AimRayHops = 8;

    bool BlocksAim(RaycastHit hit)
    {
        if (hit.Collider.IsTrigger) return false;
        var body = hit.Rigidbody;
        // A collider without a body counts as a wall. Among bodies only those with a Character
        // block, and a wreck still standing does too, because its life is not checked.
        if (body is null) return true;
        if (body.SceneObject == SceneObject) return false;
        return body.SceneObject.GetComponent<Character>() is not null;
    }

    protected override void OnFixedUpdate()
    {
        if (!_isTargeting) return;
        // The most the car may turn in this step. At 150 degrees a second, full angle speed and a
        // step of 0.02 seconds that is 3 degrees, converted to radians for the call below.
        float maxDegrees = RotationSpeedAngle * MathF.Abs(_normalizedAngleSpeed) * Time.FixedDeltaTime;
        var forward = Mathx.RotateTowards(Transform.Forward, _desiredDirection, maxDegrees * (MathF.PI / 180f), 0f);
        if (forward.LengthSquared() < 1e-12f) return;
        var rotation = Mathx.LookRotation(forward, Transform.Up);
        // Body and transform get the same rotation, so the aim and ram checks, which read
        // Transform.Forward, agree with the physics body.
        Movement.Rigidbody.Rotation = rotation;
        Transform.Rotation = rotation;
    }

    public virtual void TakeDamage(DamageInfo info) => GetHit(info);

    public void GetHit(DamageInfo info)
    {
        if (IsAlive && !IsDamageImmune)
        {
            _destruction?.ApplyDamage(info.Amount);
            // Damage can break parts off the model, so the outline has to collect its renderers
            // again.
            _outline?.Refresh();
            Effects?.PlayFeedbacks(CarEffects.Feedbacks.HIT, info.Point);
            if (info.Attacker is not null) _lastCollisionCharacter = info.Attacker;
            Health = MathF.Max(Health - info.Amount, 0f);
            // A velocity change ignores mass. Rams arrive with ApplyImpulse off, as their extra
            // push comes through Knock.
            if (info.ApplyImpulse) Movement.Rigidbody.AddForceAtPosition(info.Impulse, info.Point, ForceMode.VelocityChange);
            // A stated cause wins; without one, an attacker means a ram. Kill runs before the
            // events below, so OnDie is heard before OnTakeDamage for a fatal hit.
            if (Health <= 0f) Kill(info.Cause != DeathCause.Unknown ? info.Cause : info.Attacker is not null ? DeathCause.Ram : DeathCause.Unknown);
            OnTakeDamage?.Invoke(info);
            TurnControl?.OnCharacterHit(info);
        }
        OnGetHit?.Invoke(info);
    }

    /// <summary>The extra push of a ram at the given speed into the given car: along this car's heading, level with the ground.</summary>
    public Vector3 Knockback(Character target, float speed)
    {
        // Only the part above 1 pushes. A deal multiplier of 1.5 against a receive multiplier of
        // 0.8 at speed 10 gives 0.5 * 0.8 * 10 = 4 units of speed; a deal multiplier of 1 or less
        // gives none.
        float deal = (Movement.Stats?.ClashDealMult ?? 1f) - 1f;
        float receive = MathF.Max(target.Movement.Stats?.ClashReceiveMult ?? 1f, 0f);
        var heading = new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z);
        if (deal <= 0f || heading.LengthSquared() < 1e-8f) return Vector3.Zero;
        return Vector3.Normalize(heading) * (deal * receive * KnockbackPerSpeed * speed);
    }

    /// <summary>A velocity change through the car's centre, so it slides without a spin; a frozen body takes none.</summary>
    public void Knock(Vector3 velocityChange)
    {
        if (velocityChange == Vector3.Zero || Movement.Rigidbody.IsKinematic) return;
        Movement.Rigidbody.AddForce(velocityChange, ForceMode.VelocityChange);
    }

    public virtual void Kill() => Kill(DeathCause.Unknown);

    /// <summary>Destroys the car and records why, in <see cref="DeathCause"/> and in the log.</summary>
    public void Kill(DeathCause cause)
    {
        // Cleared before anything else happens, so a second call, even one made from a listener
        // below, cannot pay out or raise OnDie again.
        if (!IsAlive) return;
        IsAlive = false;
        DeathCause = cause;
        Log.Info(DeathLine());
        SetHighlightVisible(false);
        Effects?.PlayFeedbacks(CarEffects.Feedbacks.EXPLOSION);
        _destruction?.DestructAll();
        if (_lastCollisionCharacter is not null)
        {
            // A car with no coins is still worth the kill reward. The attacker's inventory is
            // credited with the whole amount, and without an attacker nothing is paid.
            if (CoinInventory.CoinAmount == 0) CoinInventory.AddCoinsToInventory(KillReward);
            CoinInventory.SpawnAllAmountCoins(_lastCollisionCharacter.Transform);
        }
        OnDie?.Invoke(this);
    }

    string DeathLine()
    {
        var name = SceneObject.Name;
        return DeathCause switch
        {
            DeathCause.Ram => name + " destroyed: ram by " + (_lastCollisionCharacter.IsAlive() ? _lastCollisionCharacter!.SceneObject.Name : "a car"),
            DeathCause.Mine => name + " destroyed: mine",
            DeathCause.Turret => name + " destroyed: turret",
            DeathCause.Fall => name + " destroyed: fall out of the arena",
            _ => name + " destroyed",
        };
    }

    public void SetHighlightVisible(bool value)
    {
        // The exception is caught here so that a car without an outline still gets through the
        // rest of Kill.
        try
        {
            if (_outline is null) throw new InvalidOperationException(SceneObject.Name + " has no outline");
            if (value) _outline.Show();
            else _outline.Hide();
        }
        catch (Exception e)
        {
            Console.WriteLine(e);
        }
    }

    public void Freeze() => Movement.Rigidbody.IsKinematic = true;

    public void TryInteract(IInteractable interactable)
    {
        if (!IsAlive || interactable.IsPickedUp()) return;
        interactable.TryInteract(this);
        _outline?.Refresh();
    }

    public string GetName() => _name;

    public Sprite? GetFlag() => _flag;

    public void OnTriggerEnter(Collider other)
    {
        var interactable = other.SceneObject.GetComponent<IInteractable>();
        if (interactable is not null) TryInteract(interactable);
    }

    public void OnCollisionEnter(Collision collision)
    {
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint(Transform.Position, Vector3.Zero);
        TryRam(collision.SceneObject, collision.RelativeVelocity, contact);
    }

    /// <summary>The ram's checks in order; any that fails ends it silently. Contact normals point toward this car.</summary>
    internal bool TryRam(SceneObject hitObject, Vector3 relativeVelocity, ContactPoint contact)
    {
        var target = hitObject.GetComponent<IDamageable>();
        if (target is null) return false;
        if (hitObject == SceneObject) return false;
        if (_hitTargets.Contains(target)) return false;
        // Tests the speed recorded by the movement, not the relative speed, so a slow or standing
        // car deals no ram when another drives into it.
        if (Movement.PreviousSpeed < _minDamageVelocity) return false;
        float damage = relativeVelocity.Length() * DamagePerSpeed;
        if (damage < MinDamage) return false;
        // The negated normal points from this car into the target, so a head-on hit measures near
        // 0 degrees and a scrape along the side near 90.
        if (Mathx.Angle(Transform.Forward, -contact.Normal) > DamageMaxAngle) return false;
        Ram(target, damage, relativeVelocity, contact.Point);
        return true;
    }

    /// <summary>Deals a ram that passed its checks: bonus, hit, feedback, and one hit per target per launch.</summary>
    void Ram(IDamageable target, float damage, Vector3 relativeVelocity, Vector3 point)
    {
        // Applied after the minimum was checked, so a bonus cannot lift a weak ram over the
        // threshold.
        damage *= 1f + DamageBonus;
        var info = new DamageInfo(damage, this, relativeVelocity, point, false) { Cause = DeathCause.Ram };
        target.TakeDamage(info);

        var targetCar = target as Character;
        if (targetCar is not null) targetCar.Knock(Knockback(targetCar, relativeVelocity.Length()));
        bool human = ControlType == ControlType.HUMAN;
        // A ram between cars with a human on either side gets the heavy feedback. Rams between
        // opponents, and those on anything that is not a car, get the ordinary hit effect, with a
        // light vibration when the human dealt it.
        if ((human && targetCar is not null) || (targetCar is not null && targetCar.ControlType == ControlType.HUMAN))
        {
            Vibration.VibrateHeavy();
            Effects?.PlayFeedbacks(CarEffects.Feedbacks.PLAYER_HIT, point);
        }
        else
        {
            Effects?.PlayFeedbacks(CarEffects.Feedbacks.HIT, point);
            if (human && targetCar is null) Vibration.VibrateLight();
        }

        _hitTargets.Add(target);
        OnDealDamage?.Invoke(info);
    }
}
