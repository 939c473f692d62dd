namespace Zentrova.Asserts;

/// <summary>The framework's assertions: the game's own, under the framework's name.</summary>
public class Error : global::Error
{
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
