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

    /// <summary>Takes the lock, or throws a <see cref="StartupException"/> when another game holds it.</summary>
    public static DataFolderLock Take(string dir)
    {
        var path = Path.Combine(dir, FileName);
        var held = new DataFolderLock();
        if (OperatingSystem.IsLinux())
        {
            held.fd = LinuxLibc.Open(path, LinuxLibc.O_RDWR | LinuxLibc.O_CREAT | LinuxLibc.O_CLOEXEC, 0x1A4 /* 0644 */);
            // a lock file another user made is still lockable through a read-only handle
            if (held.fd < 0) held.fd = LinuxLibc.Open(path, LinuxLibc.O_RDONLY | LinuxLibc.O_CLOEXEC, 0);
            if (held.fd < 0) throw new StartupException($"cannot open the lock file {path}: {LinuxLibc.Describe(LinuxLibc.LastError)}");
            if (!FlockSoon(held.fd))
            {
                var errno = LinuxLibc.LastError;
                LinuxLibc.Close(held.fd);
                throw errno == LinuxLibc.EWOULDBLOCK
                    ? InUse(dir)
                    : new StartupException($"cannot lock {path}: {LinuxLibc.Describe(errno)}");
            }
            return held;
        }
        try
        {
            // elsewhere a share-nothing open is the same promise: it ends with the process
            held.stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return held;
        }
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

    public void Dispose()
    {
        if (fd >= 0) LinuxLibc.Close(fd);
        fd = -1;
        stream?.Dispose();
        stream = null;
    }
}
