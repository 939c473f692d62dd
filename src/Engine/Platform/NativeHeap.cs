using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// The C allocator's heap under the engine's native libraries (the renderer, its driver, the physics buffers). glibc
/// keeps the pages of freed blocks for reuse, so what a torn-down level held stays resident; <see cref="Trim"/> hands
/// the free pages back to the system. Elsewhere (another C library, another system) it does nothing.
/// </summary>
public static partial class NativeHeap
{
    static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Returns the heap's free pages to the system; true when the C library released any.</summary>
    public static bool Trim()
    {
        if (_unavailable) return false;
        try
        {
            return MallocTrim(0) != 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without malloc_trim (musl): nothing to hand back this way.
            _unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
