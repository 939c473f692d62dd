using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// Writes a recorded call's arguments (anonymous objects of strings, numbers, flags, enums, dictionaries and lists)
/// as JSON the way the serializer with the outbox's options would, without the serializer's per-type set-up, which
/// costs milliseconds at the first call of each kind and so made a hitch wherever that call first came in play.
/// Anything else goes to the serializer.
/// </summary>
internal static class ArgsJson
{
    /// <summary>
    /// Shared by concurrent calls, so it is read and filled only under its own lock, in Shape.
    /// </summary>
    static readonly Dictionary<Type, PropertyInfo[]> Shapes = new();
    static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>The JSON text, or null when <paramref name="args"/> holds a value this writer leaves to the serializer.</summary>
    public static string? TryWrite(object args)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using var writer = new Utf8JsonWriter(buffer);
        if (!TryWrite(args, writer)) return null;
        writer.Flush();
        return Utf8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the JSON of <paramref name="args"/> to <paramref name="writer"/>; false, with nothing written, when this writer leaves it to the serializer.</summary>
    public static bool TryWrite(object args, Utf8JsonWriter writer)
    {
        if (!Writable(args, 0)) return false;
        Write(writer, args);
        return true;
    }

    static bool Writable(object? value, int depth)
    {
        // The root is depth 0, so values nested up to depth 8 pass. The limit also ends the walk
        // on an object that contains itself.
        if (depth > 8) return false;
        switch (value)
        {
            // Must precede the IEnumerable case, which would accept the bytes as a list of
            // numbers.
            case byte[]:
                return false; // the serializer writes these as base64
            case null or string or bool or int or long or uint or ulong or short or ushort or byte or sbyte or float or double or decimal:
                return true;
            case Enum e:
                // Write emits ToString, which gives digits for an undefined value and a
                // comma-separated list for combined flags, so both kinds are refused.
                return Enum.IsDefined(e.GetType(), e) && !e.GetType().IsDefined(typeof(FlagsAttribute), false);
            // Tested before IEnumerable in both switches, since a dictionary is enumerable too and
            // would come out as an array. Refusing non-string keys here is what makes the cast in
            // Write hold.
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                    if (entry.Key is not string || !Writable(entry.Value, depth + 1)) return false;
                return true;
            case IEnumerable list:
                foreach (var item in list)
                    if (!Writable(item, depth + 1)) return false;
                return true;
        }
        if (!IsAnonymous(value.GetType())) return false;
        foreach (var p in Shape(value.GetType()))
            if (!Writable(p.GetValue(value), depth + 1)) return false;
        return true;
    }

    static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int n: w.WriteNumberValue(n); return;
            case long n: w.WriteNumberValue(n); return;
            case uint n: w.WriteNumberValue(n); return;
            case ulong n: w.WriteNumberValue(n); return;
            case short n: w.WriteNumberValue(n); return;
            case ushort n: w.WriteNumberValue(n); return;
            case byte n: w.WriteNumberValue(n); return;
            case sbyte n: w.WriteNumberValue(n); return;
            case decimal n: w.WriteNumberValue(n); return;
            case float f:
                // WriteNumberValue throws on NaN and the infinities, so they are written as text
                // such as "NaN" or "Infinity".
                if (float.IsFinite(f)) w.WriteNumberValue(f);
                else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                return;
            case double d:
                if (double.IsFinite(d)) w.WriteNumberValue(d);
                else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case IDictionary dictionary:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    w.WritePropertyName((string)entry.Key);
                    Write(w, entry.Value);
                }
                w.WriteEndObject();
                return;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) Write(w, item);
                w.WriteEndArray();
                return;
        }
        // Only anonymous objects get this far, because Writable refused other types.
        w.WriteStartObject();
        foreach (var p in Shape(value.GetType()))
        {
            w.WritePropertyName(p.Name);
            Write(w, p.GetValue(value));
        }
        w.WriteEndObject();
    }

    static bool IsAnonymous(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute), false) && t.Name.Contains("AnonymousType", StringComparison.Ordinal);

    static PropertyInfo[] Shape(Type t)
    {
        lock (Shapes)
        {
            if (!Shapes.TryGetValue(t, out var props)) Shapes[t] = props = t.GetProperties(BindingFlags.Instance | BindingFlags.Public);
            return props;
        }
    }
}
