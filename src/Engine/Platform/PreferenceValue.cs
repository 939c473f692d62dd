namespace Engine.Platform;

public enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored preference: an int, a float or a string.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0, value ?? "");
}

/// <summary>Where preferences live. Implementations are thread-safe.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    bool TryGet(string key, out PreferenceValue value);
    /// <summary>Sets a value, replacing any value of another kind under the same key.</summary>
    void Set(string key, PreferenceValue value);
    void Delete(string key);
    void DeleteAll();
    /// <summary>Writes pending changes; false (with a logged warning) when they could not be written.</summary>
    bool Save();
}
