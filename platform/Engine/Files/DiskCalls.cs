namespace Shardcup.Platform;

/// <summary>
/// The calls the data folder makes to the disk, in one replaceable place so that tests can watch them and
/// make them fail the way a real disk or a real permission does.
/// </summary>
public class DiskCalls
{
    /// <summary>Far above any save or settings file this game writes; anything bigger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly DiskCalls Real = new();
    // a test's replacement holds for its own flow of execution only (and the engines it starts there)
    private static readonly AsyncLocal<DiskCalls?> replaced = new();

    public static DiskCalls Current
    {
        get => replaced.Value ?? Real;
        set => replaced.Value = value == Real ? null : value;
    }

    /// <summary>
    /// The bytes of <paramref name="path"/> if it is (or links to) a regular file of at most
    /// <see cref="MaxFileBytes"/>; the file is opened without blocking and its open handle is checked,
    /// so a FIFO, a device or a folder is reported, never read.
    /// </summary>
    public virtual FileRead ReadRegular(string path) => OperatingSystem.IsLinux() ? ReadOnLinux(path) : ReadManaged(path);

    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Renames whatever the entry is (a file, a link, a FIFO, a folder) without following it.</summary>
    public virtual void MoveEntry(string from, string to)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(from)) Directory.Move(from, to);
            else File.Move(from, to);
            return;
        }
        if (LinuxLibc.Rename(from, to) != 0) throw new IOException($"cannot rename {from}: {LinuxLibc.Describe(LinuxLibc.LastError)}");
    }

    /// <summary>Makes the folder's entries (a rename) durable; true when the system confirmed it.</summary>
    public virtual bool SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var fd = LinuxLibc.Open(dir, LinuxLibc.O_RDONLY | LinuxLibc.O_CLOEXEC, 0);
        if (fd < 0) return false;
        try { return LinuxLibc.Fsync(fd) == 0; }
        finally { LinuxLibc.Close(fd); }
    }

    /// <summary>Whether anything is at <paramref name="path"/>, a dead link included.</summary>
    public static bool EntryExists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static FileRead ReadOnLinux(string path)
    {
        var fd = LinuxLibc.Open(path, LinuxLibc.O_RDONLY | LinuxLibc.O_NONBLOCK | LinuxLibc.O_CLOEXEC, 0);
        if (fd < 0)
        {
            var errno = LinuxLibc.LastError;
            return errno switch
            {
                LinuxLibc.ENOENT when new FileInfo(path).LinkTarget is { } target => FileRead.NotAFile($"a link to nothing ({target})"),
                LinuxLibc.ENOENT => FileRead.Missing,
                LinuxLibc.ELOOP => FileRead.NotAFile("a loop of links"),
                LinuxLibc.ENXIO => FileRead.NotAFile("a socket"),
                _ => FileRead.Unreadable(LinuxLibc.Describe(errno)),
            };
        }
        try
        {
            // where statx is missing or filtered (old kernels, some containers) the capped read below still
            // keeps a device, a FIFO or a folder from being taken for a file
            long size = MaxFileBytes;
            if (LinuxLibc.TryKindAndSize(fd, out var kind, out var statSize))
            {
                if (kind != LinuxLibc.S_IFREG) return FileRead.NotAFile($"not a regular file ({KindName(kind)})");
                if (statSize > MaxFileBytes) return FileRead.NotAFile($"{statSize} bytes, more than any file of ours");
                size = statSize;
            }
            else if (LinuxLibc.LastError is not (LinuxLibc.ENOSYS or LinuxLibc.EPERM))
            {
                return FileRead.Unreadable(LinuxLibc.Describe(LinuxLibc.LastError));
            }
            var buffer = new byte[Math.Min(size + 1, MaxFileBytes + 1)];
            var n = LinuxLibc.ReadAll(fd, buffer);
            if (n < 0)
            {
                var errno = LinuxLibc.LastError;
                return errno is LinuxLibc.EISDIR or LinuxLibc.EWOULDBLOCK
                    ? FileRead.NotAFile("not a regular file")
                    : FileRead.Unreadable(LinuxLibc.Describe(errno));
            }
            // a file still growing while we read is not one we wrote
            if (n > MaxFileBytes) return FileRead.NotAFile("more bytes than any file of ours");
            return FileRead.Of(buffer.AsSpan(0, n).ToArray());
        }
        finally { LinuxLibc.Close(fd); }
    }

    internal static string KindName(int kind) => kind switch
    {
        LinuxLibc.S_IFDIR => "a folder",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0x1000 => "a FIFO",
        0xC000 => "a socket",
        _ => $"type {kind:X}",
    };

    /// <summary>
    /// The read where the libc calls are not ours to make (Windows, macOS). Opening a FIFO would wait for a
    /// writer, so nothing is opened that the file's size does not show to be a file: devices, FIFOs and sockets
    /// report no size, and an empty file holds nothing of ours either.
    /// </summary>
    internal static FileRead ReadManaged(string path)
    {
        try
        {
            if (Directory.Exists(path)) return FileRead.NotAFile("a folder");
            var entry = new FileInfo(path);
            var file = entry;
            if (entry.LinkTarget is { } target)
            {
                // a link's own size is that of the name it holds: what counts is the file at its end
                try { file = entry.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? entry; }
                catch (IOException) { return FileRead.NotAFile("a loop of links"); }
                if (!file.Exists) return FileRead.NotAFile($"a link to nothing ({target})");
            }
            else if (!entry.Exists) return FileRead.Missing;
            var length = file.Length;
            if (length == 0) return FileRead.NotAFile("empty, or not a regular file");
            if (length > MaxFileBytes) return FileRead.NotAFile($"{length} bytes, more than any file of ours");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            if (!stream.CanSeek) return FileRead.NotAFile("not a regular file");
            var buffer = new byte[length];
            stream.ReadExactly(buffer);
            return FileRead.Of(buffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileRead.Unreadable(e.Message);
        }
    }
}
