using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Opens web addresses in the system browser.</summary>
public static class Browser
{
    static volatile Func<Uri, bool> _launcher = LaunchSystemBrowser;

    /// <summary>
    /// What actually opens a checked address; returns whether it did. Replaced in the headless host
    /// and in tests. Null restores the system browser.
    /// </summary>
    public static Func<Uri, bool> Launcher
    {
        get => _launcher;
        set => _launcher = value ?? LaunchSystemBrowser;
    }

    /// <summary>A launcher that only writes the address to the platform log.</summary>
    public static readonly Func<Uri, bool> LogOnly = uri =>
    {
        PlatformLog.Info("Browser: open " + uri.AbsoluteUri);
        return true;
    };

    /// <summary>Opens an absolute http or https address; anything else is refused with a warning.</summary>
    public static bool OpenUrl(string url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            PlatformLog.Warning($"Browser: refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            return _launcher(uri);
        }
        catch (Exception ex)
        {
            PlatformLog.Warning($"Browser: could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    internal static bool TryParseWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The program and arguments that open a URL on this operating system; the URL stays one argument.</summary>
    internal static ProcessStartInfo StartInfoFor(Uri uri)
    {
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    static bool LaunchSystemBrowser(Uri uri)
    {
        using var process = Process.Start(StartInfoFor(uri));
        return process is not null;
    }
}
