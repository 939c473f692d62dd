using Engine.Rendering;
using Zentrova.Autogen;

/// <summary>One configured buff: its type, title, icon and the price and value of each level.</summary>
public class Buff
{
    readonly ConfBuffProgression _progression;
    readonly string _iconPath;
    Sprite? _icon;

    public Buff(ConfBuff config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Type = config.buffType;
        Title = config.view.title;
        _iconPath = config.view.icon;
        _progression = config.progression;
    }

    public EnumBuffType Type { get; }
    public string Title { get; }
    /// <summary>The icon sprite, none when the record names no path; loaded when first shown, so the catalogue builds without the UI's art.</summary>
    public Sprite? Icon => string.IsNullOrEmpty(_iconPath) ? null : _icon ??= Assets.Load<Sprite>(_iconPath);
    public int MaxLevel => _progression.levels.Count;

    public int GetCurrentLevel() => Save.Buffs.GetLevel(Type);

    public bool CanUpgrade() => GetCurrentLevel() < MaxLevel;

    /// <summary>The entry of a level (-1: the current one); level 0 and 1 share the first entry, levels above the top give the last.</summary>
    public ConfBuffLevel GetLevelInfo(int level = -1)
    {
        if (level == -1) level = GetCurrentLevel();
        return _progression.levels[Math.Max(0, Math.Min(level, MaxLevel) - 1)];
    }
}
