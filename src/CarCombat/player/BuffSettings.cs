using System.Globalization;
using Zentrova.Autogen;

/// <summary>The catalogue of configured buffs, one per type.</summary>
public class BuffSettings
{
    readonly List<Buff> _loadedBuffs;

    public BuffSettings(ConfGameBuffs config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _loadedBuffs = new List<Buff>(config.buffs.Count);
        foreach (var buff in config.buffs)
        {
            if (TryGet(buff.buffType, out _))
                throw new InvalidOperationException("The config contains a duplicate buff.");
            _loadedBuffs.Add(new Buff(buff));
        }
        Log.Debug("BuffSettings.Constructor: uploaded successfully " + _loadedBuffs.Count.ToString(CultureInfo.InvariantCulture));
    }

    public IReadOnlyList<Buff> All => _loadedBuffs;

    /// <summary>
    /// The multiplier a buff's consumer applies: its current level's value once at least one level is bought,
    /// 1 while none is (or while no catalogue is loaded).
    /// </summary>
    public static float Multiplier(EnumBuffType type) => TryBoughtValue(type, out float value) ? value : 1f;

    /// <summary>The current level's value of a bought buff; false (and 1) for an unbought or unknown one.</summary>
    public static bool TryBoughtValue(EnumBuffType type, out float value)
    {
        value = 1f;
        if (GameSettings.Buffs is not { } buffs || !buffs.TryGet(type, out var buff) || buff is null) return false;
        if (buff.GetCurrentLevel() < 1) return false;
        value = buff.GetLevelInfo(-1).value;
        return true;
    }

    public bool TryGet(EnumBuffType type, out Buff? value)
    {
        foreach (var buff in _loadedBuffs)
        {
            if (buff.Type != type) continue;
            value = buff;
            return true;
        }
        value = null;
        return false;
    }
}
