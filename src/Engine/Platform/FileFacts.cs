using System.Runtime.InteropServices;

namespace Engine.Platform;

public enum FileKind { Missing, Regular, Directory, Link, Other }

/// <summary>
/// What sits at a path, without following a link there (lstat), and the few system calls that .NET does not
/// offer: the lock's own error and the owner of a file. On Linux these come from the kernel; elsewhere from
/// .NET's file information, which cannot tell a pipe or a device from a file.
/// </summary>
internal static unsafe partial class FileFacts
{
    const string LibC = "libc";
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8, StatxSize = 0x200;
    const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000, TypeLink = 0xA000;
    const int LockExclusive = 2, LockNonBlocking = 4;

    /// <summary>The error a non-blocking lock gives while another process holds it.</summary>
    internal static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    internal readonly record struct Facts(FileKind Kind, long Length, uint? Owner);

    /// <summary>The kind, length and owner of what is at <paramref name="path"/>; a link is reported, not followed.</summary>
    internal static Facts Of(string path)
    {
        if (_native)
        {
            var buffer = stackalloc byte[256];
            int error = 0;
            try
            {
                if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxMode | StatxUid | StatxSize, buffer) == 0)
                    return FromStatx(buffer);
                error = Marshal.GetLastPInvokeError();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _native = false;
            }
            if (error is 2 or 20) return new Facts(FileKind.Missing, 0, null); // ENOENT, ENOTDIR
            if (error == 38) _native = false; // ENOSYS: a kernel without statx
            else if (error != 0) throw new IOException($"{path} cannot be examined: {Marshal.GetPInvokeErrorMessage(error)}", error);
        }
        return Managed(path);
    }

    // False once the C library or the kernel lacks a call; .NET's own information stands in.
    static bool _native = OperatingSystem.IsLinux();

    static Facts Managed(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return new Facts(FileKind.Link, 0, null);
        if (info.Exists) return new Facts(FileKind.Regular, info.Length, null);
        return Directory.Exists(path) ? new Facts(FileKind.Directory, 0, null) : new Facts(FileKind.Missing, 0, null);
    }

    /// <summary>The facts of an open file; null where the platform cannot tell.</summary>
    internal static Facts? Of(SafeHandle handle)
    {
        if (!_native) return null;
        var buffer = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxMode | StatxUid | StatxSize, buffer) != 0)
                return null;
            return FromStatx(buffer);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _native = false;
            return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The effective user of this process; null where the platform has none.</summary>
    internal static uint? CurrentUser => _native ? GetEuid() : null;

    /// <summary>Takes an exclusive lock on an open file without waiting: 0, or the lock's own error number.</summary>
    internal static int TryLock(SafeHandle handle)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return 0;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        // Without the call .NET's own hold, taken when the file was opened, is all there is.
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    internal static string ErrorText(int error) => Marshal.GetPInvokeErrorMessage(error);

    static Facts FromStatx(byte* buffer)
    {
        uint owner = *(uint*)(buffer + 20);
        int mode = *(ushort*)(buffer + 28);
        long length = *(long*)(buffer + 40);
        var kind = (mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            TypeLink => FileKind.Link,
            _ => FileKind.Other,
        };
        return new Facts(kind, length, owner);
    }

    [LibraryImport(LibC, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport(LibC, EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport(LibC, EntryPoint = "geteuid")]
    private static partial uint GetEuid();
}
