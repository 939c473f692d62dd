/*
 * Keeps one saved level per buff type, where a missing entry reads as level 0 and the first
 * upgrade adds it at level 1.
 */
using Zentrova.Autogen;

/// <summary>The buff levels the player has bought. Entries of types no longer configured are kept as saved.</summary>
public class Buffs : IPersistent
{
    List<DataBuff> _buffs = new();

    public int GetLevel(EnumBuffType buffType)
    {
        foreach (var b in _buffs)
            if (b.type == buffType) return (int)Math.Min(b.level, int.MaxValue);
        return 0;
    }

    public void UpgradeLevel(EnumBuffType type)
    {
        bool raised = false;
        for (int i = 0; i < _buffs.Count; i++)
        {
            if (_buffs[i].type != type || !GameSettings.Buffs.TryGet(type, out var buff)) continue;
            var entry = _buffs[i];
            // Added as long so the largest uint cannot wrap to 0, then capped: with a top level of
            // 5, level 4 becomes 5 and 5 stays 5.
            entry.level = (uint)Math.Min((long)entry.level + 1, buff!.MaxLevel);
            _buffs[i] = entry;
            raised = true;
        }
        if (!raised) _buffs.Add(new DataBuff { type = type, level = 1 });
    }

    public void Load(DataGame data) => _buffs = data.buffs.buffs ?? new List<DataBuff>();

    public void Save(DataGame data) => data.buffs.buffs = _buffs;
}
