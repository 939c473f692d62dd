namespace Engine;

/// <summary>
/// A template, settings asset or scene file that cannot be built. The message names the file, the line where the
/// parser knows it, and the field path, e.g. "Main/Game.json line 12: Session/GameLoop._speed: expected a number".
/// </summary>
public sealed class TemplateException : Exception
{
    public string File { get; }
    /// <summary>1-based line, 0 when unknown.</summary>
    public int Line { get; }
    public string FieldPath { get; }
    public string Reason { get; }

    public TemplateException(string file, int line, string fieldPath, string reason, Exception? inner = null)
        : base(Format(file, line, fieldPath, reason), inner)
    {
        File = file;
        Line = line;
        FieldPath = fieldPath;
        Reason = reason;
    }

    static string Format(string file, int line, string fieldPath, string reason)
    {
        var where = line > 0 ? $"{file} line {line}" : file;
        return fieldPath.Length > 0 ? $"{where}: {fieldPath}: {reason}" : $"{where}: {reason}";
    }
}
