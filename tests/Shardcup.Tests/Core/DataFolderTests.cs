/*
 * Checks what SafeFile, the settings store and the engine's start and shutdown do to real files in
 * temporary folders. Some tests put a DiskCalls subclass in DiskCalls.Current to record, slow down
 * or fail renames, and restore the previous one in a finally block so that later tests do not
 * write through it. The lock tests put a process or an odd entry where the lock file goes and then
 * build an Engine, which takes the lock in its constructor and lets go when disposed. Those tests
 * run outside tools such as sh, flock and mkfifo.
 */
using System.Diagnostics;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

/// <summary>The data folder: synced after each rename, swept of temporaries a killed writer left, held by one game at a time.</summary>
public class DataFolderTests
{
    /// <summary>Records what reaches the disk, in order, passing every call on.</summary>
    private sealed class RecordingDisk : DiskCalls
    {
        public readonly List<string> Calls = new();
        public override void Move(string from, string to)
        {
            // The real rename comes first, so one that throws leaves no entry in the list.
            base.Move(from, to);
            Calls.Add($"move {Path.GetFileName(from)} -> {Path.GetFileName(to)}");
        }
        public override bool SyncDirectory(string dir)
        {
            // The result goes into the text as well as back to the caller, so a sync that was
            // tried but failed cannot pass for a good one.
            var done = base.SyncDirectory(dir);
            Calls.Add($"sync {dir} {(done ? "ok" : "failed")}");
            return done;
        }
    }

    [Fact]
    public void Files_moved_aside_in_the_same_second_each_keep_their_bytes_under_a_name_of_their_own()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var path = Path.Combine(dir, "Save.dat");
        // files already aside under this second's and the neighbouring seconds' names, whichever second the moves land in
        var now = DateTime.UtcNow;
        // Offsets -1, 0 and 1 around now: at 08:00:00 the names end in 075959, 080000 and 080001.
        // The moves below then meet a taken name even if the clock ticks over in between.
        var earlier = Enumerable.Range(-1, 3)
            .Select(s => $"{path}.corrupt-{now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}")
            .ToList();
        // The text holds the file's own path, so an overwritten or swapped file shows up when it
        // is read back.
        foreach (var file in earlier) File.WriteAllText(file, "earlier " + file);

        var moved = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Written again in each round because the move before took the file away.
            File.WriteAllText(path, $"damaged {i}");
            moved.Add(SafeFile.MoveAside(path));
        }

        Assert.Equal(3, moved.Distinct().Count());
        // Read in the order of the moves, so each returned name must lead to the bytes that were
        // moved under it, not just to some file.
        Assert.Equal(["damaged 0", "damaged 1", "damaged 2"], moved.Select(File.ReadAllText));
        Assert.All(earlier, file => Assert.Equal("earlier " + file, File.ReadAllText(file)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Each_write_renames_the_backup_then_the_file_and_then_syncs_the_folder()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var path = Path.Combine(dir, "Save.dat");
        var disk = new RecordingDisk();
        var before = DiskCalls.Current;
        DiskCalls.Current = disk;
        try
        {
            SafeFile.WriteAtomic(path, [1, 2, 3]);
            SafeFile.WriteAtomic(path, [4, 5, 6]);
        }
        finally { DiskCalls.Current = before; }
        // The temporary carries the process number: in process 4242 it is ".Save.dat.4242.tmp",
        // the pattern that the sweep at start looks for.
        var temp = $".Save.dat.{Environment.ProcessId}.tmp";
        // The first write finds no file to back up, so it makes one rename and one sync. The
        // second renames the backup into place before the new file, and a single sync follows
        // both.
        Assert.Equal(
        [
            $"move {temp} -> Save.dat", $"sync {dir} ok",
            "move Save.dat.bak.tmp -> Save.dat.bak", $"move {temp} -> Save.dat", $"sync {dir} ok",
        ], disk.Calls);
        Assert.Equal([4, 5, 6], File.ReadAllBytes(path));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path + ".bak"));
    }

    /// <summary>Slow to rename the settings file, so a write queued off the frame is still on its way when the next comes.</summary>
    private sealed class SlowSettingsDisk(bool failFirst) : DiskCalls
    {
        /// <summary>
        /// Final names in the order they landed, backups left out. The write queue and the test can
        /// add from different threads, hence the lock around Add.
        /// </summary>
        public readonly List<string> Moves = new();
        private bool failed;
        public override void Move(string from, string to)
        {
            // Compares the whole file name, so the rename to "Settings.json.bak" is neither
            // delayed nor failed.
            if (Path.GetFileName(to) == "Settings.json")
            {
                // Keeps the queued write under way while the test goes on. Without the wait it
                // might land before the next write was even asked for, and the order would prove
                // nothing.
                Thread.Sleep(150);
                if (failFirst && !failed)
                {
                    // Set before the throw, so the next settings write gets through.
                    failed = true;
                    throw new IOException("disk full");
                }
            }
            base.Move(from, to);
            if (!to.EndsWith(".bak", StringComparison.Ordinal)) lock (Moves) Moves.Add(Path.GetFileName(to));
        }
    }

    [Fact]
    public void A_settings_write_made_off_the_frame_lands_in_its_turn_with_the_values_of_its_moment()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var disk = new SlowSettingsDisk(failFirst: false);
        var before = DiskCalls.Current;
        DiskCalls.Current = disk;
        try
        {
            // A block rather than a using declaration: the engine has to be disposed before the
            // assertions that follow it, while the slow disk is still in place.
            using (var engine = new Engine(new EngineOptions { DataDirectory = dir, ContentDirectory = dir, LogToFile = false }, new HeadlessBackend()))
            {
                engine.Settings.SetInt("VitConsumeCount", 5);
                engine.Settings.SaveInBackground();
                engine.Settings.SetInt("VitConsumeCount", 6); // after the call: not in that write
                // a write made at once (the progress) waits for the queued one: the order on disk is the order asked
                SafeFile.WriteAtomic(Path.Combine(dir, "Save.dat"), [1], engine.Writes);
                Assert.Equal(["Settings.json", "Save.dat"], disk.Moves);
                // A second store reads the file from disk, as the engine's own store already holds
                // 6 in memory. Finding 5 shows that the values were taken when the save was asked
                // for.
                var written = new SettingsStore(Path.Combine(dir, "Settings.json"));
                written.Load();
                Assert.Equal(5, written.GetInt("VitConsumeCount"));

                // Queued just before the block ends, so the rename, at least 150 ms away, is still
                // to come when Dispose starts. Dispose has to wait for it, or the last entry and
                // the value 6 would be missing.
                engine.Settings.SaveInBackground();
            }
            // the engine let go of the folder only once the queued write had landed
            Assert.Equal(["Settings.json", "Save.dat", "Settings.json"], disk.Moves);
            var last = new SettingsStore(Path.Combine(dir, "Settings.json"));
            last.Load();
            Assert.Equal(6, last.GetInt("VitConsumeCount"));
        }
        finally { DiskCalls.Current = before; }
    }

    [Fact]
    public void A_settings_write_that_failed_off_the_frame_is_told_by_the_next_save()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var before = DiskCalls.Current;
        DiskCalls.Current = new SlowSettingsDisk(failFirst: true);
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block puts the
            // old disk back.
            using var engine = new Engine(new EngineOptions { DataDirectory = dir, ContentDirectory = dir, LogToFile = false }, new HeadlessBackend());
            engine.Settings.SaveInBackground();
            // This save's own rename works, hence true. The failure of the queued write before it
            // is reported apart, through the counter and the log.
            Assert.True(engine.Settings.Save());
            Assert.Equal(1, engine.Settings.FailedSaves);
            Assert.Contains(engine.Log.Recent, l => l.Contains("Settings could not be saved") && l.Contains("disk full"));
        }
        finally { DiskCalls.Current = before; }
    }

    [Fact]
    public void A_start_removes_the_temporaries_of_an_interrupted_save_and_nothing_else()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        // The two forms a writer leaves: a leading dot with a process number before ".tmp", and a
        // name ending in ".bak.tmp".
        string[] stale = [".Save.dat.4242.tmp", ".Settings.json.17.tmp", "Save.dat.bak.tmp", "Settings.json.bak.tmp"];
        // Near misses that must stay: no leading dot, no process number, or more text after
        // ".tmp", along with a real save and a damaged one moved aside.
        string[] kept = ["notes.tmp", ".Save.dat.tmp", "Save.dat", "Save.dat.corrupt-20260310-080000", ".Save.dat.12.tmp.keep"];
        foreach (var name in stale.Concat(kept)) File.WriteAllText(Path.Combine(dir, name), "x");

        using (var engine = new Engine(new EngineOptions { DataDirectory = dir, ContentDirectory = dir, LogToFile = false }, new HeadlessBackend()))
        {
            foreach (var name in stale) Assert.Contains(engine.Log.Recent, l => l.Contains(name));
        }
        var left = Directory.GetFiles(dir).Select(Path.GetFileName).ToHashSet();
        // Looks names up one by one instead of comparing the whole listing, since the engine may
        // put files of its own in the folder.
        Assert.All(stale, name => Assert.DoesNotContain(name, left));
        Assert.All(kept, name => Assert.Contains(name, left));
    }

    [Fact]
    public void The_folder_is_held_by_a_real_flock_that_dies_with_its_holder()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var options = new EngineOptions { DataDirectory = dir, ContentDirectory = dir, LogToFile = false };
        // another process holds the lock file the way a running game does
        // (one process from lock to kill: the shell locks its own descriptor with flock(1) and becomes sleep)
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true };
        // With sh -c, the first argument after the script becomes $0, so the lock path needs no
        // quoting inside the script. The exec keeps descriptor 9, and with it the lock, in the
        // process that Kill will hit.
        foreach (var a in new[] { "-c", "exec 9>\"$0\"; flock -n 9 || exit 1; echo held; exec sleep 600", Path.Combine(dir, DataFolderLock.FileName) })
            start.ArgumentList.Add(a);
        using var holder = Process.Start(start)!;
        // Blocks until the shell has the lock. If flock fails, the shell exits without printing,
        // ReadLine returns null and the test stops here.
        Assert.Equal("held", holder.StandardOutput.ReadLine());

        var refused = Assert.Throws<StartupException>(() => new Engine(options, new HeadlessBackend()));
        Assert.Equal($"the game is already running with the data folder {dir}", refused.Message);

        holder.Kill(); // SIGKILL: nothing of the holder's runs, the kernel drops its lock
        // Kill does not wait for the process to end. Once it has exited its descriptors are
        // closed, so the new engine can take the lock.
        holder.WaitForExit();
        using var engine = new Engine(options, new HeadlessBackend());
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName)));
    }

    /// <summary>Entries no game could ever lock, put where the lock file goes; returns what a link names.</summary>
    public static TheoryData<string> OddLocks() => new(OddLock.Keys);

    /// <summary>
    /// Makers by name: the theory passes just the key, and the test looks up the function and gives
    /// it the lock path. A null result means there is no link target to check, as with the link to
    /// itself, whose target is the lock path.
    /// </summary>
    private static readonly Dictionary<string, Func<string, string?>> OddLock = new()
    {
        ["link to nothing"] = p => { File.CreateSymbolicLink(p, p + ".target"); return p + ".target"; },
        ["link to itself"] = p => { File.CreateSymbolicLink(p, p); return null; },
        ["link to a file"] = p => { File.WriteAllText(p + ".target", "keep"); File.CreateSymbolicLink(p, p + ".target"); return p + ".target"; },
        ["socket"] = p =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            // Binding is what creates the socket's entry in the file system.
            socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(p));
            return null;
        },
        ["FIFO"] = p => { Robustness.HostileFileTests.Run("mkfifo", p); return null; },
        ["folder"] = p => { Directory.CreateDirectory(Path.Combine(p, "inside")); return null; },
    };

    [Theory]
    [MemberData(nameof(OddLocks))]
    public void An_entry_that_cannot_be_locked_is_moved_aside_and_a_fresh_lock_holds_the_folder(string kind)
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var path = Path.Combine(dir, DataFolderLock.FileName);
        var target = OddLock[kind](path);
        // "keep" for the link to a file and null for the other kinds. The same expression is
        // evaluated after the start, so a target that was created, changed or removed makes the
        // two differ.
        var targetBefore = target is not null && File.Exists(target) ? File.ReadAllText(target) : null;
        var options = new EngineOptions { DataDirectory = dir, ContentDirectory = dir, LogToFile = false };

        using (var engine = new Engine(options, new HeadlessBackend()))
        {
            Assert.Contains(engine.Log.Recent, l => l.Contains("moved aside") && l.Contains(DataFolderLock.FileName + ".stale-"));
            // Exists is false for a folder and LinkTarget is set for a link, so neither can pass
            // as the fresh lock.
            Assert.True(new FileInfo(path) is { Exists: true, LinkTarget: null }, "the fresh lock is a plain file");
            var aside = Assert.Single(Directory.GetFileSystemEntries(dir, DataFolderLock.FileName + ".stale-*"));
            // The link itself was renamed: it still names the same target from its new place.
            if (target is not null) Assert.Equal(target, new FileInfo(aside).LinkTarget);
            // what a link names is never made, moved or written
            Assert.Equal(targetBefore, target is not null && File.Exists(target) ? File.ReadAllText(target) : null);
            // and the fresh lock is a real one: another process cannot take it
            using var other = Process.Start(new ProcessStartInfo("flock", ["-n", "-E", "42", path, "true"]) { UseShellExecute = false })!;
            // With -n flock gives up at once, and -E 42 sets the exit code for a lock held
            // elsewhere. Had it got the lock, "true" would have run and the code would be 0.
            other.WaitForExit();
            Assert.Equal(42, other.ExitCode);
        }
        // Built after the first engine is disposed. It finds the plain lock file left there and
        // takes it as it is, so there is still one entry moved aside.
        using var again = new Engine(options, new HeadlessBackend());
        Assert.Single(Directory.GetFileSystemEntries(dir, DataFolderLock.FileName + ".stale-*"));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_lock_file_the_player_may_not_open_is_moved_aside_by_a_real_unprivileged_run()
    {
        var dir = TestTemp.NewDir("shardcup-data-");
        var path = Path.Combine(dir, DataFolderLock.FileName);
        File.WriteAllText(path, "");
        // another user's (as root, the run is that other user), and open to no one else
        File.SetUnixFileMode(path, GameProcess.IsRoot ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None);
        // 0x1FF is octal 777, read, write and search for everyone. Renaming a file needs write
        // permission on its folder, not on the file, which is what lets the unprivileged run move
        // the lock aside.
        File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);

        // Runs the real program for five frames in a process of its own, since file permissions
        // would not stop a root test process.
        var (exit, output) = GameProcess.RunUnprivileged(GameProcess.ReadableCopy(), ["--headless", "--frames", "5", "--data-dir", dir], home: dir);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.Single(Directory.GetFiles(dir, DataFolderLock.FileName + ".stale-*"));
        Assert.True(File.Exists(path));
        Assert.Contains("moved aside", File.ReadAllText(Path.Combine(dir, "Shardcup.log")));
    }
}
