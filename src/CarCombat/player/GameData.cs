using System.Globalization;
using Engine;
using Engine.Platform;
using Zentrova.Autogen;

/// <summary>
/// Keeps the player's state between the live persistent objects and the save file: copies a loaded record
/// into them at start-up and collects them into a new record on every save.
/// </summary>
public partial class GameData
{
    public const string LAST_SAVE_EXT_ID = "last_save_ext_id";
    public const string LAST_SAVE_FILE = "last_save_file";
    public const string LAST_SAVE_DEVICE_ID = "last_save_device_id";
    public const string LAST_SAVE_APP_VERSION = "last_save_app_version";
    public const string UnreadableMarker = ".unreadable-";

    public const string RestoredNotice = "Your save was damaged, so the game went back to the one before it.";
    public const string ResetNotice = "Your save could not be read, so the game starts anew. The old file is kept.";
    public const string SavesOffNotice = "Saves are off for this run: progress made now will not be kept.";
    public const string SaveFailedNotice = "Your progress could not be saved.";
    public const string DiskFullNotice = "Your progress could not be saved: the disk is full.";

    public static string StateFileExt = ".dat";

    public static string StateFileDir => DataDirectory.Path;
    public static string DefaultDataFile => StateFileDir + "/" + Settings.DATA_FILE;
    static string DefaultDataFileWithoutCreating => DataDirectory.PathWithoutCreating + "/" + Settings.DATA_FILE;

    public string DataFile { get; }
    public string AesSecret { get; }
    public string ClientVersion { get; }
    public bool SaveInProgress { get; set; }

    int _forbidSaves;
    // Set when writing could destroy data (an unreadable save that could not be set aside, a half-loaded state).
    bool _savesBlocked;
    string? _blockReason;
    bool _unrememberedWrite;
    // What the player has to be told about the saves, and what was told already.
    Notices _notices, _told;
    DataSave _lastSave;
    /// <summary>
    /// Load and FillState both go through these in registration order, so an object that relies on
    /// another must be registered after it.
    /// </summary>
    readonly List<IPersistent> _persistentStructures = new();

    /// <summary>The save in the data directory; a data directory that cannot be used turns saves off for the run.</summary>
    public GameData(string clientVersion) : this(DefaultDataFileWithoutCreating, clientVersion)
    {
        try
        {
            _ = DataDirectory.Path;
            if (SafeFile.WhyWritesRefused(DataFile) is { } why)
                BlockSaves("GameData: " + why + " Saves are off for this run.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockSaves("GameData: The data directory " + DataDirectory.PathWithoutCreating + " cannot be used (" + e.Message + "); saves are off for this run.");
        }
    }

    public GameData(string dataFile, string clientVersion)
    {
        DataFile = dataFile;
        ClientVersion = clientVersion;
        // The password follows from the device id, so it stays the same between runs only while
        // the id does.
        AesSecret = Extensions.Reverse(DeviceInfo.UniqueId ?? "");
        _lastSave.reset();
    }

    public string ExtID => _lastSave.local.extId;
    public uint PlayerID => _lastSave.local.player.id;

    /// <summary>True when saving is refused for the rest of the run to protect the data on disk.</summary>
    public bool SavesBlocked => _savesBlocked;

    public void RegisterPersistentStructure(IPersistent persistent)
    {
        Error.Assert(persistent != null, "GameData.RegisterPersistentStructure: persistent object is null");
        _persistentStructures.Add(persistent!);
    }

    public void RegisterPersistentStructures(IPersistent[] persistents)
    {
        foreach (var p in persistents) RegisterPersistentStructure(p);
    }

    public void UnregisterPersistentStructures() => _persistentStructures.Clear();

    /// <summary>
    /// Loads the save into the persistent objects, else starts a new game. Tried in order: "game.dat"; when it is
    /// missing or damaged (a damaged one is set aside as "game.dat.unreadable-…"), the newest readable leftover of
    /// an interrupted write; when it is damaged or cannot be read, the backup "game.dat.bak". A save that cannot be
    /// read for lack of rights or of a password turns saves off for the run, so the file on disk stays as it is.
    /// </summary>
    public LoadOrCreateResult TryLoadOrCreateNew()
    {
        var save = NewSave();
        var read = Persister.LoadFromFile(ref save, DataFile, AesSecret);
        if (read.IsOk())
        {
            Load(save);
            return new LoadOrCreateResult(LoadOrCreateStatus.LOAD, read);
        }

        if (read.Code == PersistCode.NO_SECRET)
        {
            // Without the password nothing can be written either; the file stays for a run that has one.
            BlockSaves("GameData.TryLoadOrCreateNew: No save password on this device; saves are off for this run.");
        }
        else if (read.Code == PersistCode.IO_ERR)
        {
            // An access problem is no damage: the file stays where it is for a run that can read it.
            BlockSaves("GameData.TryLoadOrCreateNew: The save file could not be read (" + read.Description + "); it is left in place and saves are off for this run.");
            if (TryRestoreBackup(out var restored))
                return new LoadOrCreateResult(LoadOrCreateStatus.LOAD, restored);
            _notices |= Notices.Reset;
        }
        else
        {
            bool damaged = read.Code != PersistCode.NO_FILE;
            if (damaged) SetAsideUnreadable(DataFile);
            if (TryRecoverLeftover(out var recovered, out var recoveredRead))
            {
                Load(recovered);
                return new LoadOrCreateResult(LoadOrCreateStatus.LOAD, recoveredRead);
            }
            // A missing save is a new player (or one who deleted it); only a damaged one falls back to the backup.
            if (damaged && TryRestoreBackup(out var restored))
                return new LoadOrCreateResult(LoadOrCreateStatus.LOAD, restored);
            if (damaged) _notices |= Notices.Reset;
        }

        var local = CreateInitial();
        Load(new DataSave { local = local, remote = (DataGame)local.clone() });
        return new LoadOrCreateResult(LoadOrCreateStatus.NEW, read);
    }

    public void Load(DataSave save)
    {
        _lastSave = save;
        Log.Debug("GameData.Load: Loaded save with ext.id " + save.local.extId);
        try
        {
            foreach (var p in _persistentStructures) p.Load(save.local);
        }
        catch (Exception e)
        {
            // Some objects may already hold the new state and others not. Saving that mixture
            // would overwrite the good file, so the block is set before the exception goes on to
            // the caller.
            BlockSaves("GameData.Load: Loading the state failed (" + e.Message + "); saves are off for this run.");
            throw;
        }
    }

    /// <summary>
    /// After a failed read the live objects keep their present state; nothing is created and saves
    /// are not blocked.
    /// </summary>
    public void Load()
    {
        var save = NewSave();
        if (Persister.LoadFromFile(ref save, DataFile, AesSecret).IsOk()) Load(save);
    }

    public void FillState(DataGame new_state)
    {
        new_state.reset();
        foreach (var p in _persistentStructures) p.Save(new_state);
        // The ids are written last, so they replace whatever the reset or an object left there.
        new_state.extId = _lastSave.local.extId;
        new_state.player.id = _lastSave.local.player.id;
    }

    public PersistError SaveLocal()
    {
        if (_savesBlocked) return new PersistError(PersistCode.NOT_READY, _blockReason);
        if (_forbidSaves > 0)
            return new PersistError(PersistCode.NOT_READY, "saves are forbidden (counter " + _forbidSaves.ToString(CultureInfo.InvariantCulture) + ")");
        // Nothing registered yet: there is no state to write, and nothing was refused.
        if (!CanSave()) return PersistError.Ok(0);
        var state = new DataGame();
        FillState(state);
        var save = new DataSave { local = state, remote = _lastSave.remote };
        var result = Persister.SaveToFile(save, DataFile, AesSecret);
        if (result.IsOk())
        {
            _lastSave = save;
            _unrememberedWrite = result.Bytes > 0;
        }
        else
        {
            _notices |= result.Code == PersistCode.IO_ERR_DISK_FULL ? Notices.DiskFull : Notices.SaveFailed;
        }
        return result;
    }

    public bool CanSave() => _forbidSaves == 0 && !_savesBlocked && _persistentStructures.Count > 0;

    public void ForbidSaves()
    {
        _forbidSaves++;
        Log.Debug("ForbidSaves, counter: " + _forbidSaves.ToString(CultureInfo.InvariantCulture));
    }

    public void AllowSaves()
    {
        // The floor absorbs an extra call: at -1, the next ForbidSaves would bring the counter to
        // 0 and leave saving open.
        _forbidSaves = Math.Max(0, _forbidSaves - 1);
        Log.Debug("AllowSaves, counter: " + _forbidSaves.ToString(CultureInfo.InvariantCulture));
    }

    public void ResetForbidSaves()
    {
        _forbidSaves = 0;
        Log.Debug("All saves allowed");
    }

    /// <summary>Records the last save in the preferences; only after a save that actually wrote the file.</summary>
    public void RememberSuccessfulSave()
    {
        if (!_unrememberedWrite) return;
        _unrememberedWrite = false;
        Preferences.SetString(LAST_SAVE_EXT_ID, _lastSave.local.extId ?? "");
        Preferences.SetString(LAST_SAVE_FILE, DataFile);
        Preferences.SetString(LAST_SAVE_DEVICE_ID, DeviceIdDigest(DeviceInfo.UniqueId ?? ""));
        Preferences.SetString(LAST_SAVE_APP_VERSION, Settings.VERSION);
        Preferences.Save();
    }

    public string GetLastSuccessfulSaveExtId() => Preferences.GetString(LAST_SAVE_EXT_ID, "");

    public void ResetLastSuccessfulSave()
    {
        Preferences.DeleteKey(LAST_SAVE_EXT_ID);
        Preferences.DeleteKey(LAST_SAVE_FILE);
        Preferences.DeleteKey(LAST_SAVE_DEVICE_ID);
        Preferences.DeleteKey(LAST_SAVE_APP_VERSION);
        Preferences.Save();
    }

    public void ResetProgress(bool preserve_identity)
    {
        // Both ids are taken before CreateInitial replaces the record that holds them.
        var extId = _lastSave.local.extId;
        var playerId = _lastSave.local.player.id;
        _lastSave.local = CreateInitial();
        if (preserve_identity)
        {
            _lastSave.local.extId = extId;
            _lastSave.local.player.id = playerId;
        }
        else
        {
            ResetLastSuccessfulSave();
        }
        _lastSave.remote.reset();
        // Writes the reset record directly, so the ForbidSaves counter does not apply here; only
        // the lasting block does.
        if (!_savesBlocked && Persister.SaveToFile(_lastSave, DataFile, AesSecret).IsOk())
            Log.Warn("Progress was reset");
        // The registered objects still hold the old progress, and the next SaveLocal would write
        // it back. With none registered CanSave is false until they are registered again.
        _persistentStructures.Clear();
    }

    public static DataGame CreateInitial() => new();

    public bool IsAttachedToServer() => !string.IsNullOrEmpty(_lastSave.local.extId);
    public bool IsRemoteStateSynced() => !string.IsNullOrEmpty(_lastSave.remote.extId);
    public bool ValidateSave(DataSave save) => true;

    /// <summary>A one-way digest of the device id: the id itself never leaves the device's memory.</summary>
    public static string DeviceIdDigest(string deviceId) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(deviceId)));

    static DataSave NewSave()
    {
        var save = new DataSave();
        save.reset();
        return save;
    }

    /// <summary>
    /// What the player has not been told yet about the saves (restored from the backup, started anew, saves off,
    /// a save that failed), one line each, or null. Each is told once a run.
    /// </summary>
    public string? TakeNotice()
    {
        var news = _notices & ~_told;
        if (news == Notices.None) return null;
        _told |= news;
        // One failed save is told; the ones after it are the same news.
        if ((news & (Notices.DiskFull | Notices.SaveFailed)) != 0) _told |= Notices.DiskFull | Notices.SaveFailed;
        var lines = new List<string>(4);
        if ((news & Notices.Restored) != 0) lines.Add(RestoredNotice);
        if ((news & Notices.Reset) != 0) lines.Add(ResetNotice);
        if ((news & Notices.SavesOff) != 0) lines.Add(SavesOffNotice);
        // Once saves are off for the run, a refused save is no news.
        else if ((news & Notices.DiskFull) != 0) lines.Add(DiskFullNotice);
        else if ((news & Notices.SaveFailed) != 0) lines.Add(SaveFailedNotice);
        return string.Join("\n", lines);
    }

    [Flags]
    enum Notices { None = 0, Restored = 1, Reset = 2, SavesOff = 4, SaveFailed = 8, DiskFull = 16 }

    void BlockSaves(string reason)
    {
        _savesBlocked = true;
        _notices |= Notices.SavesOff;
        _blockReason ??= reason;
        Log.Error(reason);
    }

    /// <summary>Moves an unreadable save out of the way so the fresh game's first save cannot overwrite it.</summary>
    void SetAsideUnreadable(string path)
    {
        var ops = FileOps.Current;
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = path + UnreadableMarker + stamp;
        for (int n = 1; SafeFile.KindOf(target) != FileKind.Missing; n++)
            target = path + UnreadableMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (SafeFile.KindOf(path) == FileKind.Directory) Directory.Move(path, target);
            else ops.Move(path, target);
            Log.Warn("GameData.TryLoadOrCreateNew: " + path + " could not be read; it is kept as " + target);
        }
        catch (Exception e)
        {
            BlockSaves("GameData.TryLoadOrCreateNew: " + path + " could not be read nor set aside (" + e.Message + "); saves are off for this run.");
        }
    }

    /// <summary>Loads the previous good save, kept beside the save file by the last write; a damaged backup is set aside.</summary>
    bool TryRestoreBackup(out PersistError read)
    {
        var backup = Persister.BackupPath(DataFile);
        var save = NewSave();
        read = Persister.LoadFromFile(ref save, backup, AesSecret);
        if (read.IsOk())
        {
            Log.Warn("GameData.TryLoadOrCreateNew: Restored the previous save from " + backup);
            _notices |= Notices.Restored;
            Load(save);
            return true;
        }
        if (read.Code is PersistCode.DATA_ERR) SetAsideUnreadable(backup);
        return false;
    }

    bool TryRecoverLeftover(out DataSave save, out PersistError read)
    {
        // The first leftover that reads well wins and the rest are not tried. Unreadable ones are
        // passed over and left on disk.
        foreach (var leftover in Persister.FindLeftovers(DataFile))
        {
            save = NewSave();
            read = Persister.LoadFromFile(ref save, leftover, AesSecret);
            if (!read.IsOk()) continue;
            Log.Warn("GameData.TryLoadOrCreateNew: Recovered the save from " + leftover);
            return true;
        }
        save = default;
        read = default;
        return false;
    }
}
