using System.Globalization;

namespace Zentrova.Asserts;

/// <summary>The framework's assertions, alike to the game's: a failure throws a plain <see cref="Exception"/>.</summary>
public class Error
{
    public static void Assert(bool condition)
    {
        if (!condition) throw new Exception();
    }

    public static void Assert(bool condition, string msg)
    {
        if (!condition) throw new Exception(msg);
    }

    public static void Assert(bool condition, string fmt, params object?[] vals)
    {
        if (!condition) throw new Exception(string.Format(CultureInfo.InvariantCulture, fmt, vals));
    }

    public static void Verify(bool condition) => Assert(condition);
    public static void Verify(bool condition, string msg) => Assert(condition, msg);
    public static void Verify(bool condition, string fmt, params object?[] vals) => Assert(condition, fmt, vals);
}

/// <summary>An error code with its message; zero and no message means success.</summary>
public struct ErrorStatus
{
    public int error;
    public string? msg;

    public void Reset()
    {
        error = 0;
        msg = "";
    }

    public readonly bool IsOk() => error == 0 && string.IsNullOrEmpty(msg);
}
