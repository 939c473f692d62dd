using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine.Platform;

/// <summary>
/// Builds an interpolated log message into a reused character buffer of the calling thread, so a line that is
/// logged often makes no garbage. Values that can write themselves into a span (numbers, components) do; others
/// fall back to their text. Call <see cref="Release"/> when the text has been written.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogMessage
{
    [ThreadStatic] static char[]? _spare;

    char[] _buffer;
    int _length;

    public LogMessage(int literalLength, int formattedCount)
    {
        // Taken from the thread, not shared: a value that logs while it formats gets a buffer of its own.
        _buffer = _spare ?? new char[Math.Max(256, literalLength + formattedCount * 16)];
        _spare = null;
        _length = 0;
    }

    /// <summary>The message built so far.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    // The numbers logs hold most: written through a constrained call, so they are never boxed, even before the
    // generic path below is compiled with its cast folded away.
    public void AppendFormatted(int value) => AppendSpanFormattable(value, null);
    public void AppendFormatted(int value, string? format) => AppendSpanFormattable(value, format);
    public void AppendFormatted(long value) => AppendSpanFormattable(value, null);
    public void AppendFormatted(long value, string? format) => AppendSpanFormattable(value, format);
    public void AppendFormatted(float value) => AppendSpanFormattable(value, null);
    public void AppendFormatted(float value, string? format) => AppendSpanFormattable(value, format);
    public void AppendFormatted(double value) => AppendSpanFormattable(value, null);
    public void AppendFormatted(double value, string? format) => AppendSpanFormattable(value, format);

    void AppendSpanFormattable<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
            Grow(_buffer.Length);
        _length += written;
    }

    public void AppendFormatted<T>(T value, string? format)
    {
        // Cast at the call, not into a variable, so a value type is not boxed.
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
                Grow(_buffer.Length);
            _length += written;
            return;
        }
        AppendFormatted(value is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : value?.ToString());
    }

    /// <summary>Hands the buffer back to the thread for its next message.</summary>
    public void Release()
    {
        if (_buffer is null) return;
        if (_buffer.Length <= MaxKeptChars) _spare = _buffer;
        _buffer = null!;
        _length = 0;
    }

    // A buffer grown for one very long line is not kept.
    const int MaxKeptChars = 16 * 1024;

    void Reserve(int more)
    {
        if (_length + more > _buffer.Length) Grow(_length + more - _buffer.Length);
    }

    void Grow(int atLeast)
    {
        var bigger = new char[Math.Max(_buffer.Length * 2, _buffer.Length + atLeast)];
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        _buffer = bigger;
    }
}
