using System.Reflection;

namespace Engine.Platform;

/// <summary>The running application's version text and identifier; the game sets both at start.</summary>
public static class AppInfo
{
    static string? _version;
    static string? _identifier;

    /// <summary>Defaults to the entry assembly's informational version without build metadata.</summary>
    public static string Version
    {
        get => _version ??= DefaultVersion(Assembly.GetEntryAssembly());
        set => _version = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Reverse-domain identifier, for example "com.example.game"; defaults to the entry assembly's name.</summary>
    public static string Identifier
    {
        get => _identifier ??= Assembly.GetEntryAssembly()?.GetName().Name ?? "app";
        set => _identifier = string.IsNullOrEmpty(value) ? null : value;
    }

    internal static string DefaultVersion(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
