/*
 * Builds the buffs from the configuration once and finds them by type with a linear scan. The
 * constructor runs the same TryGet on the partly filled list before each addition, so a second
 * record of a type throws and no catalogue is made.
 */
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
