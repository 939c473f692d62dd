/// <summary>Thrown by <see cref="Assets"/> when a resource path holds nothing usable.</summary>
public class NullResourcesLoadException : Exception
{
    public NullResourcesLoadException(string message) : base(message) { }

    public NullResourcesLoadException(string path, Exception inner)
        : base(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The file on this path does not exist in the resources {0}", path), inner) { }

    NullResourcesLoadException(Exception? inner, string message) : base(message, inner) { }

    /// <summary>The "File {path} not found." error, keeping what went wrong underneath.</summary>
    internal static NullResourcesLoadException NotFound(string path, Exception? inner = null) =>
        new(inner, "File " + path + " not found.");
}
