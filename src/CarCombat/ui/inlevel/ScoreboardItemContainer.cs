/*
 * Mirrors an observable list of cars in a pool of rows, where row i shows car i with place i + 1.
 * The list's owner edits Characters, and the add, replace and count events subscribed in OnWake
 * render the rows touched and hide the surplus. Scores change without any list event, so
 * RefreshScores must be called to copy them.
 */
using Engine;
using Engine.Observables;
using KYV;

/// <summary>The scoreboard's rows: pooled, switched on and off, never destroyed.</summary>
public class ScoreboardItemContainer : Component
{
    public const string PlayerName = "<b><color=#ffdf00>YOU";
    public const string PlayerFlagPath = "Icon/Player";

    [TemplateField] public ScoreboardItem? _template;

    readonly ObservableList<Character> _characters = new();
    readonly List<ScoreboardItem> _pool = new();
    readonly List<IDisposable> _subscriptions = new();

    public ObservableList<Character> Characters => _characters;
    public IReadOnlyList<ScoreboardItem> Rows => _pool;

    protected override void OnWake()
    {
        _subscriptions.Add(_characters.SubscribeAdd(OnAdd));
        _subscriptions.Add(_characters.SubscribeCountChanged(OnCountChanged));
        _subscriptions.Add(_characters.SubscribeReplace(OnReplace));
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _subscriptions.Clear();
    }

    void OnAdd(ListAdd<Character> added)
    {
        // Creates at most one row, which is enough because cars are appended: the new index is at
        // most the pool's size.
        if (added.Index >= _pool.Count) _pool.Add(CreateRow());
        Render(_pool[added.Index], added.Index + 1, added.Value);
    }

    void OnReplace(ListReplace<Character> replaced) => Render(_pool[replaced.Index], replaced.Index + 1, replaced.NewValue);

    void OnCountChanged(int count)
    {
        if (_pool.Count >= count)
        {
            // With five pooled rows and a count of 3, rows 0 to 2 are on and rows 3 and 4 stay
            // off, ready for reuse.
            for (int i = 0; i < _pool.Count; i++) _pool[i].SceneObject.SetActive(i < count);
            return;
        }
        while (_pool.Count < count) _pool.Add(CreateRow());
    }

    /// <summary>Each row shows its car's current coins.</summary>
    public void RefreshScores()
    {
        for (int i = 0; i < _characters.Count && i < _pool.Count; i++) _pool[i].ScoreValue = _characters[i].CharacterScore;
    }

    ScoreboardItem CreateRow() => Objects.Instantiate(_template!, Transform, false);

    void Render(ScoreboardItem row, int place, Character car)
    {
        row.PlaceValue = place;
        // Looked up at each render, since the player belongs to the current level. Without a level
        // this is null, and a car is then drawn with its own name and flag.
        var player = Singleton<G>.Instance?.Game?.Session?.Level.OrNull()?.Player;
        if (car == player)
        {
            row.NameValue = PlayerName;
            row.IsPlayer = true;
            row.Flag = Resources.Load<Engine.Rendering.Sprite>(PlayerFlagPath);
        }
        else
        {
            row.NameValue = car.GetName();
            row.IsPlayer = false;
            row.Flag = car.GetFlag();
        }
        row.ScoreValue = car.CharacterScore;
    }
}
