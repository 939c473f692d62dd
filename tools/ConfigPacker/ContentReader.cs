/*
 * Builds record objects from the JSON files of a content folder by reflection. ReadAll lists the
 * files and ReadFile parses each one, handing its records to ReadTop, which creates the object,
 * fills it and derives its id from the alias. Fill and Convert call each other for nested records
 * and lists, carrying a place text that grows with the path so that an error names the exact
 * field. References become ids by the same hash as record ids, so a record may refer to one that
 * is read later. Whether the target exists is left to ContentChecks.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using vantrel;
using Zentrova.Autogen;
using Zentrova.Config;

namespace ConfigPacker;

/// <summary>One top-level record read from the sources, with the file it came from.</summary>
public sealed record SourceRecord(ConfBase Record, string File);

/// <summary>
/// Reads JSON sources into real record objects: a record starts from its defaults and takes the fields the
/// source names. Property names are field names; "$type" names a record class (top level, or a derived class
/// in a polymorphic field); a number field given a text starting with "@" takes the entry id of that alias.
/// </summary>
public static class ContentReader
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Keyed by simple class name with exact case, and built once on first use of the class. Two
    /// types with the same simple name would make ToDictionary throw. Abstract classes are left
    /// out, so "$type" cannot name one.
    /// </summary>
    private static readonly Dictionary<string, Type> RecordTypes = typeof(ConfBase).Assembly.GetTypes()
        .Where(t => t.Namespace == "Zentrova.Autogen" && typeof(IMetaStruct).IsAssignableFrom(t) && !t.IsAbstract)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// Slashes are unified before the ordinal sort, so the order does not depend on the platform or
    /// on how the file system lists files. This order carries through to the index rows and payload
    /// offsets of the bundle.
    /// </summary>
    public static List<SourceRecord> ReadAll(string contentDir)
    {
        if (!Directory.Exists(contentDir))
            throw new ContentException("No content folder " + contentDir);
        var files = Directory.GetFiles(contentDir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentDir, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var result = new List<SourceRecord>();
        foreach (var rel in files)
        {
            // Notes and drafts: any file whose own name starts with "_", in any folder.
            if (Path.GetFileName(rel).StartsWith("_", StringComparison.Ordinal))
                continue;
            ReadFile(Path.Combine(contentDir, rel), rel, result);
        }
        return result;
    }

    /// <summary>
    /// Turns JSON syntax errors into ContentException with the file name; errors from reading the
    /// file itself pass through unchanged.
    /// </summary>
    private static void ReadFile(string path, string rel, List<SourceRecord> result)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(rel + ": " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException(rel + ": the file must hold one object");
            // A "records" property turns the root into a mere holder, and its other properties are
            // ignored. Without it the root itself is the record.
            if (root.TryGetProperty("records", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array)
                    throw new ContentException(rel + ": \"records\" must be an array");
                int i = 0;
                // The position goes into the error place alone, as in "shops/a.json#0" for the
                // first item; SourceRecord keeps the plain file name.
                foreach (var item in list.EnumerateArray())
                    result.Add(new SourceRecord(ReadTop(item, rel + "#" + i++), rel));
            }
            else
            {
                result.Add(new SourceRecord(ReadTop(root, rel), rel));
            }
        }
    }

    /// <summary>
    /// The alias is known only after Fill, so its checks and the id come last.
    /// </summary>
    private static ConfBase ReadTop(JsonElement obj, string place)
    {
        if (obj.ValueKind != JsonValueKind.Object)
            throw new ContentException(place + ": a record must be an object");
        if (!obj.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentException(place + ": a top-level record needs \"$type\"");
        var type = ResolveType(typeName.GetString()!, typeof(ConfBase), place);
        // Refused in the source because the value would be overwritten below and could mislead a
        // reader.
        if (obj.TryGetProperty("id", out _))
            throw new ContentException(place + ": \"id\" is assigned from the alias; leave it out");
        var record = (ConfBase)Activator.CreateInstance(type)!;
        Fill(record, obj, place);
        // Catches an empty "strid" as well as one left out where the class has no default for it.
        if (string.IsNullOrEmpty(record.strid))
            throw new ContentException(place + ": a top-level record needs \"strid\"");
        place = place + " (" + record.strid + ")";
        AliasRules.Check(record.strid, place);
        // Must stay the same function as in AliasReference, or references would no longer meet
        // their records.
        record.id = Configs.ID(record.strid);
        return record;
    }

    /// <summary>
    /// The table also admits structs, which the IsClass test refuses. The declared class itself is
    /// accepted as well as those derived from it.
    /// </summary>
    private static Type ResolveType(string name, Type declared, string place)
    {
        if (!RecordTypes.TryGetValue(name, out var type) || !type.IsClass)
            throw new ContentException(place + ": unknown record class " + name);
        if (!declared.IsAssignableFrom(type))
            throw new ContentException(place + ": " + name + " is not a " + declared.Name);
        return type;
    }

    /// <summary>
    /// Fields that the source does not name keep the value from the constructor. Names must match
    /// in case, and a misspelt one is an error instead of being skipped. If a property is repeated,
    /// the last value stays.
    /// </summary>
    private static void Fill(object target, JsonElement obj, string place)
    {
        var type = target.GetType();
        foreach (var prop in obj.EnumerateObject())
        {
            // Already used by the caller to choose the class, and not a field.
            if (prop.Name == "$type")
                continue;
            var field = type.GetField(prop.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsLiteral)
                throw new ContentException(place + ": " + type.Name + " has no field " + prop.Name);
            field.SetValue(target, Convert(field.FieldType, prop.Value, place + "." + prop.Name));
        }
    }

    /// <summary>
    /// Picks the conversion by the field's declared type. JsonElement throws on a wrong kind or a
    /// number out of range, and the catch adds the place: for a uint field, -1 and 1.5 both end as
    /// ContentException. Types not listed, such as double, reach the last throw.
    /// </summary>
    private static object Convert(Type t, JsonElement v, string place)
    {
        try
        {
            if (t == typeof(uint))
            {
                // Applies to every uint field, also within lists, so a list of ids may mix aliases
                // and numbers.
                if (v.ValueKind == JsonValueKind.String)
                    return AliasReference(v.GetString()!, place);
                return v.GetUInt32();
            }
            if (t == typeof(int))
                return v.GetInt32();
            if (t == typeof(long))
                return v.GetInt64();
            if (t == typeof(float))
                return (float)v.GetDouble();
            if (t == typeof(bool))
                return v.GetBoolean();
            // A JSON null becomes the empty text, so string fields set from a source are not null.
            if (t == typeof(string))
                return v.GetString() ?? "";
            if (t.IsEnum)
                return ConvertEnum(t, v, place);
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                return ConvertList(t, v, place);
            if (typeof(IMetaStruct).IsAssignableFrom(t) && t.IsClass)
                return ConvertRecord(t, v, place);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new ContentException(place + ": " + e.Message);
        }
        throw new ContentException(place + ": fields of type " + t.Name + " cannot be read from sources");
    }

    /// <summary>
    /// A text such as "123" is refused; a numeric id must be written as a JSON number.
    /// </summary>
    private static uint AliasReference(string alias, string place)
    {
        if (!alias.StartsWith('@'))
            throw new ContentException(place + ": a reference must be an alias starting with \"@\" or a number");
        AliasRules.Check(alias, place);
        return Configs.ID(alias);
    }

    /// <summary>
    /// Numbers are taken as they stand, without a membership test.
    /// </summary>
    private static object ConvertEnum(Type t, JsonElement v, string place)
    {
        if (v.ValueKind == JsonValueKind.Number)
            return Enum.ToObject(t, v.GetInt32());
        string name = v.GetString() ?? "";
        // Enum.Parse alone would also accept digits or comma-separated names; this test limits
        // texts to one exact member name.
        if (!Enum.IsDefined(t, name))
            throw new ContentException(place + ": " + name + " is no member of " + t.Name);
        return Enum.Parse(t, name);
    }

    /// <summary>
    /// Builds the field's own list type and converts item by item, so an error in the third item
    /// reads "[2]" after the field name.
    /// </summary>
    private static object ConvertList(Type t, JsonElement v, string place)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw new ContentException(place + ": a list must be an array");
        var elemType = t.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(t)!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
            list.Add(Convert(elemType, item, place + "[" + i++ + "]"));
        return list;
    }

    /// <summary>
    /// Without "$type" the declared class is created. A null is refused here, so lists of records
    /// read from a source hold no null items.
    /// </summary>
    private static object ConvertRecord(Type declared, JsonElement v, string place)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw new ContentException(place + ": a record must be an object");
        var type = declared;
        if (v.TryGetProperty("$type", out var typeName))
            type = ResolveType(typeName.GetString() ?? "", declared, place);
        var record = Activator.CreateInstance(type)!;
        Fill(record, v, place);
        return record;
    }
}

/// <summary>
/// Shared by record aliases and references, so both sides obey the same limits.
/// </summary>
public static class AliasRules
{
    /// <summary>
    /// Counts the "@" too; for ASCII text, characters and bytes are the same number.
    /// </summary>
    public const int MAX_LENGTH = 256;

    /// <summary>An alias is printable ASCII, starts with "@" and fits the store's hashing buffer.</summary>
    public static void Check(string alias, string place)
    {
        // The length test refuses a lone "@" and keeps alias[0] from being read on an empty text.
        if (alias.Length < 2 || alias[0] != '@')
            throw new ContentException(place + ": alias \"" + alias + "\" must start with \"@\"");
        if (alias.Length > MAX_LENGTH)
            throw new ContentException(place + ": alias longer than " + MAX_LENGTH + " characters");
        foreach (char c in alias)
        {
            if (c < 0x21 || c > 0x7e)
                throw new ContentException(place + ": alias \"" + alias + "\" must be printable ASCII without blanks");
        }
    }
}
