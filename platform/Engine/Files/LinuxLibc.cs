using System.Runtime.InteropServices;

namespace Shardcup.Platform;

/// <summary>
/// The few libc calls the data folder needs that .NET does not offer: opening without blocking (a FIFO would
/// hang an ordinary open), asking the opened handle what it is, syncing a directory, and flock.
/// Flag values are the asm-generic ones shared by x86-64 and arm64, but for O_NOFOLLOW.
/// </summary>
internal static unsafe partial class LinuxLibc
{
    // the runtime library itself: "libc" alone would first find the linker script a development package installs
    private const string Lib = "libc.so.6";

    public const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    /// <summary>The one flag here whose value the architectures do not share.</summary>
    public static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    public const int EPERM = 1, ENOSYS = 38, EINTR = 4, ENOENT = 2, ENXIO = 6, EACCES = 13, ENOTDIR = 20, EISDIR = 21, ELOOP = 40, EWOULDBLOCK = 11;
    public const int LOCK_EX = 2, LOCK_NB = 4;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    public const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    [LibraryImport(Lib, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport(Lib, EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport(Lib, EntryPoint = "read", SetLastError = true)]
    private static partial nint ReadRaw(int fd, byte* buffer, nint count);

    [LibraryImport(Lib, EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Rename(string from, string to);

    [LibraryImport(Lib, EntryPoint = "fsync", SetLastError = true)]
    public static partial int Fsync(int fd);

    [LibraryImport(Lib, EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    [LibraryImport(Lib, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport(Lib, EntryPoint = "statfs", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statfs(string path, byte* buffer);

    [LibraryImport(Lib, EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    private const int AT_FDCWD = -100, W_OK = 2, X_OK = 1;
    private const uint STATX_INO = 0x100;

    /// <summary>The type bits of what <paramref name="path"/> names, links followed.</summary>
    public static bool TryKindOf(string path, out int kind)
    {
        var buffer = stackalloc byte[256];
        kind = 0;
        if (Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return false;
        kind = *(ushort*)(buffer + 28) & S_IFMT;
        return true;
    }

    /// <summary>The device and inode of what <paramref name="path"/> names: equal for two names of one entry.</summary>
    public static bool TryIdentity(string path, out (uint Major, uint Minor, ulong Inode) identity)
    {
        var buffer = stackalloc byte[256];
        identity = default;
        if (Statx(AT_FDCWD, path, 0, STATX_INO, buffer) != 0) return false;
        identity = (*(uint*)(buffer + 136), *(uint*)(buffer + 140), *(ulong*)(buffer + 32));
        return true;
    }

    /// <summary>The magic number of the file system holding <paramref name="path"/> (f_type, the first word of struct statfs).</summary>
    public static bool TryFileSystemType(string path, out long type)
    {
        var buffer = stackalloc byte[256];
        type = 0;
        if (Statfs(path, buffer) != 0) return false;
        type = *(long*)buffer;
        return true;
    }

    /// <summary>Whether this process may write (and for a folder, enter) <paramref name="path"/>.</summary>
    public static bool MayWrite(string path, bool folder) => Access(path, folder ? W_OK | X_OK : W_OK) == 0;

    public static int LastError => Marshal.GetLastPInvokeError();

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    /// <summary>The file type bits and size of an open handle (statx: one layout on every architecture).</summary>
    public static bool TryKindAndSize(int fd, out int kind, out long size)
    {
        var buffer = stackalloc byte[256];
        kind = 0; size = 0;
        if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0) return false;
        kind = *(ushort*)(buffer + 28) & S_IFMT;
        size = *(long*)(buffer + 40);
        return true;
    }

    /// <summary>Reads into <paramref name="buffer"/> from the start; returns the count or -1 with errno set.</summary>
    public static int ReadAll(int fd, Span<byte> buffer)
    {
        var total = 0;
        fixed (byte* p = buffer)
            while (total < buffer.Length)
            {
                var n = ReadRaw(fd, p + total, buffer.Length - total);
                if (n < 0 && LastError == EINTR) continue;
                if (n < 0) return -1;
                if (n == 0) break;
                total += (int)n;
            }
        return total;
    }
}
