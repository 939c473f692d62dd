using System.Collections;
using System.Numerics;
using Engine;
using Engine.Platform;

/// <summary>
/// An opponent's control: each turn it waits a moment, picks a target among the other cars, aims at it with a random
/// error, turns the car while the force shown rises, and launches. A hit on the car during the turn cancels it.
/// </summary>
public class SimpleAIControl : CharacterControl
{
    public struct EnemyItem
    {
        public Transform Transform;
        public int Coins;

        public EnemyItem(Transform transform, int coins)
        {
            Transform = transform;
            Coins = coins;
        }
    }

    const float NoTargetDistance = 3f;
    const float SightHeight = 1f;
    const float MinDirectionLength = 0.00001f;
    const float MinForce = 0.7f;
    const float MaxForce = 1f;

    readonly float _actionDelay;
    readonly float _roundStartDelay;
    readonly Vector2 _mistakeAngle;
    readonly CharactersContainer? _characters;
    readonly ZombieSpawner? _zombies;
    Routine? _targetingRoutine;
    // A turn's routine and its steps are kept for the next turn: an opponent's turn makes no garbage.
    Routine? _spentRoutine;
    readonly TargetingSteps _steps;
    /// <summary>
    /// Stays true until the opening wait has run out, so a first turn cut short during that wait
    /// makes the next turn wait again.
    /// </summary>
    bool _firstTry;

    readonly List<EnemyItem> _visible = new(8);
    readonly List<EnemyItem> _hidden = new(8);

    /// <param name="characters">The level's cars, candidate targets.</param>
    /// <param name="zombies">The level's zombie spawner, when it has one: its zombies are candidates too.</param>
    public SimpleAIControl(CharactersContainer? characters, ZombieSpawner? zombies = null)
    {
        _zombies = zombies;
        _actionDelay = 0.3f;
        _roundStartDelay = 1f;
        _mistakeAngle = new Vector2(-10f, 10f);
        _firstTry = true;
        _characters = characters;
        _steps = new TargetingSteps(this);
        OnChangeActiveState += OnChangedActiveState;
    }

    public override ControlType Type => ControlType.AI;
    public bool IsTargeting => _targetingRoutine is { IsDone: false };

    void OnChangedActiveState(bool state)
    {
        if (EngineObject.IsNone(_character)) return;
        StopRoutine();
        if (state) _targetingRoutine = _spentRoutine = _character!.RestartRoutine(_spentRoutine, _steps.Begin());
    }

    /// <summary>
    /// The finish is reported before the aiming is stopped. If that report already led to a
    /// deactivation, StopRoutine finds a null field and does nothing the second time.
    /// </summary>
    public override void OnCharacterHit(DamageInfo info)
    {
        OnFinishedControlHandler();
        StopTargeting();
    }

    public void StopTargeting()
    {
        StopRoutine();
        if (_character.IsAlive()) _character!.OnHoldEnd();
    }

    void StopRoutine()
    {
        if (_targetingRoutine is null) return;
        // The car started the routine, so a living car is asked to stop it; once the car is gone
        // the routine is stopped directly.
        if (_character.IsAlive()) _character!.StopRoutine(_targetingRoutine);
        else _targetingRoutine.Stop();
        _targetingRoutine = null;
    }

    /// <summary>
    /// A turn: wait a moment (longer on the first turn), pick a target, turn the car toward it with a random error
    /// while the shown force rises, wait again and launch. A hand-written iterator so one instance serves every turn;
    /// a stopped turn is never stepped again, so the next turn may begin it anew at once.
    /// </summary>
    sealed class TargetingSteps(SimpleAIControl control) : IEnumerator
    {
        readonly WaitTimer _wait = new();
        int _step;
        Character _car = null!;
        Vector3 _targetDirection;
        float _timeToRotate, _time, _force;

        public object? Current { get; private set; }

        public TargetingSteps Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var c = control;
            switch (_step)
            {
                case 0:
                    _car = c._character!;
                    _step = 1;
                    if (c._firstTry)
                    {
                        Current = Wait.Seconds(c._roundStartDelay);
                        return true;
                    }
                    goto case 1;
                case 1:
                    c._firstTry = false;
                    _step = 2;
                    if (c._actionDelay > 0f)
                    {
                        Current = _wait.For(c._actionDelay * (1f + Rng.Value));
                        return true;
                    }
                    goto case 2;
                case 2:
                {
                    var car = _car;
                    var target = c.GetRandomTarget();
                    var position = car.Transform.Position;
                    var aimPoint = target is not null ? target.Position : position + car.Transform.Forward * NoTargetDistance;
                    var toAim = aimPoint - position;
                    var direction = toAim.Length() <= MinDirectionLength ? Vector3.Zero : Vector3.Normalize(toAim);
                    float mistake = Rng.Range(c._mistakeAngle.X, c._mistakeAngle.Y);
                    _targetDirection = Vector3.Transform(direction, Mathx.AngleAxis(mistake, Mathx.Up));
                    _timeToRotate = TurnTime(car.Transform.Forward, _targetDirection, car.RotationSpeedAngle);
                    _time = 0f;
                    _force = Rng.Range(MinForce, MaxForce);
                    car.OnHoldStart();
                    _step = 3;
                    goto case 3;
                }
                case 3:
                    if (_time < _timeToRotate)
                    {
                        _time += Time.DeltaTime;
                        _car.SetTargeting(_targetDirection, _time / _timeToRotate * _force, 1f);
                        Current = null;
                        return true;
                    }
                    _step = 4;
                    if (c._actionDelay > 0f)
                    {
                        Current = Wait.Seconds(c._actionDelay);
                        return true;
                    }
                    goto case 4;
                case 4:
                {
                    _step = 5;
                    Current = null;
                    var car = _car;
                    _car = null!;
                    car.OnHoldEnd();
                    c._targetingRoutine = null;
                    c.ChargeCharacter(car.Transform.Forward, _force);
                    return false;
                }
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Seconds the car needs to turn from <paramref name="forward"/> to <paramref name="target"/>.</summary>
    internal static float TurnTime(Vector3 forward, Vector3 target, float rotationSpeedAngle)
    {
        // Zero means no turning phase: a car without turning speed, or a missing direction,
        // launches as it stands. Otherwise an angle of 90 at a speed of 180 takes 0.5 seconds.
        if (rotationSpeedAngle <= 0f) return 0f;
        if (forward.LengthSquared() < MinDirectionLength || target.LengthSquared() < MinDirectionLength) return 0f;
        return Mathx.Angle(forward, target) / rotationSpeedAngle;
    }

    public Transform? GetRandomTarget()
    {
        _visible.Clear();
        _hidden.Clear();
        var car = _character;
        if (car is null) return null;
        var eye = car.Transform.Position + Mathx.Up * SightHeight;
        if (_characters is not null)
        {
            var cars = _characters.AllCharacters;
            for (int i = 0; i < cars.Count; i++)
            {
                var enemy = cars[i];
                if (enemy == car || EngineObject.IsNone(enemy)) continue;
                Sort(eye, new EnemyItem(enemy.Transform, enemy.CoinInventory.CoinAmount));
            }
        }
        if (_zombies.IsAlive())
        {
            var zombies = _zombies!.AllZombies;
            for (int i = 0; i < zombies.Count; i++)
            {
                var zombie = zombies[i];
                if (EngineObject.IsNone(zombie)) continue;
                Sort(eye, new EnemyItem(zombie.Transform, zombie.CoinAmount));
            }
        }
        var group = _visible.Count > 0 ? _visible : _hidden;
        if (group.Count == 0) return null;
        return group[Rng.Range(0, group.Count)].Transform;
    }

    void Sort(Vector3 eye, EnemyItem item) => (IsVisible(eye, item.Transform) ? _visible : _hidden).Add(item);

    // A car's collider sits on its skin model below the car's object: a hit on any of the candidate's colliders counts.
    // Triggers (coins, mines, pickups) hide nothing.
    static bool IsVisible(Vector3 eye, Transform candidate)
    {
        // Sight is proven by hitting the candidate itself, so a line that meets nothing counts as
        // hidden, just like one stopped by another object.
        if (!Physics.Linecast(eye, candidate.Position, out var hit, Physics.DefaultRaycastLayers, hitTriggers: false)) return false;
        return hit.Collider is not null && hit.Collider.Transform.IsChildOf(candidate);
    }
}
