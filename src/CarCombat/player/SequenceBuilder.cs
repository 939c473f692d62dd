using Zentrova.Autogen;

/// <summary>Builds the lists of level ids the player works through.</summary>
public static class SequenceBuilder
{
    /// <summary>The picks' own generator, unseeded; a tool that must replay a whole campaign seeds it.</summary>
    public static Random Random { get; private set; } = new();

    public static void Seed(int seed) => Random = new Random(seed);

    public static List<uint> BuildDefaultWithTutorial()
    {
        var list = new List<uint>(50);
        list.AddRange(GameSettings.Levels.GetIDsBy(static l => l.Type == EnumLevelType.TUTORIAL));
        list.AddRange(GameSettings.Levels.DefaultSequenceList);
        return list;
    }

    /// <summary>The configured default list itself, not a copy: it must not be changed.</summary>
    public static List<uint> BuildDefault() => GameSettings.Levels.DefaultSequenceList;

    /// <summary>
    /// The result has one id per pattern entry, in pattern order; an empty pattern gives an empty
    /// list.
    /// </summary>
    public static List<uint> BuildByPattern(IList<EnumLevelType> pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var levels = GameSettings.Levels;
        var tutorial = levels.GetBy(static l => l.Type == EnumLevelType.TUTORIAL);
        var common = levels.GetBy(static l => l.Type == EnumLevelType.COMMON);
        var boss = levels.GetBy(static l => l.Type == EnumLevelType.BOSS);
        var reward = levels.GetBy(static l => l.Type == EnumLevelType.REWARD);
        var pvp = levels.GetBy(static l => l.Type == EnumLevelType.PVP);

        var result = new List<uint>(pattern.Count);
        foreach (var type in pattern)
        {
            var pool = type switch
            {
                EnumLevelType.TUTORIAL => tutorial,
                EnumLevelType.COMMON => common,
                EnumLevelType.BOSS => boss,
                EnumLevelType.REWARD => reward,
                EnumLevelType.PVP => pvp,
                _ => throw new ArgumentOutOfRangeException(nameof(pattern), type, "Unknown level type in a level pattern."),
            };
            AddRandomLevelToShuffle(pool, result, type);
        }
        return result;
    }

    /// <summary>Moves one random level of <paramref name="original"/> into <paramref name="shuffled"/>; an empty pool draws from all levels of the type.</summary>
    public static void AddRandomLevelToShuffle(IList<LevelData> original, List<uint> shuffled, EnumLevelType levelType)
    {
        ArgumentNullException.ThrowIfNull(shuffled);
        ArgumentNullException.ThrowIfNull(original);
        // The refill is not put back into the caller's list. With two COMMON levels and three
        // COMMON entries, the first two draws differ and the third picks from both again.
        var pool = original.Count > 0 ? original : GameSettings.Levels.GetBy(l => l.Type == levelType);
        if (pool.Count == 0)
            throw new ArgumentOutOfRangeException(nameof(levelType), levelType, "The level catalogue has no level of this type.");
        int index = Random.Next(0, pool.Count);
        shuffled.Add(pool[index].ID);
        // Removes from the list passed in, so callers must hand over one they can afford to lose
        // entries from.
        pool.RemoveAt(index);
    }
}
