using System.Numerics;
using Engine;

/// <summary>Places the level's starting zombies and, once the level is played, tops their number up on a random timer.</summary>
public class ZombieSpawner : MultipleSpawner
{
    [TemplateField] public bool _isNeedSpawnZombie = true;
    [TemplateField] public SimpleZombie? _spawnedZombie;
    [TemplateField] public Vector2 _spawnDelayRange = new(3f, 6f);
    [TemplateField] public int _maxZombiesCount = 5;
    [TemplateField] public int _startZombiesCount = 3;
    /// <summary>How many zombies the level spawns in all, the start ones included; 0 tops up without end.</summary>
    [TemplateField] public int _totalZombiesCount;

    // Insertion order is kept so the list reads in spawn order.
    readonly List<KeyValuePair<Vector3, SimpleZombie>> _spawnedZombies = new();
    readonly List<SimpleZombie> _allZombies = new();
    Timer? _waitTimer;
    int _spawnedTotal;
    // Copies are built with the level (all of a budget; a few rounds of the top-up without one), so a zombie
    // spawned in play costs only its waking.
    CopyStock? _stock;
    const int EndlessStockRounds = 3;

    /// <summary>The zombies that still count: alive, or dead within their death delay.</summary>
    public IReadOnlyList<SimpleZombie> AllZombies
    {
        get
        {
            _allZombies.Clear();
            foreach (var entry in _spawnedZombies) _allZombies.Add(entry.Value);
            return _allZombies;
        }
    }

    public int CountedZombies => _spawnedZombies.Count;
    public event Action<SimpleZombie>? OnZombieSpawned;
    public bool HasBudget => _totalZombiesCount > 0;
    /// <summary>Zombies still to be destroyed: the counted ones plus, with a budget, those not yet spawned.</summary>
    public int RemainingZombies => _spawnedZombies.Count + (HasBudget ? Math.Max(_totalZombiesCount - _spawnedTotal, 0) : 0);
    public bool IsTimerRunning => _waitTimer is not null;

    protected override void OnAwake()
    {
        if (_spawnedZombie.IsAlive())
        {
            _stock = new CopyStock(_spawnedZombie!.SceneObject);
            int wanted = HasBudget ? _totalZombiesCount : _startZombiesCount + _maxZombiesCount * EndlessStockRounds;
            _stock.Fill(_isNeedSpawnZombie ? wanted : _startZombiesCount);
        }
        for (int i = 0; i < _startZombiesCount; i++) SpawnZombie();
    }

    protected override void OnDestroy()
    {
        _stock?.Clear();
        _stock = null;
    }

    public void StartTimer()
    {
        if (!_isNeedSpawnZombie) return;
        RestartTimer();
    }

    void RestartTimer()
    {
        if (_waitTimer is null) _waitTimer = new Timer(DrawDelay());
        else _waitTimer.Reset(DrawDelay());
    }

    float DrawDelay() => Rng.Range(_spawnDelayRange.X, _spawnDelayRange.Y);

    protected override void OnUpdate()
    {
        if (_spawnedZombies.Count >= _maxZombiesCount || _waitTimer is null) return;
        if (_waitTimer.IsCompleted)
        {
            SpawnZombie();
            RestartTimer();
            return;
        }
        _waitTimer.Tick(Time.DeltaTime);
    }

    public SimpleZombie? SpawnZombie()
    {
        if (HasBudget && _spawnedTotal >= _totalZombiesCount) return null;
        if (_spawnedZombie is null || GetRandomFreePosition() is not { } position) return null;
        _spawnedTotal++;
        var zombie = _stock is not null ? _stock.TakeCopyOf(_spawnedZombie, Transform, false) : Objects.Instantiate(_spawnedZombie, Transform, false);
        zombie.Transform.Position = position;
        zombie.OnDestroyZombie += OnZombieDeath;
        zombie.Spawn();
        _spawnedZombies.Add(new KeyValuePair<Vector3, SimpleZombie>(position, zombie));
        _freePositions.Remove(position);
        OnZombieSpawned?.Invoke(zombie);
        return zombie;
    }

    void OnZombieDeath(SimpleZombie zombie)
    {
        zombie.OnDestroyZombie -= OnZombieDeath;
        for (int i = 0; i < _spawnedZombies.Count; i++)
        {
            if (_spawnedZombies[i].Value != zombie) continue;
            _freePositions.Add(_spawnedZombies[i].Key);
            _spawnedZombies.RemoveAt(i);
            return;
        }
    }
}
