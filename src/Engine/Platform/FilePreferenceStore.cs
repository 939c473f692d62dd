/*
 * Keeps preferences in memory and mirrors them to a JSON file with one section for each kind of
 * value. The first call that needs the values runs Load, which reads and parses the file and, when
 * it is damaged, tries to rename it out of the way; later reads and changes work on the dictionary
 * alone. Changes reach the disk only when Save serializes the whole dictionary, so a caller that
 * skips Save loses them. One lock guards the dictionary and both flags.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// Preferences in one JSON file, loaded on first use and written atomically by <see cref="Save"/>.
/// A value of the wrong kind is dropped alone; a file that is no JSON object is set aside as
/// "&lt;name&gt;.damaged" and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DamagedSuffix = ".damaged";

    const string Ints = "ints", Floats = "floats", Strings = "strings";

    readonly object _gate = new();
    readonly IFileOps? _ops;
    /// <summary>
    /// Null until first use. Keyed by name alone, so setting a string under a key that held an int
    /// replaces the int.
    /// </summary>
    Dictionary<string, PreferenceValue>? _values;
    /// <summary>
    /// Set only after Values has been loaded, which is what lets Save use _values without a null
    /// check.
    /// </summary>
    bool _dirty;
    /// <summary>
    /// Once set it stays set for the life of the store: values can still be read and changed in
    /// memory, but Save refuses to replace the file.
    /// </summary>
    bool _unreadable;

    public FilePreferenceStore(string path, IFileOps? ops = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
        _ops = ops;
    }

    public string FilePath { get; }

    IFileOps Ops => _ops ?? FileOps.Current;

    public bool HasKey(string key)
    {
        lock (_gate) return Values.ContainsKey(key);
    }

    public bool TryGet(string key, out PreferenceValue value)
    {
        lock (_gate) return Values.TryGetValue(key, out value);
    }

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Values[key] = value;
            _dirty = true;
        }
    }

    public void Delete(string key)
    {
        lock (_gate)
            if (Values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            Values.Clear();
            _dirty = true;
        }
    }

    public bool Save()
    {
        lock (_gate)
        {
            // With no changes there is nothing to write, so this reports success without loading
            // or creating a file, even when the file was unreadable.
            if (!_dirty) return true;
            if (_unreadable)
            {
                PlatformLog.Warning($"Preferences not saved: {FilePath} could not be read and is left as it is.");
                return false;
            }
            try
            {
                var directory = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(directory)) SafeFile.CreateDirectory(directory);
                SafeFile.WriteAllBytes(FilePath, Serialize(_values!), Ops);
                // Cleared only once the write has returned; after a failure the changes stay
                // pending and the next Save tries again.
                _dirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Warning($"Preferences not saved to {FilePath}: {ex.Message}");
                return false;
            }
        }
    }

    /// <summary>
    /// Use only with _gate held: two threads loading at once could each get their own dictionary,
    /// and one would lose its changes.
    /// </summary>
    Dictionary<string, PreferenceValue> Values => _values ??= Load();

    Dictionary<string, PreferenceValue> Load()
    {
        byte[]? bytes;
        string? problem = null;
        try
        {
            bytes = SafeFile.ReadAllBytes(FilePath, SafeFile.DefaultMaxBytes, Ops);
        }
        catch (RefusedFileException ex)
        {
            // A link, a pipe or a huge file holds no preferences of ours: it is set aside like a damaged file.
            bytes = null;
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read that fails here, for example for lack of permission, says nothing about the
            // content, so the file is neither moved now nor overwritten later.
            _unreadable = true;
            PlatformLog.Warning($"Preferences could not be read from {FilePath}: {ex.Message}");
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }
        if (problem is null)
        {
            // Null with no problem means there was no content to read: start empty, with no
            // warning and nothing to set aside.
            if (bytes is null) return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            if (TryParse(bytes, out var values, out problem, out var dropped))
            {
                // One bad value costs only itself; the rest of the file stands.
                foreach (var name in dropped)
                    PlatformLog.Warning($"Preferences file {FilePath}: the value of \"{name}\" is not of its section's kind and is dropped.");
                return values;
            }
        }

        var aside = SetAside();
        PlatformLog.Warning(aside is null
            ? $"Preferences file {FilePath} is damaged ({problem}) and could not be set aside; starting empty."
            : $"Preferences file {FilePath} is damaged ({problem}); kept as {aside}; starting empty.");
        // Without a copy aside, saving would overwrite the only copy of the damaged file.
        if (aside is null) _unreadable = true;
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    string? SetAside()
    {
        var aside = FilePath + DamagedSuffix;
        try
        {
            // Move overwrites its target, so an earlier damaged copy is kept by adding a UTC
            // timestamp to the new name.
            if (Ops.Exists(aside))
                aside += "-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff", CultureInfo.InvariantCulture);
            Ops.Move(FilePath, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the file's values; false when it is no JSON object at all. A value of the wrong kind, or a section
    /// that is not an object, is left out and named in <paramref name="dropped"/>.
    /// </summary>
    internal static bool TryParse(ReadOnlySpan<byte> json, out Dictionary<string, PreferenceValue> values, out string problem, out List<string> dropped)
    {
        // Filled entry by entry during parsing, so after a false return it may hold part of the
        // file; Load uses it only on true.
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        problem = "";
        dropped = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not an object"; return false; }
            foreach (var section in root.EnumerateObject())
            {
                var kind = section.Name switch
                {
                    Ints => PreferenceKind.Int,
                    Floats => PreferenceKind.Float,
                    Strings => PreferenceKind.String,
                    _ => (PreferenceKind?)null,
                };
                // Unknown sections are skipped without being named in the dropped list. Serialize
                // does not write them either, so the next write leaves them out of the file.
                if (kind is null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) { dropped.Add(section.Name); continue; }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    // A name that appears twice, in one section or in two, keeps the last value
                    // that could be read.
                    if (TryReadValue(kind.Value, entry.Value, out var value)) values[entry.Name] = value;
                    else dropped.Add(entry.Name);
                }
            }
            return true;
        }
        // Invalid UTF-8 in a name or a text surfaces as InvalidOperationException, not as JsonException.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// A failed guard moves on to the later cases: 1.5 or 3000000000 under "ints" matches none of
    /// them and ends in the default, which rejects it.
    /// </summary>
    static bool TryReadValue(PreferenceKind kind, JsonElement element, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case PreferenceKind.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            case PreferenceKind.Float when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f):
                value = PreferenceValue.Of(f);
                return true;
            // Text is accepted for a float only when it parses to NaN or an infinity, which JSON
            // numbers cannot express: "NaN" is read back, while a quoted "1.5" is finite and gets
            // dropped.
            case PreferenceKind.Float when element.ValueKind == JsonValueKind.String
                && float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named)
                && !float.IsFinite(named):
                value = PreferenceValue.Of(named);
                return true;
            case PreferenceKind.String when element.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(element.GetString()!);
                return true;
            default:
                return false;
        }
    }

    internal static byte[] Serialize(Dictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        // Ordinal order makes equal contents give the same bytes, whatever order the keys were set
        // in.
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so this block must end before the final
        // line feed is added.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection(writer, Ints, PreferenceKind.Int, keys, values);
            WriteSection(writer, Floats, PreferenceKind.Float, keys, values);
            WriteSection(writer, Strings, PreferenceKind.String, keys, values);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static void WriteSection(Utf8JsonWriter writer, string name, PreferenceKind kind, List<string> keys, Dictionary<string, PreferenceValue> values)
    {
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            if (value.Kind != kind) continue;
            switch (kind)
            {
                case PreferenceKind.Int: writer.WriteNumber(key, value.Int); break;
                // WriteNumber throws for NaN and the infinities, so only finite values may get
                // here; the next case writes the others in the form TryReadValue accepts.
                case PreferenceKind.Float when float.IsFinite(value.Float): writer.WriteNumber(key, value.Float); break;
                case PreferenceKind.Float: writer.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture)); break;
                default: writer.WriteString(key, value.String); break;
            }
        }
        writer.WriteEndObject();
    }
}
