namespace Shardcup.Platform;

/// <summary>
/// Holds the data folder for one running game. On Linux an flock on "Shardcup.lock", which the kernel drops
/// when the process ends however it ends, so a killed game never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Shardcup.lock";

    private int fd = -1;
    private FileStream? stream;

    private DataFolderLock() { }

    /// <summary>
    /// Set when something that could never be locked stood in place of the lock file (a link, a socket, a FIFO,
    /// a folder, a file the system would not open): what it was and where it was moved; for the log, which opens
    /// only once the lock is held.
    /// </summary>
    public string? MovedAside { get; private set; }

    /// <summary>Takes the lock, or throws a <see cref="StartupException"/> when another game holds it.</summary>
    public static DataFolderLock Take(string dir)
    {
        var path = Path.Combine(dir, FileName);
        var held = new DataFolderLock();
        for (var attempt = 0; ; attempt++)
        {
            var unlockable = OperatingSystem.IsLinux() ? held.TryOnLinux(path, dir) : held.TryManaged(path, dir);
            if (unlockable is null) return held;
            // an entry no game can lock is no game's: it moves aside (a link itself, never what it names)
            if (attempt > 0 || !DiskCalls.EntryExists(path)) throw new StartupException($"cannot open the lock file {path}: {unlockable}");
            try { held.MovedAside = $"{unlockable}; moved aside to {SafeFile.MoveAside(path, "stale")}"; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartupException($"cannot open the lock file {path}: {unlockable}, and it could not be moved aside: {e.Message}");
            }
        }
    }

    /// <returns>Null once locked; why the entry cannot be locked otherwise.</returns>
    private string? TryOnLinux(string path, string dir)
    {
        // never through a link, never waiting on a FIFO
        var flags = LinuxLibc.O_NOFOLLOW | LinuxLibc.O_NONBLOCK | LinuxLibc.O_CLOEXEC;
        fd = LinuxLibc.Open(path, LinuxLibc.O_RDWR | LinuxLibc.O_CREAT | flags, 0x1A4 /* 0644 */);
        // a lock file another user made is still lockable through a read-only handle
        if (fd < 0 && LinuxLibc.LastError == LinuxLibc.EACCES)
        {
            fd = LinuxLibc.Open(path, LinuxLibc.O_RDONLY | flags, 0);
            // nothing there, in a folder we may not write to
            if (fd < 0 && LinuxLibc.LastError == LinuxLibc.ENOENT) return LinuxLibc.Describe(LinuxLibc.EACCES);
        }
        if (fd < 0)
        {
            var errno = LinuxLibc.LastError;
            return errno switch
            {
                LinuxLibc.ELOOP => "a link",
                LinuxLibc.ENXIO => "a socket",
                LinuxLibc.EISDIR => "a folder",
                _ => LinuxLibc.Describe(errno),
            };
        }
        if (LinuxLibc.TryKindAndSize(fd, out var kind, out _) && kind != LinuxLibc.S_IFREG)
        {
            Close();
            return $"not a regular file ({DiskCalls.KindName(kind)})";
        }
        if (FlockSoon(fd)) return null;
        var failed = LinuxLibc.LastError;
        Close();
        throw failed == LinuxLibc.EWOULDBLOCK ? InUse(dir) : new StartupException($"cannot lock {path}: {LinuxLibc.Describe(failed)}");
    }

    private string? TryManaged(string path, string dir)
    {
        if (Directory.Exists(path)) return "a folder";
        if (new FileInfo(path).LinkTarget is not null) return "a link";
        try
        {
            // elsewhere a share-nothing open is the same promise: it ends with the process
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return null;
        }
        catch (UnauthorizedAccessException e) { return e.Message; }
        catch (IOException) { throw InUse(dir); }
    }

    // A process started by this program at this very moment holds a copy of every handle until it runs its
    // own program (the handle is close-on-exec), and with it the lock of a folder that was just given back;
    // the test suite starts processes while other tests reopen folders. A lock still held after a moment is
    // another game's.
    private static bool FlockSoon(int fd)
    {
        for (var attempt = 0; ; attempt++)
        {
            if (LinuxLibc.Flock(fd, LinuxLibc.LOCK_EX | LinuxLibc.LOCK_NB) == 0) return true;
            if (LinuxLibc.LastError != LinuxLibc.EWOULDBLOCK || attempt == 10) return false;
            Thread.Sleep(20);
        }
    }

    private static StartupException InUse(string dir) => new($"the game is already running with the data folder {dir}");

    private void Close()
    {
        if (fd >= 0) LinuxLibc.Close(fd);
        fd = -1;
    }

    public void Dispose()
    {
        Close();
        stream?.Dispose();
        stream = null;
    }
}
