using System.Text.RegularExpressions;

namespace Shardcup.Platform;

/// <summary>
/// Crash-safe whole-file writes: the new bytes go to a temporary file in the same directory, are synced to
/// disk and renamed over the old file, which is first kept as "NAME.bak" (the previous good copy).
/// </summary>
public static partial class SafeFile
{
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>Writes now, after every write still queued on <paramref name="after"/> (the engine's writer), so the order asked is the order on disk.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, DiskWriter after)
    {
        after.Drain();
        WriteAtomic(path, bytes, DiskCalls.Current);
    }

    /// <summary>Writes now, where no write can be queued (no engine's writer).</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes) => WriteAtomic(path, bytes, DiskCalls.Current);

    /// <summary>The write itself, through <paramref name="disk"/>: what a queued write runs on its worker.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, DiskCalls disk)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        WriteSynced(temp, bytes);
        // the current file is the last one known good: keep it until the new one is in place. Only a regular
        // file is copied; whatever else stands there is replaced by the rename and never read.
        if (disk.ReadRegular(path) is { Outcome: FileReadOutcome.Read } current)
        {
            var backupTemp = BackupPath(path) + ".tmp";
            WriteSynced(backupTemp, current.Bytes);
            disk.Move(backupTemp, BackupPath(path));
        }
        disk.Move(temp, path);
        disk.SyncDirectory(dir);
    }

    /// <summary>Moves an unreadable entry aside under a name that says so, never overwriting an earlier one; a link moves, not its target.</summary>
    public static string MoveAside(string path, string reason = "corrupt")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        for (var n = 1; DiskCalls.EntryExists(target); n++) target = $"{path}.{reason}-{stamp}-{n}";
        DiskCalls.Current.MoveEntry(path, target);
        return target;
    }

    /// <summary>
    /// Deletes the temporary files a killed writer left in <paramref name="dir"/>. Only call it while holding
    /// the folder's lock: then no other writer can be halfway through one.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTemps(string dir)
    {
        var removed = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(file);
            if (!TempName().IsMatch(name)) continue;
            try
            {
                File.Delete(file);
                removed.Add(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    [GeneratedRegex(@"^(\..+\.\d+\.tmp|.+\.bak\.tmp)$")]
    private static partial Regex TempName();

    private static void WriteSynced(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        stream.Write(bytes);
        stream.Flush(true);
    }
}
