/*
 * Keeps spawn points stocked with pickups drawn at random from the configured kinds. OnAwake
 * builds a stock of copies per kind, Init places the first batch and starts the clock, and
 * OnUpdate spawns one more whenever the clock runs out. A position moves from the free list to the
 * spawned list when used, and returns when the pickup announces its end.
 */
using System.Numerics;
using Engine;
using Zentrova.Autogen;

/// <summary>Places random pickups on free spawn points: a first batch when the level is played, then one per random interval.</summary>
public class InteractableSpawner : MultipleSpawner
{
    public const string TurretPath = "Interectable/Turret";
    public const string ArmorPath = "Interectable/Shield";
    public const string RamPath = "Interectable/Ram";

    [TemplateField] public List<EnumInteractableItem> _interactableTemplates = new();
    [TemplateField] public Vector2 _spawnTime = new(5f, 10f);
    [TemplateField] public int _startItemsCount = 1;
    float _nextSpawnTime;
    /// <summary>
    /// The key is the spawn point itself, not where the pickup is now, so exactly that point can be
    /// freed again.
    /// </summary>
    readonly List<KeyValuePair<Vector3, IInteractable>> _spawnedItems = new();
    // Copies of each kind are built with the level, so a pickup placed in play costs only its waking.
    readonly Dictionary<EnumInteractableItem, CopyStock> _stocks = new();
    const int StockPerKind = 4;

    public int SpawnedCount => _spawnedItems.Count;
    public int FreeCount => _freePositions.Count;

    public static string TemplatePath(EnumInteractableItem kind) => kind switch
    {
        EnumInteractableItem.TURRET => TurretPath,
        EnumInteractableItem.ARMOR => ArmorPath,
        EnumInteractableItem.RAM => RamPath,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    protected override void OnAwake()
    {
        foreach (var kind in _interactableTemplates)
        {
            // A kind listed twice gets one stock, though it is still drawn twice as often. A kind
            // whose template does not load gets none, and TrySpawnItem then creates it by path.
            if (_stocks.ContainsKey(kind) || Resources.Load<SceneObject>(TemplatePath(kind)) is not { } template || EngineObject.IsNone(template)) continue;
            var stock = new CopyStock(template);
            stock.Fill(StockPerKind);
            _stocks[kind] = stock;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var stock in _stocks.Values) stock.Clear();
        _stocks.Clear();
    }

    /// <summary>Has the one-shot effects of the stocked pickups copied under <paramref name="parent"/>, where they play.</summary>
    public void ReserveEffects(Transform? parent)
    {
        foreach (var stock in _stocks.Values)
            foreach (var pickup in stock.Original.GetComponentsInChildren<TurretInteractable>(true)) pickup.ReserveEffects(parent, StockPerKind);
    }

    public void Init()
    {
        for (int i = 0; i < _startItemsCount; i++) TrySpawnItem();
        ScheduleNext();
    }

    /// <summary>
    /// With the default range of 5 to 10, a call at game time 100 sets the next spawn between 105
    /// and 110.
    /// </summary>
    void ScheduleNext() => _nextSpawnTime = (float)Time.GameTime + Rng.Range(_spawnTime.X, _spawnTime.Y);

    protected override void OnUpdate()
    {
        // Zero means Init has not run yet, so nothing spawns before the level is played.
        if (_nextSpawnTime == 0f || Time.GameTime < _nextSpawnTime) return;
        TrySpawnItem();
        // Runs even if nothing was placed, so a full field is tried again after another interval,
        // not every frame.
        ScheduleNext();
    }

    public IInteractable? TrySpawnItem()
    {
        // Returns null when no kinds are configured or every point is taken.
        if (_interactableTemplates.Count == 0 || GetRandomFreePosition() is not { } position) return null;
        var kind = _interactableTemplates[Rng.Range(0, _interactableTemplates.Count)];
        var obj = _stocks.TryGetValue(kind, out var stock) ? stock.Take() : Assets.Create<SceneObject>(TemplatePath(kind));
        obj.Transform.SetParent(Transform, false);
        obj.Transform.Position = position;
        var item = obj.GetComponent<IInteractable>() ?? throw new InvalidOperationException(TemplatePath(kind) + " holds no pickup");
        item.OnItemDestroy += OnItemDestroyHandler;
        // The point is taken only once the pickup component has been found, so the throw above
        // leaves it free.
        _freePositions.Remove(position);
        _spawnedItems.Add(new KeyValuePair<Vector3, IInteractable>(position, item));
        return item;
    }

    void OnItemDestroyHandler(IInteractable item)
    {
        // Unsubscribed first, so one pickup cannot free its point twice.
        item.OnItemDestroy -= OnItemDestroyHandler;
        for (int i = 0; i < _spawnedItems.Count; i++)
        {
            if (_spawnedItems[i].Value != item) continue;
            _freePositions.Add(_spawnedItems[i].Key);
            _spawnedItems.RemoveAt(i);
            return;
        }
    }
}
