/*
 * Parses UTF-8 JSON into a tree of nodes that stay tied to their place in the text. JsonNode.Parse
 * wraps the bytes in one JsonSource, then ReadValue descends through them with a single
 * forward-only reader, and each node keeps that source and its byte range. JsonSource turns byte
 * offsets into line numbers, which the nodes and the errors raised here use. Syntax errors,
 * duplicate keys and badly encoded texts leave Parse as TemplateException with file and line.
 */
using System.Text.Json;

namespace Engine;

internal enum JsonKind { Null, Bool, Number, String, Array, Object }

/// <summary>
/// A parsed JSON value that remembers its line, so template errors can point at it. Comments and trailing commas
/// are allowed; duplicate keys are refused.
/// </summary>
internal sealed class JsonNode
{
    /// <summary>
    /// Decides which of the members below are filled: Text for strings and numbers, Items for
    /// arrays, Properties for objects. Bool stays false for every value except a JSON true.
    /// </summary>
    public JsonKind Kind;
    public int Line;
    public bool Bool;
    /// <summary>The string value, or the raw text of a number.</summary>
    public string? Text;
    public List<JsonNode>? Items;
    /// <summary>
    /// Keeps the keys in file order; Get scans the list from the front.
    /// </summary>
    public List<KeyValuePair<string, JsonNode>>? Properties;
    JsonSource _source = null!;
    /// <summary>
    /// Byte range in the source's Utf8 array, with the end exclusive: in {"a": [1, 2]} the array
    /// has start 6 and end 12.
    /// </summary>
    int _start, _end;

    public string File => _source.File;

    public JsonNode? Get(string key)
    {
        if (Properties is null) return null;
        foreach (var p in Properties)
            if (p.Key == key) return p.Value;
        return null;
    }

    /// <summary>
    /// A key whose value is a JSON null counts as present, because it has a node of kind Null.
    /// </summary>
    public bool Has(string key) => Get(key) is not null;

    public string Describe() => Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.Bool => "a bool",
        JsonKind.Number => "a number",
        JsonKind.String => "a string",
        JsonKind.Array => "an array",
        _ => "an object",
    };

    /// <summary>This value as a <see cref="JsonElement"/> (for types that read their own template form).</summary>
    public JsonElement ToElement()
    {
        // Parses this value's bytes a second time, so the options must accept whatever the first
        // pass accepted. The clone is needed because the element would otherwise die with the
        // disposed document.
        using var doc = JsonDocument.Parse(_source.Utf8.AsMemory(_start, _end - _start), JsonSource.DocumentOptions);
        return doc.RootElement.Clone();
    }

    public static JsonNode Parse(string file, ReadOnlySpan<byte> utf8)
    {
        var source = new JsonSource(file, utf8);
        var reader = new Utf8JsonReader(source.Utf8, JsonSource.ReaderOptions);
        try
        {
            if (!reader.Read()) throw new TemplateException(file, 1, "", "the file is empty");
            var root = ReadValue(ref reader, source);
            // Reading once more makes the reader go on past the root value, so further content is
            // refused while trailing blanks and comments pass.
            if (reader.Read()) throw new TemplateException(file, source.LineOf((int)reader.TokenStartIndex), "", "unexpected content after the end");
            return root;
        }
        catch (JsonException ex)
        {
            var message = ex.Message;
            // The library appends its own zero-based position to the message; it is cut off
            // because the exception carries the line in the form used here.
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            throw new TemplateException(file, (int)(ex.LineNumber ?? 0) + 1, "", "malformed JSON: " + message, ex);
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last one, such as the
    /// closing bracket. The loops below rely on this when their next Read moves to the following
    /// element or key.
    /// </summary>
    static JsonNode ReadValue(ref Utf8JsonReader reader, JsonSource source)
    {
        int start = (int)reader.TokenStartIndex;
        var node = new JsonNode { _source = source, _start = start, Line = source.LineOf(start) };
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: node.Kind = JsonKind.Null; break;
            case JsonTokenType.True: node.Kind = JsonKind.Bool; node.Bool = true; break;
            case JsonTokenType.False: node.Kind = JsonKind.Bool; break;
            case JsonTokenType.Number:
                node.Kind = JsonKind.Number;
                // The digits are kept as written, so 1.50 stays "1.50" and the choice of numeric
                // type is left to whoever converts it.
                node.Text = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                break;
            case JsonTokenType.String:
                node.Kind = JsonKind.String;
                node.Text = ReadText(ref reader, source);
                break;
            case JsonTokenType.StartArray:
                node.Kind = JsonKind.Array;
                node.Items = new List<JsonNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    node.Items.Add(ReadValue(ref reader, source));
                break;
            case JsonTokenType.StartObject:
                node.Kind = JsonKind.Object;
                node.Properties = new List<KeyValuePair<string, JsonNode>>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = ReadText(ref reader, source);
                    int keyLine = source.LineOf((int)reader.TokenStartIndex);
                    // Keys are compared after decoding, so an escaped and a plain spelling of the
                    // same key collide.
                    if (node.Has(key)) throw new TemplateException(source.File, keyLine, key, "the key appears twice");
                    reader.Read();
                    node.Properties.Add(new(key, ReadValue(ref reader, source)));
                }
                break;
            default:
                throw new TemplateException(source.File, node.Line, "", $"unexpected {reader.TokenType}");
        }
        // The reader has consumed exactly up to the end of the value's last token, so the range
        // includes closing quotes and brackets.
        node._end = (int)reader.BytesConsumed;
        return node;
    }

    // The reader checks a text's encoding only when it is decoded, and reports a bad one as an invalid operation.
    static string ReadText(ref Utf8JsonReader reader, JsonSource source)
    {
        try { return reader.GetString()!; }
        catch (InvalidOperationException ex)
        {
            throw new TemplateException(source.File, source.LineOf((int)reader.TokenStartIndex), "", "malformed JSON: a text that is not valid UTF-8 or UTF-16", ex);
        }
    }
}

internal sealed class JsonSource
{
    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    public readonly string File;
    public readonly byte[] Utf8;
    /// <summary>
    /// Ascending offsets at which lines begin; LineOf's binary search depends on the order.
    /// </summary>
    readonly List<int> _lineStarts = new() { 0 };

    public JsonSource(string file, ReadOnlySpan<byte> utf8)
    {
        File = file;
        // The reader does not accept a byte order mark. It is dropped before the copy is made, so
        // all offsets count from the first byte after it.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        Utf8 = utf8.ToArray();
        for (int i = 0; i < Utf8.Length; i++)
            if (Utf8[i] == (byte)'\n') _lineStarts.Add(i + 1);
    }

    /// <summary>1-based line of a byte offset.</summary>
    public int LineOf(int offset)
    {
        int i = _lineStarts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }
}
