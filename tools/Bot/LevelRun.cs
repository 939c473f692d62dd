/*
 * Plays and measures one level, from before its launch to its outcome, and gathers the numbers for
 * a LevelResult. GameBot.Play creates the run before it clicks the play button, so the launch
 * event is caught. It then calls BeforeFrame, steps the host and calls AfterFrame until the run is
 * finished or out of time, and ends with Stop and Result. Event handlers count turns, hits and
 * deaths, while AfterFrame measures positions, view and car size by polling. The per-car arrays
 * share the index order of _cars, which is fixed at construction.
 */
using System.Numerics;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Bot;

/// <summary>One level in play: watches turns, deaths and the arena, and drives the player's turns through the pointer.</summary>
sealed class LevelRun
{
    /// <summary>
    /// Slack in world units before a car counts as escaped. With the floor at 0, a car at height
    /// -1.9 still counts as inside and one at -2.1 does not.
    /// </summary>
    const float ArenaMargin = 0.75f;
    const float FallDepth = 2f;

    readonly GameBot _bot;
    readonly global::Level _level;
    readonly TurnPlayer _turn;
    readonly Character[] _cars;
    readonly bool[] _escaped;
    readonly List<string> _escapes = new();
    readonly List<string> _stuck = new();
    /// <summary>
    /// The sum of the level's stuck and overdue counters at the previous turn; a different sum at
    /// the next turn means one of them moved in between.
    /// </summary>
    int _stuckSeen;
    readonly Dictionary<string, int> _deaths = new();
    /// <summary>
    /// The delegates are kept in fields so that Stop removes the same instances the constructor
    /// added.
    /// </summary>
    readonly Action _onLaunch, _onVictory, _onLose;
    readonly Action<Character> _onTurn, _onDie;
    readonly Action<DamageInfo>[] _onHurt;
    readonly int[] _hitsTaken;
    /// <summary>
    /// Indices into _cars in the order the opponents died; their hit counts are looked up only when
    /// the result is made.
    /// </summary>
    readonly List<int> _killed = new();
    int _playerHits, _hitsOnPlayer;
    float _playerDamage, _damageDealt;
    Bounds _arena;
    float _floor;
    /// <summary>
    /// NaN marks a launch that has not happened, and Launched tests for exactly that.
    /// </summary>
    double _launchTime = double.NaN, _endTime = double.NaN, _lastTurn;
    float _longestGap;
    float _highest = float.MinValue;
    int _turns, _playerTurns, _falls;
    LevelOutcome? _outcome;

    public LevelRun(GameBot bot, global::Level level, Random random)
    {
        _bot = bot;
        _level = level;
        _turn = new TurnPlayer(level, bot.Pointer, () => bot.Windows, random, bot.Options.Pace);
        _cars = level.CharactersContainer.AllCharacters.ToArray();
        _escaped = new bool[_cars.Length];
        _arena = ArenaBounds(level, out _floor);
        // The launch also counts as the last turn, so the first gap is measured from it and not
        // from time zero.
        _onLaunch = () => _launchTime = _lastTurn = Time.GameTime;
        _onVictory = () => End(LevelOutcome.Won);
        _onLose = () => End(LevelOutcome.Lost);
        _onTurn = OnTurn;
        _onDie = OnDie;
        bot.Loop.Launch += _onLaunch;
        bot.Loop.Victory += _onVictory;
        bot.Loop.Lose += _onLose;
        if (level.Turns is { } turns) turns.OnTurnStarted += _onTurn;
        foreach (var car in _cars) car.OnDie += _onDie;
        _hitsTaken = new int[_cars.Length];
        _onHurt = new Action<DamageInfo>[_cars.Length];
        for (int i = 0; i < _cars.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared by all the lambdas and
            // would equal _cars.Length by the time a hit arrives.
            int index = i;
            _onHurt[i] = info => OnHurt(index, info);
            _cars[i].OnTakeDamage += _onHurt[i];
        }
    }

    // Every damaging hit a car takes while the level runs; the player's losses in health points.
    void OnHurt(int index, DamageInfo info)
    {
        // The killing hit comes after the death, and after the level's end when it was the last.
        if (!Launched) return;
        // Finished is deliberately not tested here, so a last hit that arrives after the outcome
        // still counts for its car.
        _hitsTaken[index]++;
        if (_cars[index].ControlType == ControlType.HUMAN)
        {
            _playerDamage += info.Amount;
            _hitsOnPlayer++;
        }
        else if (info.Attacker is { ControlType: ControlType.HUMAN })
        {
            _damageDealt += info.Amount;
            _playerHits++;
        }
    }

    public bool Launched => !double.IsNaN(_launchTime);
    public bool Finished => _outcome is not null;
    /// <summary>
    /// Zero before the launch, then running game time, frozen at the end time once there is an
    /// outcome. Frames stepped after the end therefore do not lengthen the level.
    /// </summary>
    public float GameSeconds => !Launched ? 0f : (float)((Finished ? _endTime : Time.GameTime) - _launchTime);

    /// <summary>
    /// Detaches from the level and lets go of the pointer, so a run cut off in mid-drag does not
    /// leave it pressed for the next level. Destroyed levels and cars are passed over. The
    /// collected numbers stay, and Result is read after this.
    /// </summary>
    public void Stop()
    {
        _bot.Loop.Launch -= _onLaunch;
        _bot.Loop.Victory -= _onVictory;
        _bot.Loop.Lose -= _onLose;
        if (_level.IsAlive() && _level.Turns is { } turns) turns.OnTurnStarted -= _onTurn;
        for (int i = 0; i < _cars.Length; i++)
        {
            if (!_cars[i].IsAlive()) continue;
            _cars[i].OnDie -= _onDie;
            _cars[i].OnTakeDamage -= _onHurt[i];
        }
        if (_bot.Pointer.Held) _bot.Pointer.Release();
    }

    /// <summary>
    /// No outcome by now means the time bound ended the run. The stuck and overdue counts are read
    /// from the level itself, so they come out as 0 when it has been destroyed.
    /// </summary>
    public LevelResult Result(uint id, EnumGameMode mode, EnumLevelType type, int seed, IReadOnlyList<string> errors) =>
        new(id, mode, type, seed, _outcome ?? LevelOutcome.TimedOut, GameSeconds, _turns, _playerTurns,
            _level.IsAlive() ? _level.Turns?.StuckTurns ?? 0 : 0, _level.IsAlive() ? _level.Turns?.OverdueTurns ?? 0 : 0, _longestGap, _falls, _escapes.ToArray(), _stuck.ToArray(), _viewChecks, _offScreen, _offScreenNotes.ToArray(), _highest, _smallestPlayerCar,
            new Dictionary<string, int>(_deaths), errors)
        {
            Launches = _turn.Launches,
            HitsPerKill = HitsPerKill(),
            PlayerDamageTaken = _playerDamage,
            HitsOnPlayer = _hitsOnPlayer,
            PlayerHits = _playerHits,
            PlayerDamageDealt = _damageDealt,
        };

    /// <summary>
    /// Reads the counts at the end and not at each death, because the killing hit is reported after
    /// the death and would be missing from a count taken in OnDie.
    /// </summary>
    int[] HitsPerKill()
    {
        var hits = new int[_killed.Count];
        for (int i = 0; i < hits.Length; i++) hits[i] = _hitsTaken[_killed[i]];
        return hits;
    }

    void End(LevelOutcome outcome)
    {
        // The first outcome stands; a later victory or loss event changes neither it nor the end
        // time.
        if (_outcome is not null) return;
        _outcome = outcome;
        _endTime = Time.GameTime;
    }

    void OnTurn(Character car)
    {
        _turns++;
        // The first turns of all come at the launch, while the cars still settle on the ground.
        int stuck = (_level.Turns?.StuckTurns ?? 0) + (_level.Turns?.OverdueTurns ?? 0);
        if ((stuck != _stuckSeen || !car.Movement.IsGrounded) && Launched && GameSeconds > 0.5f) _stuck.Add(StuckNote(car));
        _stuckSeen = stuck;
        if (car.ControlType == ControlType.HUMAN) _playerTurns++;
        // The gap must be noted before _lastTurn moves to now, or it would always come out as
        // zero.
        NoteGap();
        _lastTurn = Time.GameTime;
    }

    // What a car that got its turn off the ground lies on.
    string StuckNote(Character car)
    {
        // The ray starts 0.4 above the car's position so that ground level with that position is
        // still hit; the same 0.4 is taken off the distance. A hit at 0.45 reads as 0.05 below.
        var p = car.Transform.Position;
        string under = Physics.Raycast(p + Vector3.UnitY * 0.4f, -Vector3.UnitY, out var hit, 2f)
            ? $"{hit.Collider?.SceneObject.Name} (layer {Layers.LayerToName(hit.Collider?.SceneObject.Layer ?? 0)}) {hit.Distance - 0.4f:0.00} below"
            : "nothing within 2";
        var m = car.Movement;
        return $"{car.SceneObject.Name} at ({p.X:0.0}, {p.Y:0.00}, {p.Z:0.0}) after {GameSeconds:0.0} s, grounded {m.IsGrounded}, speed {m.CurrentSpeed:0.0}, up {car.Transform.Up.Y:0.00}, on {under}";
    }

    void OnDie(Character car)
    {
        // Unsubscribing at the first death keeps a car from being counted twice; removing the
        // handler again in Stop does nothing.
        car.OnDie -= _onDie;
        var cause = car.DeathCause switch
        {
            DeathCause.Ram => "ram",
            DeathCause.Mine => "mine",
            DeathCause.Turret => "turret",
            DeathCause.Fall => "fall",
            _ => "other",
        };
        if (car.DeathCause == DeathCause.Fall) _falls++;
        int index = Array.IndexOf(_cars, car);
        if (car.ControlType != ControlType.HUMAN && index >= 0 && Launched) _killed.Add(index);
        _deaths[cause] = _deaths.TryGetValue(cause, out int n) ? n + 1 : 1;
    }

    void NoteGap()
    {
        if (!Launched || Finished) return;
        _longestGap = MathF.Max(_longestGap, (float)(Time.GameTime - _lastTurn));
    }

    public void BeforeFrame()
    {
        if (!Launched || Finished) return;
        _turn.Tick(_bot.Host.FrameTime);
    }

    public void AfterFrame()
    {
        if (!Launched || Finished) return;
        // Also noted every frame, so a wait that no further turn closes still counts towards the
        // longest gap.
        NoteGap();
        WatchArena();
        WatchView();
        WatchPlayerSize();
        if (_bot.Options.Trace is { } trace && GameSeconds >= _nextTrace)
        {
            if (_nextTrace == 0f) trace($"launched at game time {_launchTime:0.000000} frame {Time.FrameCount}");
            // Moves to the next tenth of a second: at 1.234 the floor gives 1.2 and the next trace
            // is due at 1.3.
            _nextTrace = MathF.Floor(GameSeconds * 10f) / 10f + 0.1f;
            foreach (var car in _cars)
            {
                if (!car.IsAlive()) continue;
                var p = car.Transform.Position;
                var m = car.Movement;
                trace($"{GameSeconds,6:0.0} {car.SceneObject.Name} alive {car.IsAlive} hp {car.Health:0} at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}) speed {m.CurrentSpeed:0.00} v ({m.Velocity.X:0.0}, {m.Velocity.Y:0.0}, {m.Velocity.Z:0.0}) grounded {m.IsGrounded} up {car.Transform.Up.Y:0.00} step {_turn.Step}");
            }
        }
    }

    float _nextTrace;

    // A car whose centre leaves the arena's ground and walls, or sinks below the ground, has escaped.
    void WatchArena()
    {
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            // The method asks whether the engine object still exists, the property whether the car
            // is still in play. An escaped car is skipped from then on, so it is noted once and no
            // longer raises the highest point.
            if (_escaped[i] || !car.IsAlive() || !car.IsAlive) continue;
            var p = car.Transform.Position;
            _highest = MathF.Max(_highest, p.Y);
            bool outside = p.X < _arena.Min.X - ArenaMargin || p.X > _arena.Max.X + ArenaMargin
                || p.Z < _arena.Min.Z - ArenaMargin || p.Z > _arena.Max.Z + ArenaMargin
                || p.Y < _floor - FallDepth;
            if (!outside) continue;
            _escaped[i] = true;
            _escapes.Add($"{car.SceneObject.Name} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) after {GameSeconds:0.0} s");
        }
    }

    // Twice a game second once the view has settled: every car in play must stand inside the view, clear of its edges.
    void WatchView()
    {
        if (GameSeconds < ViewSettleSeconds || GameSeconds < _nextViewCheck) return;
        _nextViewCheck = GameSeconds + 0.5f;
        var camera = _bot.MainCamera;
        if (camera is null) return;
        _viewChecks++;
        foreach (var car in _cars)
        {
            if (!car.IsAlive() || !car.IsAlive) continue;
            var v = camera.WorldToViewportPoint(car.Transform.Position);
            // Viewport coordinates run from 0 to 1 and a positive Z lies in front of the camera.
            // The top margin is wider: a car at height 0.95 fails against 0.92, while one at 0.05
            // passes against 0.02.
            if (v.Z > 0f && v.X >= ViewMargin && v.X <= 1f - ViewMargin && v.Y >= ViewMargin && v.Y <= 1f - ViewTopMargin) continue;
            _offScreen++;
            if (_offScreenNotes.Count < 5) _offScreenNotes.Add($"{car.SceneObject.Name} at viewport ({v.X:0.00}, {v.Y:0.00}) after {GameSeconds:0.0} s");
            // One missing car settles the check, so _offScreen counts views and not cars and never
            // exceeds _viewChecks.
            return;
        }
    }

    // Every frame once the view has settled: how many pixels the player's car covers on the ground, along the longer
    // side of its body box seen on screen; none while its centre is outside the view.
    void WatchPlayerSize()
    {
        if (GameSeconds < ViewSettleSeconds) return;
        var camera = _bot.MainCamera;
        var car = _level.Player;
        if (camera is null || car is null || !car.IsAlive() || !car.IsAlive) return;
        var v = camera.WorldToViewportPoint(car.Transform.Position);
        if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f)
        {
            // Zero is the least a minimum can reach, so a single frame with the centre outside the
            // view fixes the result at 0.
            _smallestPlayerCar = 0f;
            return;
        }
        // A car tumbling through the air after a hit shows its nose for a moment; its size counts on the ground.
        if (car.Movement.IsGrounded) _smallestPlayerCar = MathF.Min(_smallestPlayerCar, ScreenSize(camera, car));
    }

    static float ScreenSize(Engine.Rendering.Camera camera, Character car)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var box in car.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger) continue;
            var world = box.Transform.LocalToWorld;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three bits of the corner number pick the sign on X, Y and Z: corner 5 is
                // binary 101 and gives (+1, -1, +1) times half the size.
                var local = box.Center + box.Size * 0.5f * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                var s = camera.WorldToScreenPoint(Vector3.Transform(local, world));
                // A corner at or behind the camera plane has no usable screen position, so the
                // whole car measures 0.
                if (s.Z <= 0f) return 0f;
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
                any = true;
            }
        }
        // Without a solid box there is nothing to measure, and infinity leaves the caller's
        // running minimum as it was.
        if (!any) return float.PositiveInfinity;
        var size = max - min;
        return MathF.Max(size.X, size.Y);
    }

    float _smallestPlayerCar = float.PositiveInfinity;

    const float ViewSettleSeconds = 2f;
    const float ViewMargin = 0.02f;
    const float ViewTopMargin = 0.08f;
    float _nextViewCheck;
    int _viewChecks, _offScreen;
    readonly List<string> _offScreenNotes = new();

    // The ground and walls together; the floor is the top of the widest of them.
    static Bounds ArenaBounds(global::Level level, out float floor)
    {
        int ground = Layers.NameToLayer("Ground");
        bool any = false;
        // Starts below zero so that even a collider with no ground area sets the floor.
        float widest = -1f;
        floor = 0f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var collider in level.GetComponentsInChildren<Collider>(true))
        {
            if (collider.IsTrigger || collider.SceneObject.Layer != ground) continue;
            var b = collider.Bounds;
            float area = b.Size.X * b.Size.Z;
            if (area > widest)
            {
                widest = area;
                floor = b.Max.Y;
            }
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        // With no ground collider the box reaches half a million units each way, so no car escapes
        // sideways in practice; the floor stays 0 and sinking below it is still noticed.
        if (!any) return new Bounds(Vector3.Zero, new Vector3(1e6f));
        return new Bounds((min + max) / 2f, max - min);
    }
}
