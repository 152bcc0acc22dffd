namespace Shardcup.Platform;

/// <summary>
/// Crash-safe whole-file writes: the new bytes go to a temporary file in the same directory, are synced to
/// disk and renamed over the old file, which is first kept as "NAME.bak" (the previous good copy).
/// </summary>
public static class SafeFile
{
    public static string BackupPath(string path) => path + ".bak";

    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough))
        {
            stream.Write(bytes);
            stream.Flush(true);
        }
        if (File.Exists(path))
        {
            // the current file is the last one known good: keep it until the new one is in place
            File.Copy(path, BackupPath(path) + ".tmp", overwrite: true);
            SyncFile(BackupPath(path) + ".tmp");
            File.Move(BackupPath(path) + ".tmp", BackupPath(path), overwrite: true);
        }
        File.Move(temp, path, overwrite: true);
        SyncDirectory(dir);
    }

    /// <summary>Moves an unreadable file aside under a name that says so, never overwriting an earlier one.</summary>
    public static string MoveAside(string path, string reason = "corrupt")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{path}.{reason}-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }

    private static void SyncFile(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        s.Flush(true);
    }

    private static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            using var handle = File.OpenHandle(dir, FileMode.Open, FileAccess.Read);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
