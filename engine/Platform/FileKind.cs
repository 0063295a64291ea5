using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Tells a regular file from a pipe, a device or a socket without opening it (opening a pipe for
/// reading waits until something writes to it). .NET reports all of them as plain files, so
/// this asks the system directly: statx on Linux, stat on macOS. Elsewhere, or when the call is
/// not available, the answer is "unknown" and callers rely on the size bound alone.
/// </summary>
public static partial class FileKind
{
    public enum Kind { Unknown, Regular, Directory, Other }

    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    /// <summary>The kind of what <paramref name="path"/> names, links followed.</summary>
    public static Kind Of(string path)
    {
        try
        {
            int mode;
            if (OperatingSystem.IsLinux()) mode = LinuxMode(path);
            else if (OperatingSystem.IsMacOS()) mode = MacMode(path);
            else return Kind.Unknown;
            if (mode < 0) return Kind.Unknown;
            return (mode & S_IFMT) switch
            {
                S_IFREG => Kind.Regular,
                S_IFDIR => Kind.Directory,
                _ => Kind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Unknown;
        }
    }

    // struct statx has the same layout on every Linux architecture; stx_mode is the u16 at byte 28.
    private static unsafe int LinuxMode(string path)
    {
        var buffer = stackalloc byte[256];
        if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return -1;
        return *(ushort*)(buffer + 28);
    }

    // macOS's 64-bit struct stat: st_dev (4 bytes), then st_mode (u16) at byte 4.
    private static unsafe int MacMode(string path)
    {
        var buffer = stackalloc byte[256];
        var rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat_x64(path, buffer) : stat_arm64(path, buffer);
        return rc != 0 ? -1 : *(ushort*)(buffer + 4);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int stat_x64(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int stat_arm64(string path, byte* buffer);
}
