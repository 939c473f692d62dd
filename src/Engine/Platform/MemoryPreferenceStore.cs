/*
 * Keeps preferences in a dictionary that lasts as long as the object; Preferences falls back to it
 * when the data directory has a problem. The dictionary also serves as the lock around its own
 * reads and writes.
 */
namespace Engine.Platform;

/// <summary>Preferences kept in memory only; <see cref="Save"/> counts calls.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key)
    {
        lock (_values) return _values.ContainsKey(key);
    }

    public bool TryGet(string key, out PreferenceValue value)
    {
        lock (_values) return _values.TryGetValue(key, out value);
    }

    public void Set(string key, PreferenceValue value)
    {
        lock (_values) _values[key] = value;
    }

    public void Delete(string key)
    {
        lock (_values) _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_values) _values.Clear();
    }

    public bool Save()
    {
        // Counted even when no value has changed since the last call.
        lock (_values) SaveCount++;
        return true;
    }
}
