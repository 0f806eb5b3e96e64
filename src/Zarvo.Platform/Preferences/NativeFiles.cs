using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// The two file-system facts .NET does not expose on Linux: what kind of node a path is (a pipe or a
/// device must not be opened, opening a pipe blocks) and syncing a directory so a rename is durable.
/// </summary>
internal static class NativeFiles
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int ORdOnly = 0;
    private const int ODirectory = 0x10000;

    /// <summary>The kind and size of the node at <paramref name="path"/>, links followed; null where the platform cannot tell.</summary>
    public static (FileNodeKind Kind, long Size)? Probe(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? (FileNodeKind.Missing, 0) : null;
        }

        var mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(StatxModeOffset)) & 0xF000;
        var size = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(StatxSizeOffset));
        var kind = mode switch
        {
            0x8000 => FileNodeKind.Regular,
            0x4000 => FileNodeKind.Directory,
            0x1000 => FileNodeKind.Pipe,
            0x2000 or 0x6000 => FileNodeKind.Device,
            0xC000 => FileNodeKind.Socket,
            _ => FileNodeKind.Other,
        };
        return (kind, size);
    }

    /// <summary>Flushes the directory's entries (a rename in it) to disk; false where the platform does not allow it.</summary>
    public static bool SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        try
        {
            var fd = Open(directory, ORdOnly | (OperatingSystem.IsLinux() ? ODirectory : 0));
            if (fd < 0)
            {
                return false;
            }

            var ok = Fsync(fd) == 0;
            _ = Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
