using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>Whether the window's 4x multisampling is used: always, never, or only on a hardware OpenGL renderer.</summary>
public enum Multisampling { Auto, On, Off }

/// <summary>
/// The OpenGL renderer of the current context, read through glGetString. Software rasterisers (Mesa's llvmpipe,
/// softpipe and swrast) pay for multisampling on the CPU, so the host leaves it off on them.
/// </summary>
public static class GlRenderer
{
    const uint GlRendererName = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    delegate IntPtr GetString(uint name);

    /// <summary>The renderer's name, or null when the OpenGL library or a current context could not be reached.</summary>
    internal static string? Name()
    {
        foreach (var library in Libraries())
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) continue;
            var text = Marshal.GetDelegateForFunctionPointer<GetString>(export)(GlRendererName);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
        }
        return null;
    }

    internal static string[] Libraries() =>
        OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    /// <summary>True for the renderers that rasterise on the CPU.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether a window on <paramref name="renderer"/> should multisample under <paramref name="setting"/>.</summary>
    public static bool Multisamples(Multisampling setting, string? renderer) => setting switch
    {
        Multisampling.On => true,
        Multisampling.Off => false,
        _ => renderer is not null && !IsSoftware(renderer),
    };

    /// <summary>Reads a setting ("on", "off", "auto"); null for anything else.</summary>
    public static Multisampling? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "on" => Multisampling.On,
        "off" => Multisampling.Off,
        "auto" => Multisampling.Auto,
        _ => null,
    };
}
