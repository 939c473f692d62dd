namespace Engine.Platform;

/// <summary>
/// Stored preferences: ints, floats and strings by key. Backed by "prefs.json" in the data directory
/// unless <see cref="Store"/> is replaced. A value read as another kind than it was stored gives the default.
/// Changes reach the disk on <see cref="Save"/>.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    static readonly object Gate = new();
    static IPreferenceStore? _store;
    static FilePreferenceStore? _default;
    static MemoryPreferenceStore? _memory;

    /// <summary>The store in use. Setting null returns to the file in the current data directory.</summary>
    public static IPreferenceStore Store
    {
        get
        {
            lock (Gate)
            {
                if (_store is not null) return _store;
                if (DataDirectory.Problem is { } problem)
                {
                    // A data folder that is not ours holds nothing of the player's: preferences last this run.
                    if (_memory is null) PlatformLog.Error("Preferences are kept for this run only: " + problem);
                    return _memory ??= new MemoryPreferenceStore();
                }
                var path = System.IO.Path.Combine(DataDirectory.PathWithoutCreating, FileName);
                // Follow a changed data directory (tests, several installs).
                if (_default is null || _default.FilePath != path) _default = new FilePreferenceStore(path);
                return _default;
            }
        }
        set
        {
            lock (Gate) _store = value;
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGet(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, out var v) && v.Kind == PreferenceKind.String ? v.String ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, PreferenceValue.Of(value));
    public static void SetFloat(string key, float value) => Store.Set(key, PreferenceValue.Of(value));
    public static void SetString(string key, string value) => Store.Set(key, PreferenceValue.Of(value));
    public static void DeleteKey(string key) => Store.Delete(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes atomically; false (with a logged warning) when that failed.</summary>
    public static bool Save() => Store.Save();

    static int _saveQueued;

    /// <summary>
    /// Saves on a worker thread, off the frame (the store locks every access); a save already queued covers this
    /// one. For routine saves in play, where writing the file would stall a frame.
    /// </summary>
    public static void SaveInBackground()
    {
        if (Interlocked.Exchange(ref _saveQueued, 1) == 1) return;
        var store = Store;
        ThreadPool.UnsafeQueueUserWorkItem(static s =>
        {
            Volatile.Write(ref _saveQueued, 0);
            s.Save();
        }, store, preferLocal: false);
    }
}
