using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Platform;

/// <summary>One call recorded in the outbox.</summary>
public readonly record struct RecordedCall(DateTime Time, string Service, string Call, JsonElement Args);

/// <summary>
/// Stands in for outside services (analytics, social, attribution, adverts, notifications, reviews):
/// every call is appended as one JSON line to "outbox.jsonl" in the data directory and echoed to the
/// platform log. Nothing is sent anywhere. The file keeps the newest calls only: past
/// <see cref="Outbox.MaxBytes"/> its older half goes. Storage failures become a warning, never an exception.
/// </summary>
public static class ServiceRecorder
{
    public const string FileName = "outbox.jsonl";

    static readonly Outbox Default = new(() => DataDirectory.File(FileName));

    public static string? OutboxPath => Default.Path;

    /// <summary>Records one call; <paramref name="args"/> is serialised as JSON (null for none).</summary>
    public static void Record(string service, string call, object? args = null) => Default.Record(service, call, args);

    /// <summary>The calls recorded so far, oldest first; damaged lines are skipped.</summary>
    public static IReadOnlyList<RecordedCall> ReadAll() => Default.ReadAll();
}

internal sealed class Outbox
{
    static readonly JsonSerializerOptions ArgsOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };
    static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Past this size the file is cut down to its newest half.</summary>
    public const long MaxBytes = 1 << 20;

    readonly object _gate = new();
    readonly Func<string> _resolvePath;
    readonly long _maxBytes;
    bool _failing;
    readonly ArrayBufferWriter<byte> _line = new(256), _args = new(128);
    Utf8JsonWriter? _lineWriter, _argsWriter;
    char[] _argsText = new char[128];

    public Outbox(Func<string> resolvePath, long maxBytes = MaxBytes)
    {
        _resolvePath = resolvePath;
        _maxBytes = maxBytes;
    }

    public string? Path
    {
        get
        {
            try { return _resolvePath(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    public void Record(string service, string call, object? args)
    {
        service ??= "";
        call ??= "";
        lock (_gate)
        {
            // The line and its log text are built in buffers kept from call to call: a call made in play costs no garbage.
            WriteArgs(args);
            _line.Clear();
            var w = _lineWriter ??= new Utf8JsonWriter(_line);
            w.Reset(_line);
            Span<char> stamp = stackalloc char[32];
            w.WriteStartObject();
            w.WriteString("time", stamp[..LogFile.Stamp(DateTime.UtcNow, stamp)]);
            w.WriteString("service", service);
            w.WriteString("call", call);
            w.WritePropertyName("args");
            w.WriteRawValue(_args.WrittenSpan, skipInputValidation: true);
            w.WriteEndObject();
            w.Flush();
            _line.Write("\n"u8);
            int chars = Utf8.GetMaxCharCount(_args.WrittenCount);
            if (_argsText.Length < chars) _argsText = new char[Math.Max(chars, 2 * _argsText.Length)];
            chars = Utf8.GetChars(_args.WrittenSpan, _argsText);
            PlatformLog.Info($"{service}: {call} {_argsText.AsSpan(0, chars)}");
            Append(_line.WrittenSpan);
        }
    }

    // The arguments' JSON into _args; whatever cannot be written as JSON is kept as its text.
    void WriteArgs(object? args)
    {
        _args.Clear();
        var w = _argsWriter ??= new Utf8JsonWriter(_args);
        w.Reset(_args);
        if (args is null)
        {
            w.WriteNullValue();
            w.Flush();
            return;
        }
        string json;
        try
        {
            if (ArgsJson.TryWrite(args, w))
            {
                w.Flush();
                return;
            }
            json = JsonSerializer.Serialize(args, args.GetType(), ArgsOptions);
        }
        catch (Exception ex) when (ex is NotSupportedException or JsonException or InvalidOperationException or ArgumentException)
        {
            json = JsonSerializer.Serialize(args.ToString() ?? "");
        }
        _args.Clear();
        w.Reset(_args);
        w.WriteRawValue(json, skipInputValidation: true);
        w.Flush();
    }

    public IReadOnlyList<RecordedCall> ReadAll()
    {
        var calls = new List<RecordedCall>();
        string? text;
        lock (_gate)
        {
            var path = Path;
            if (path is null) return calls;
            try { text = SafeFile.ReadAllText(path, 2 * _maxBytes); }
            catch (IOException) { return calls; }
            if (text is null) return calls;
        }
        foreach (var line in text.Split('\n'))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                calls.Add(new RecordedCall(
                    DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                    root.GetProperty("service").GetString() ?? "",
                    root.GetProperty("call").GetString() ?? "",
                    root.GetProperty("args").Clone()));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                // A line cut short by a crash; the others are still good.
            }
        }
        return calls;
    }

    void Append(ReadOnlySpan<byte> line)
    {
        lock (_gate)
        {
            try
            {
                var path = _resolvePath();
                long length;
                using (var stream = SafeFile.OpenAppend(path))
                {
                    stream.Write(line);
                    length = stream.Length;
                }
                if (length > _maxBytes) Trim(path);
                _failing = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // One warning per run of failures, not one per call.
                if (_failing) return;
                _failing = true;
                PlatformLog.Warning($"Service outbox could not be written: {ex.Message}");
            }
        }
    }

    // Keeps the newest half, from the start of a whole line, written in one step.
    void Trim(string path)
    {
        var bytes = SafeFile.ReadAllBytes(path, 2 * _maxBytes + (1 << 16));
        if (bytes is null) return;
        int cut = (int)Math.Max(0, bytes.Length - _maxBytes / 2);
        int newline = Array.IndexOf(bytes, (byte)'\n', Math.Max(0, cut - 1));
        cut = newline < 0 ? bytes.Length : newline + 1;
        SafeFile.WriteAllBytes(path, bytes.AsSpan(cut));
    }

    internal static string Serialize(object args) => JsonSerializer.Serialize(args, args.GetType(), ArgsOptions);
}
