/*
 * Turns the configured level records into LevelData objects and answers queries about them by id,
 * by type or by any predicate. The constructor fills the level list, derives the tutorial count
 * from it and then validates the sequences and patterns against it, so a finished instance has
 * passed every check. Lookups by id share one linear search: Contains reports a miss as false,
 * while the timer, fog and skybox getters throw KeyNotFoundException. Templates are loaded by a
 * path built from the id alone, without consulting the catalogue.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using Engine;
using Zentrova.Autogen;

/// <summary>
/// The read-only level catalogue: each level's type, timer, fog, skybox and template, the default
/// sequence and the patterns that later sequences are drawn from. Checked when built, so a broken
/// catalogue stops the start-up with a clear message instead of failing in the middle of play.
/// </summary>
public class LevelSettings
{
    public const string DefaultFogColor = "#8EC5FD";
    public const string LevelTemplatePath = "Levels/Level{0}";

    readonly List<LevelData> _levels;
    readonly List<uint> _defaultSequence;
    readonly List<EnumLevelType> _defaultPattern;
    readonly List<ConfLevelsPattern> _patterns;
    readonly ReadOnlyCollection<uint> _defaultSequenceView;

    public LevelSettings(ConfGameLevels config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // The sequence and pattern lists are the configuration's own, not copies, so a change to
        // them would show up here and in all other holders of that configuration.
        _defaultSequence = config.original;
        _defaultPattern = config.originalPattern.sequence;
        _patterns = config.customPatterns;
        // A wrapper over the same list, which a caller can't cast back to List and modify.
        _defaultSequenceView = _defaultSequence.AsReadOnly();

        _levels = new List<LevelData>(config.levels.Count);
        foreach (var level in config.levels) _levels.Add(new LevelData(level));

        // Needs the level list filled above; run earlier, it would find no tutorial levels and the
        // check below would pass for any sequence.
        var tutorialIds = GetIDsBy(static l => l.Type == EnumLevelType.TUTORIAL);
        TutorialLenght = tutorialIds.Count;
        foreach (var id in tutorialIds)
            if (_defaultSequence.Contains(id))
                throw new InvalidOperationException("Default sequence has tutorial level.");
        // Comes after TutorialLenght is set, because the first check in Validate reads it.
        Validate();

        Log.Debug("LevelSettings.Constructor: Uploaded successful " + _levels.Count.ToString(CultureInfo.InvariantCulture));
    }

    public IReadOnlyList<uint> DefaultSequence => _defaultSequenceView;
    public IReadOnlyList<EnumLevelType> DefaultPattern => _defaultPattern;
    public IReadOnlyList<ConfLevelsPattern> Patterns => _patterns;
    public IReadOnlyList<LevelData> GetAll => _levels;
    public int TutorialLenght { get; }

    /// <summary>The configured default list itself; shared, so nobody may change it.</summary>
    internal List<uint> DefaultSequenceList => _defaultSequence;

    public List<LevelData> GetBy(Predicate<LevelData> conditional)
    {
        ArgumentNullException.ThrowIfNull(conditional);
        var result = new List<LevelData>();
        foreach (var level in _levels)
            if (conditional(level)) result.Add(level);
        return result;
    }

    /// <summary>
    /// Ids come in catalogue order in a new list that the caller may change; no match gives an
    /// empty list, not null.
    /// </summary>
    public List<uint> GetIDsBy(Predicate<LevelData> conditional)
    {
        ArgumentNullException.ThrowIfNull(conditional);
        var result = new List<uint>();
        foreach (var level in _levels)
            if (conditional(level)) result.Add(level.ID);
        return result;
    }

    /// <summary>
    /// Hands out the configured sequence itself, so a caller that wants to reorder or trim it must
    /// copy it first.
    /// </summary>
    public List<EnumLevelType> GetRandomPattern()
    {
        if (_patterns.Count == 0)
            throw new ArgumentOutOfRangeException(nameof(Patterns), "The level catalogue has no custom pattern.");
        return _patterns[Rng.Range(0, _patterns.Count)].sequence;
    }

    public bool Contains(uint id) => TryFind(id, out _);

    public float GetLevelTimerById(uint id) => Get(id).LevelTimer;

    /// <summary>The level's fog colour; a text that is no "#rrggbb" colour gives the default fog.</summary>
    public Color GetLevelFogColor(uint id) =>
        Color.TryParseHtml(Get(id).FogColor, out var color) ? color : Color.ParseHtml(DefaultFogColor);

    /// <summary>The level's skybox material.</summary>
    public Engine.Rendering.Material GetLevelSkybox(uint id) => Assets.Load<Engine.Rendering.Material>(Get(id).Skybox);

    public static SceneObject GetTemplateByID(uint id) => Assets.Load<SceneObject>(TemplatePath(id));

    /// <summary>
    /// The invariant culture keeps the path the same on every device; id 12 gives "Levels/Level12".
    /// </summary>
    public static string TemplatePath(uint id) => string.Format(CultureInfo.InvariantCulture, LevelTemplatePath, id);

    LevelData Get(uint id) =>
        TryFind(id, out var level) ? level! : throw new KeyNotFoundException("Level " + id.ToString(CultureInfo.InvariantCulture) + " is not in the level catalogue.");

    /// <summary>
    /// The first level with the id wins, so a later record repeating that id can't be reached by
    /// id, though GetBy and GetAll still return it.
    /// </summary>
    bool TryFind(uint id, out LevelData? found)
    {
        foreach (var level in _levels)
        {
            if (level.ID != id) continue;
            found = level;
            return true;
        }
        found = null;
        return false;
    }

    /// <summary>
    /// Each failure throws at once, so just the first problem is reported. The checks guarantee
    /// that every default id exists, that there is at least one pattern, that no pattern is empty,
    /// and that each type a pattern names has at least one level to draw.
    /// </summary>
    void Validate()
    {
        // An empty default sequence passes when the catalogue has no tutorial levels.
        if (_defaultSequence.Count == 0 && TutorialLenght > 0)
            throw new InvalidOperationException("Default sequence is empty while the catalogue has tutorial levels.");
        foreach (var id in _defaultSequence)
            if (!Contains(id))
                throw new InvalidOperationException("Default sequence names level " + id.ToString(CultureInfo.InvariantCulture) + ", which the catalogue lacks.");
        if (_patterns.Count == 0)
            throw new InvalidOperationException("The level catalogue has no custom pattern.");
        for (int i = 0; i < _patterns.Count; i++)
        {
            var sequence = _patterns[i].sequence;
            // Patterns are named by their zero-based position, so "Level pattern 0" is the first
            // one configured.
            var name = "Level pattern " + i.ToString(CultureInfo.InvariantCulture);
            if (sequence.Count == 0)
                throw new InvalidOperationException(name + " is empty.");
            foreach (var type in sequence)
            {
                // Configuration can carry a number that no enum member has. Testing this before
                // looking for levels reports it as an unknown type rather than as a type without
                // levels.
                if (!Enum.IsDefined(type))
                    throw new InvalidOperationException(name + " has an unknown level type " + ((int)type).ToString(CultureInfo.InvariantCulture) + ".");
                if (!HasLevelOfType(type))
                    throw new InvalidOperationException(name + " asks for " + type + " levels, but the catalogue has none.");
            }
        }
    }

    bool HasLevelOfType(EnumLevelType type)
    {
        foreach (var level in _levels)
            if (level.Type == type) return true;
        return false;
    }
}
