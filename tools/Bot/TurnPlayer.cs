using System.Numerics;
using Engine;
using Engine.Rendering;
using Zentrova.Autogen;

namespace CarCombat.Bot;

/// <summary>
/// Plays the player's turns in one level through the pointer, as a person does: waits a moment once the car's turn
/// comes, presses on the car's spot on screen, drags toward something worth hitting, holds until the car has turned
/// to the aim and lets go. How fast and how well it plays is its <see cref="BotPace"/>; everything random is drawn
/// from the given generator. Its owner ticks it once a frame before the UI routes the pointer, on any host.
/// </summary>
public sealed class TurnPlayer
{
    public enum Phase { Waiting, Thinking, Dragging, Holding }

    const float AimTolerance = 6f;
    const float MaxHoldRealSeconds = 3f;
    const float ScreenMargin = 12f;

    readonly global::Level _level;
    readonly PointerPlayer _pointer;
    readonly Func<WindowsController> _windows;
    readonly Random _random;
    double _thinkUntil;
    int _dragFrame, _dragFrames, _holdFrames;
    Vector2 _press, _release;
    Vector3 _aim;
    readonly List<Vector3> _candidates = new();
    readonly List<LootCoinOnLevel> _coins = new();
    readonly Comparison<Vector3> _nearerFirst;
    Vector3 _from;

    public TurnPlayer(global::Level level, PointerPlayer pointer, Func<WindowsController> windows, Random random, BotPace pace)
    {
        _level = level;
        _pointer = pointer;
        _windows = windows;
        _random = random;
        Pace = pace;
        _nearerFirst = (a, b) => Vector3.DistanceSquared(_from, a).CompareTo(Vector3.DistanceSquared(_from, b));
    }

    public BotPace Pace { get; }
    public Phase Step { get; private set; }
    /// <summary>Releases with enough force to send the car.</summary>
    public int Launches { get; private set; }
    /// <summary>Presses that began a drag.</summary>
    public int Drags { get; private set; }
    /// <summary>While set, a finished drag stays held: the car keeps its aim until this is cleared.</summary>
    public bool KeepHolding { get; set; }
    /// <summary>Whether the drag is held and the car has turned to its aim.</summary>
    public bool Aimed { get; private set; }

    /// <summary>One frame's step; <paramref name="frameTime"/> is the frame's length in real seconds.</summary>
    public void Tick(float frameTime)
    {
        var control = PointerPlayer.ActiveHumanControl(_level);
        switch (Step)
        {
            case Phase.Waiting:
                if (control is null || !_windows().IsWindowVisible<ControlWindow>()) return;
                // A player takes a moment to look before aiming, counted from when the car's turn comes.
                _thinkUntil = Time.GameTime + Pace.ThinkMin + _random.NextDouble() * (Pace.ThinkMax - Pace.ThinkMin);
                Step = Phase.Thinking;
                return;
            case Phase.Thinking:
                if (control is null) { Step = Phase.Waiting; return; }
                if (Time.GameTime < _thinkUntil) return;
                if (!PlanDrag(control.AssignedCharacter!)) { Step = Phase.Waiting; return; }
                _pointer.Press(_press);
                Drags++;
                _dragFrame = 0;
                _dragFrames = Pace.DragFrames(frameTime);
                Step = Phase.Dragging;
                return;
            case Phase.Dragging:
                _dragFrame++;
                _pointer.MoveTo(Vector2.Lerp(_press, _release, (float)_dragFrame / _dragFrames));
                if (_dragFrame >= _dragFrames)
                {
                    _holdFrames = 0;
                    Step = Phase.Holding;
                }
                return;
            case Phase.Holding:
                _holdFrames++;
                var car = control?.AssignedCharacter;
                Aimed = car is not null && Mathx.Angle(car.Transform.Forward.ToXZ(), _aim) <= AimTolerance;
                if (control is not null && KeepHolding) return;
                if (control is not null && !Aimed && _holdFrames * frameTime < MaxHoldRealSeconds) return;
                if (control is not null && control.NormalizedForce >= 0.1f) Launches++;
                _pointer.Release(_release);
                Aimed = false;
                Step = Phase.Waiting;
                return;
        }
    }

    // Press on the car's spot on screen and drag toward the target; both ends are kept on the screen.
    bool PlanDrag(Character car)
    {
        var camera = Camera.Main;
        if (camera is null) return false;
        var target = ChooseTarget(car);
        var toTarget = (target - car.Transform.Position).ToXZ();
        if (toTarget.LengthSquared() < 1e-6f) toTarget = car.Transform.Forward.ToXZ();
        if (toTarget.LengthSquared() < 1e-6f) toTarget = Vector3.UnitZ;
        _aim = Vector3.Normalize(toTarget);
        if (Pace.AimSpreadDegrees > 0f)
        {
            float error = (float)((_random.NextDouble() * 2.0 - 1.0) * Pace.AimSpreadDegrees * Math.PI / 180.0);
            _aim = Vector3.Transform(_aim, Quaternion.CreateFromAxisAngle(Vector3.UnitY, error));
        }
        float force = 0.75f + (float)_random.NextDouble() * 0.25f;
        var drag = new Vector2(_aim.X, _aim.Z) * (force * ControlPanelLength());

        var screen = camera.WorldToScreenPoint(car.Transform.Position);
        var press = new Vector2(screen.X, screen.Y);
        var low = Vector2.Min(press, press + drag);
        var high = Vector2.Max(press, press + drag);
        press += Vector2.Max(Vector2.Zero, new Vector2(ScreenMargin) - low);
        press -= Vector2.Max(Vector2.Zero, high - (_pointer.ScreenSize - new Vector2(ScreenMargin)));
        _press = press;
        _release = press + drag;
        return true;
    }

    float ControlPanelLength() => _windows().GetWindow<ControlWindow>()?.Panel.MaxLength ?? 200f;

    // Mostly the nearest thing worth hitting, sometimes another one; ahead of the car when there is nothing.
    Vector3 ChooseTarget(Character car)
    {
        var from = car.Transform.Position;
        var candidates = _candidates;
        candidates.Clear();
        if (_level._gameMode == EnumGameMode.KILL_ALL_ZOMBIE && _level.ZombieSpawner is { } spawner)
            foreach (var zombie in spawner.AllZombies)
                if (zombie.IsAlive()) candidates.Add(zombie.Transform.Position);
        if (_level._gameMode == EnumGameMode.SCORE)
        {
            // The bot's own lookups make no garbage: the play benchmark counts what is made in the frame.
            _coins.Clear();
            Scenes.FindAll(_coins);
            foreach (var coin in _coins)
                if (coin.IsAlive() && coin.SceneObject.ActiveInHierarchy) candidates.Add(coin.Transform.Position);
            _coins.Clear();
        }
        if (candidates.Count == 0)
        {
            var cars = _level.CharactersContainer.AllCharacters;
            for (int i = 0; i < cars.Count; i++)
                if (cars[i] != car && cars[i].IsAlive() && cars[i].IsAlive) candidates.Add(cars[i].Transform.Position);
        }
        if (candidates.Count == 0) return from + car.Transform.Forward * 3f;
        if (Pace.Target == TargetChoice.NearestInView) return NearestInView(from, candidates);
        _from = from;
        candidates.Sort(_nearerFirst);
        int pick = candidates.Count > 1 && _random.NextDouble() < 0.25 ? 1 + _random.Next(candidates.Count - 1) : 0;
        return candidates[pick];
    }

    // What a person sees: the nearest candidate on the screen, or the nearest of all when none is on it.
    static Vector3 NearestInView(Vector3 from, List<Vector3> candidates)
    {
        var camera = Camera.Main;
        int best = -1, bestSeen = -1;
        float bestDistance = float.MaxValue, bestSeenDistance = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            float d = Vector3.DistanceSquared(from, candidates[i]);
            if (d < bestDistance) { bestDistance = d; best = i; }
            if (camera is null) continue;
            var v = camera.WorldToViewportPoint(candidates[i]);
            bool seen = v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
            if (seen && d < bestSeenDistance) { bestSeenDistance = d; bestSeen = i; }
        }
        return candidates[bestSeen >= 0 ? bestSeen : best];
    }
}
