namespace RecordGen;

/// <summary>A field of a record, in wire order.</summary>
/// <param name="Type">"uint", "int", "long", "float", "bool", "string", an enum, a record, or "list&lt;T&gt;".</param>
/// <param name="Default">The value <c>reset</c> gives, as written in the schema; null for the type's zero.</param>
/// <param name="Generic">Written with its class id, so a reader makes the derived record it names.</param>
/// <param name="Optional">Skipped by a sync that skips optional fields.</param>
public sealed record Field(string Type, string Name, string? Default, bool Generic, bool Optional)
{
    public bool IsList => Type.StartsWith("list<", StringComparison.Ordinal);
    public string ElementType => IsList ? Type[5..^1] : Type;
}

/// <summary>A record: a class (with an optional base record) or a value type, its class id and fields.</summary>
public sealed record Record(string Name, bool IsStruct, string? Base, uint ClassId, bool Cloneable, string File, List<Field> Fields, int Line);

/// <summary>An enum; a flags enum may have members made of others ("GROUP_GOOD=PLAYER|FRIEND").</summary>
public sealed record EnumType(string Name, bool Flags, List<(string Name, string Value)> Members);

/// <summary>
/// The schema: enums, then records grouped under "file NAME" lines. Line forms ('#' starts a comment):
/// <code>
/// enum EnumGrade COMMON=0 LEGENDARY=1
/// flags EnumParty NONE=0 PLAYER=8 GROUP_GOOD=PLAYER|FRIEND
/// file ConfMarket
/// class ConfShopOffer 194390464          (a class record; "class A : B 12" derives from record B)
/// struct DataItem 263721017              (a value-type record; "cloneable" after a class id adds a deep copy)
///   uint price                           (a field; "= VALUE" sets its reset value, "generic" and "optional" follow)
/// </code>
/// </summary>
public sealed class Schema
{
    public static readonly string[] Scalars = { "uint", "int", "long", "float", "bool", "string" };

    public List<EnumType> Enums { get; } = new();
    public List<Record> Records { get; } = new();

    public Record? Find(string name) => Records.Find(r => r.Name == name);
    public bool IsEnum(string type) => Enums.Exists(e => e.Name == type);

    /// <summary>The fields written before a record's own: those of its base records.</summary>
    public int InheritedFieldCount(Record record)
    {
        int count = 0;
        for (var b = record.Base is null ? null : Find(record.Base); b is not null; b = b.Base is null ? null : Find(b.Base))
            count += b.Fields.Count;
        return count;
    }

    public static Schema Parse(string text, string source)
    {
        var schema = new Schema();
        string? file = null;
        Record? current = null;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0 && !InQuotes(line, hash)) line = line[..hash];
            if (line.Trim().Length == 0) continue;
            var where = $"{source}:{i + 1}";
            bool indented = line[0] == ' ';
            var words = Words(line.Trim(), where);
            if (indented)
            {
                if (current is null) throw new FormatException($"{where}: a field outside a record");
                current.Fields.Add(ParseField(words, where));
                continue;
            }
            current = null;
            switch (words[0])
            {
                case "enum":
                case "flags":
                    if (words.Count < 3) throw new FormatException($"{where}: an enum needs a name and members");
                    var members = new List<(string, string)>();
                    foreach (var m in words.GetRange(2, words.Count - 2))
                    {
                        int eq = m.IndexOf('=');
                        if (eq <= 0 || eq == m.Length - 1) throw new FormatException($"{where}: member \"{m}\" is not NAME=VALUE");
                        members.Add((m[..eq], m[(eq + 1)..]));
                    }
                    schema.Enums.Add(new EnumType(words[1], words[0] == "flags", members));
                    break;
                case "file":
                    if (words.Count != 2) throw new FormatException($"{where}: \"file\" needs one name");
                    file = words[1];
                    break;
                case "class":
                case "struct":
                    if (file is null) throw new FormatException($"{where}: a record before any \"file\" line");
                    current = ParseRecord(words, file, where, i + 1);
                    if (schema.Find(current.Name) is not null) throw new FormatException($"{where}: record {current.Name} is declared twice");
                    schema.Records.Add(current);
                    break;
                default:
                    throw new FormatException($"{where}: unknown line \"{words[0]}\"");
            }
        }
        schema.Validate(source);
        return schema;
    }

    static Record ParseRecord(List<string> words, string file, string where, int line)
    {
        bool isStruct = words[0] == "struct";
        int at = 2;
        string? baseName = null;
        if (words.Count > at && words[at] == ":")
        {
            if (isStruct) throw new FormatException($"{where}: a struct record has no base");
            if (words.Count <= at + 1) throw new FormatException($"{where}: \":\" needs a base record");
            baseName = words[at + 1];
            at += 2;
        }
        if (words.Count <= at || !uint.TryParse(words[at], out var id))
            throw new FormatException($"{where}: record {words[1]} needs a class id");
        bool cloneable = false;
        for (int k = at + 1; k < words.Count; k++)
        {
            if (words[k] == "cloneable" && !isStruct) cloneable = true;
            else throw new FormatException($"{where}: unknown record option \"{words[k]}\"");
        }
        return new Record(words[1], isStruct, baseName, id, cloneable, file, new List<Field>(), line);
    }

    static Field ParseField(List<string> words, string where)
    {
        if (words.Count < 2) throw new FormatException($"{where}: a field needs a type and a name");
        string? value = null;
        bool generic = false, optional = false;
        for (int k = 2; k < words.Count; k++)
        {
            if (words[k] == "=" && k + 1 < words.Count) value = words[++k];
            else if (words[k] == "generic") generic = true;
            else if (words[k] == "optional") optional = true;
            else throw new FormatException($"{where}: unknown field option \"{words[k]}\"");
        }
        return new Field(words[0], words[1], value, generic, optional);
    }

    void Validate(string source)
    {
        var ids = new Dictionary<uint, string>();
        foreach (var r in Records)
        {
            var where = $"{source}:{r.Line}";
            if (!ids.TryAdd(r.ClassId, r.Name)) throw new FormatException($"{where}: class id {r.ClassId} of {r.Name} is {ids[r.ClassId]}'s too");
            if (r.Base is not null && Find(r.Base) is not { IsStruct: false })
                throw new FormatException($"{where}: base {r.Base} of {r.Name} is not a class record of the schema");
            var names = new HashSet<string>();
            foreach (var f in r.Fields)
            {
                if (!names.Add(f.Name)) throw new FormatException($"{where}: field {f.Name} of {r.Name} is declared twice");
                var element = f.ElementType;
                bool known = Array.IndexOf(Scalars, element) >= 0 || IsEnum(element) || Find(element) is not null;
                if (!known) throw new FormatException($"{where}: field {f.Name} of {r.Name} has the unknown type {f.Type}");
                if (f.Generic && Find(element) is not { IsStruct: false })
                    throw new FormatException($"{where}: field {f.Name} of {r.Name} is generic but not of a class record");
                if (f.Default is not null && (f.IsList || Find(element) is not null))
                    throw new FormatException($"{where}: field {f.Name} of {r.Name} cannot have a value");
                if (f.Default is not null && IsEnum(element) && !Enums.Find(e => e.Name == element)!.Members.Exists(m => m.Name == f.Default))
                    throw new FormatException($"{where}: {f.Default} is no member of {element}");
            }
        }
    }

    static bool InQuotes(string line, int index)
    {
        int quotes = 0;
        for (int i = 0; i < index; i++) if (line[i] == '"') quotes++;
        return quotes % 2 == 1;
    }

    /// <summary>The words of a line; a quoted string ("Missing Sprite") is one word, quotes kept.</summary>
    static List<string> Words(string line, string where)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (line[i] == ' ') { i++; continue; }
            int start = i;
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new FormatException($"{where}: a string is not closed");
                i = end + 1;
            }
            else while (i < line.Length && line[i] != ' ') i++;
            words.Add(line[start..i]);
        }
        return words;
    }
}
