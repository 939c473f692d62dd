using Engine.Platform;
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

/// <summary>
/// An isolated player-data world: a temporary data directory, preferences in memory, a fixed device id,
/// the test item store and catalogues. <see cref="StartUp"/> plays the application root's loading steps.
/// </summary>
sealed class PlayerWorld : IDisposable
{
    public const string DeviceId = "0123456789abcdef0123456789abcdef";

    readonly TemporaryDataDirectory _dir;

    public MemoryPreferenceStore Prefs { get; } = new();
    public string SaveDir { get; }
    public string DataFile { get; }
    public GameData Data { get; private set; } = null!;

    public PlayerWorld(ConfGameLevels? levels = null, ConfGameBuffs? buffs = null)
    {
        _dir = DataDirectory.UseTemporary();
        Preferences.Store = Prefs;
        DeviceInfo.OverrideUniqueId(DeviceId);
        FileOps.Current = FileOps.Real;
        Save.Inventory.UseItems(TestCatalogue.Items());
        GameSettings.Load(levels ?? TestCatalogue.Levels(), buffs ?? TestCatalogue.Buffs());
        SaveDir = Path.Combine(_dir.Path, "saves");
        DataFile = Path.Combine(SaveDir, "game.dat");
    }

    /// <summary>A new run: a new state manager over the same file, loading into the live objects.</summary>
    public LoadOrCreateResult StartUp()
    {
        Data = new GameData(DataFile, Settings.VERSION);
        Data.UnregisterPersistentStructures();
        Data.RegisterPersistentStructures(new IPersistent[] { Save.Progress, Save.Inventory, Save.Buffs });
        return Data.TryLoadOrCreateNew();
    }

    public PersistError SaveGame()
    {
        var result = Data.SaveLocal();
        if (result.IsOk()) Data.RememberSuccessfulSave();
        return result;
    }

    public uint Coins => Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN);

    /// <summary>Every file beside the save, by name.</summary>
    public string[] Files()
    {
        if (!Directory.Exists(SaveDir)) return Array.Empty<string>();
        var names = Directory.GetFiles(SaveDir);
        for (int i = 0; i < names.Length; i++) names[i] = Path.GetFileName(names[i]);
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        FileOps.Current = FileOps.Real;
        DeviceInfo.OverrideUniqueId(null);
        Preferences.Store = null!;
        Save.Inventory.UseItems(null);
        _dir.Dispose();
    }
}
