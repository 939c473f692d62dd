using Engine;

/// <summary>
/// The turn keeper of one level: the player's cars share one rotation, every opponent car has its own, and a
/// finished turn waits until the next car is ready before the queue's control is handed the turn again.
/// </summary>
public class ControlQueueManager
{
    public struct WaitingControl
    {
        public const float CHECK_DELAY = 1f;

        public ControlQueue? Queue;
        public CharacterControl _control;
        public float _timeCreated;

        public WaitingControl(ControlQueue? queue, CharacterControl control, float timeCreated)
        {
            Queue = queue;
            _control = control;
            _timeCreated = timeCreated;
        }
    }

    const float RestSpeed = 1f;
    /// <summary>Game seconds after which a finished turn passes on to a car that has stopped but is not on the ground.</summary>
    public const float StuckWait = 4f;
    /// <summary>Game seconds after which a finished turn passes on whatever the cars do.</summary>
    public const float GiveUpWait = 10f;

    readonly Dictionary<ControlType, List<ControlQueue>> _queues = new();
    readonly Dictionary<ControlQueue, CharacterControl> _allControls = new();
    // Creation order of the controls, for the per-frame update.
    readonly List<CharacterControl> _controlOrder = new();
    readonly List<WaitingControl> _waitingControls = new();
    readonly CharactersContainer _container;
    readonly Func<HumanControl>? _createHumanControl;
    readonly ZombieSpawner? _zombies;

    /// <param name="createHumanControl">Builds the player's control (it needs the control window); asked once, on the
    /// player's first turn.</param>
    /// <param name="zombies">The level's zombie spawner, if any: opponents may target its zombies.</param>
    public ControlQueueManager(CharactersContainer container, Func<HumanControl>? createHumanControl = null, ZombieSpawner? zombies = null)
    {
        _container = container;
        _zombies = zombies;
        _createHumanControl = createHumanControl;
        var humans = new List<Character>();
        var ai = new List<ControlQueue>();
        foreach (var character in container.AllCharacters)
        {
            if (character.ControlType == ControlType.HUMAN) humans.Add(character);
            else if (character.ControlType == ControlType.AI) ai.Add(new ControlQueue(new[] { character }, ControlType.AI));
        }
        if (humans.Count > 0) _queues[ControlType.HUMAN] = new List<ControlQueue> { new(humans.ToArray(), ControlType.HUMAN) };
        if (ai.Count > 0) _queues[ControlType.AI] = ai;
        container.OnRemoveCharacter += OnCharacterRemoved;
    }

    public IReadOnlyDictionary<ControlType, List<ControlQueue>> Queues => _queues;
    public IReadOnlyList<CharacterControl> Controls => _controlOrder;
    public int WaitingCount => _waitingControls.Count;

    /// <summary>Turns handed over after the bounded wait, to a car that never came to rest on the ground.</summary>
    public int StuckTurns { get; private set; }
    /// <summary>Turns handed over after the longest wait, to a car that kept moving (pushed about by the others).</summary>
    public int OverdueTurns { get; private set; }

    /// <summary>Raised whenever a car is handed a turn.</summary>
    public event Action<Character>? OnTurnStarted;

    public void StartGame() => ActivateAllControls();

    public void ActivateAllControls()
    {
        if (_queues.TryGetValue(ControlType.HUMAN, out var humans))
            foreach (var queue in humans) ActivateNextCharacter(queue);
        if (_queues.TryGetValue(ControlType.AI, out var ai))
            foreach (var queue in ai) ActivateNextCharacter(queue);
    }

    public void Tick(float deltaTime)
    {
        for (int i = 0; i < _controlOrder.Count; i++) _controlOrder[i].Update(deltaTime);
        for (int i = _waitingControls.Count - 1; i >= 0; i--)
        {
            // A control's update may finish the game and empty the list under us.
            if (i >= _waitingControls.Count) continue;
            var entry = _waitingControls[i];
            if (!IsReady(entry))
            {
                var late = Lateness(entry);
                if (late == Late.No) continue;
                if (late == Late.Stuck) StuckTurns++;
                else OverdueTurns++;
            }
            _waitingControls.RemoveAt(i);
            ActivateNextCharacter(entry.Queue!);
        }
    }

    public void OnFinishedControl(CharacterControl control)
    {
        if (!_queues.ContainsKey(control.Type)) return;
        control.SetActive(false);
        _waitingControls.Add(new WaitingControl(FindQueue(control), control, (float)Time.GameTime));
    }

    public void OnCharacterRemoved(Character character)
    {
        if (!_queues.TryGetValue(character.ControlType, out var queues)) return;
        foreach (var queue in queues)
        {
            if (!queue.ContainsCharacter(character)) continue;
            queue.TryRemoveCharacter(character);
            return;
        }
    }

    public void FinishGame()
    {
        foreach (var queues in _queues.Values)
            foreach (var queue in queues) queue.DeactivateActiveCharacter();
        Release();
    }

    /// <summary>Lets go of the control panel and the cars without touching the cars (a level being destroyed).</summary>
    public void Release()
    {
        foreach (var control in _controlOrder)
        {
            control.Close();
            control.OnFinishedControl -= OnFinishedControl;
        }
        _queues.Clear();
        _allControls.Clear();
        _controlOrder.Clear();
        _waitingControls.Clear();
        _container.OnRemoveCharacter -= OnCharacterRemoved;
    }

    public CharacterControl GetOrCreateControlForQueue(ControlQueue queue)
    {
        if (_allControls.TryGetValue(queue, out var existing)) return existing;
        CharacterControl control = queue.ControlType == ControlType.HUMAN ? CreateHumanControl() : new SimpleAIControl(_container, _zombies);
        control.OnFinishedControl += OnFinishedControl;
        _allControls[queue] = control;
        _controlOrder.Add(control);
        return control;
    }

    HumanControl CreateHumanControl() =>
        _createHumanControl?.Invoke() ?? throw new InvalidOperationException("The player's cars have no control: the turn keeper was built without a human control factory");

    void ActivateNextCharacter(ControlQueue queue)
    {
        queue.ChangeActiveCharacter();
        if (!queue.HaveActiveCharacter) return;
        var control = GetOrCreateControlForQueue(queue);
        control.SetCharacter(queue.ActiveCharacter!);
        control.SetActive(true);
        OnTurnStarted?.Invoke(queue.ActiveCharacter!);
    }

    ControlQueue? FindQueue(CharacterControl control)
    {
        var character = control.AssignedCharacter;
        if (character is null || !_queues.TryGetValue(control.Type, out var queues)) return null;
        foreach (var queue in queues)
            if (queue.ContainsCharacter(character)) return queue;
        return null;
    }

    static bool IsReady(in WaitingControl entry)
    {
        var queue = entry.Queue;
        if (entry._control.Type == ControlType.HUMAN)
        {
            var active = queue?.ActiveCharacter;
            return active is not null && active.Movement.IsGrounded;
        }
        if (Time.GameTime - entry._timeCreated < WaitingControl.CHECK_DELAY) return false;
        if (queue is null) return false;
        var current = queue.ActiveCharacter;
        bool currentAtRest = EngineObject.IsNone(current) || !current!.IsAlive || AtRest(current);
        if (!currentAtRest) return false;
        var next = queue.NextActiveCharacter;
        return next is not null && AtRest(next);
    }

    enum Late { No, Stuck, Overdue }

    // A car lying on something that is not the ground (another car, a box, a part) never counts as grounded:
    // once it has stopped for a while its queue gets the turn anyway, and after a longer bound whatever it does.
    static Late Lateness(in WaitingControl entry)
    {
        var queue = entry.Queue;
        if (queue is null || queue.NextActiveCharacter is null) return Late.No;
        double waited = Time.GameTime - entry._timeCreated;
        if (waited < StuckWait) return Late.No;
        var current = queue.ActiveCharacter;
        bool currentStill = EngineObject.IsNone(current) || !current!.IsAlive || current.Movement.CurrentSpeed < RestSpeed;
        var next = entry._control.Type == ControlType.HUMAN ? current : queue.NextActiveCharacter;
        bool nextStill = EngineObject.IsNone(next) || next!.Movement.CurrentSpeed < RestSpeed;
        if (currentStill && nextStill) return Late.Stuck;
        return waited >= GiveUpWait ? Late.Overdue : Late.No;
    }

    static bool AtRest(Character character) => character.Movement.CurrentSpeed < RestSpeed && character.Movement.IsGrounded;
}
