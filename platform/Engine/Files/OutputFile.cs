namespace Shardcup.Platform;

/// <summary>
/// A file a run writes for whoever started it (a state dump, frame times), named on its command line. It must
/// never hang the run (a FIFO), feed a device, write into the kernel's own file systems, or replace one of the
/// game's files: <see cref="WhyNot"/> says at start whether a path can take the file.
/// </summary>
public static class OutputFile
{
    private const string DevNull = "/dev/null";

    // procfs, sysfs, cgroup, cgroup2, debugfs, tracefs, securityfs, configfs, pstore, efivarfs, bpf
    private static readonly long[] KernelFileSystems =
        [0x9fa0, 0x62656572, 0x27e0eb, 0x63677270, 0x64626720, 0x74726163, 0x73636673, 0x62656570, 0x6165676c, 0xde5e81e4, 0xcafe4a11];

    /// <summary>The beginnings of the names the game keeps in its data folder (and their backups, temporaries, aside copies).</summary>
    private static readonly string[] OwnNames = ["Save.dat", ".Save.dat.", "Settings.json", ".Settings.json.", "Shardcup.", "Analytics.jsonl"];

    /// <summary>Null when <paramref name="path"/> can take the file; otherwise why not, for the one line the program prints.</summary>
    public static string? WhyNot(string path, string dataDirectory)
    {
        var full = Path.GetFullPath(path);
        var target = full;
        if (new FileInfo(full).LinkTarget is not null)
        {
            try { target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full; }
            catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException)) { return $"{path} is a loop of links"; }
        }
        if (target == DevNull) return null;
        if (Directory.Exists(target)) return $"{path} is a folder, not a file";
        var exists = File.Exists(target);
        if (exists && KindOtherThanFile(target) is { } kind) return $"{path} is {kind}, not a file";
        var folder = Path.GetDirectoryName(target)!;
        if (IsGameFile(target, folder, dataDirectory)) return $"{path} is one of the game's own files in the data folder {dataDirectory}";
        if (!Directory.Exists(folder)) return $"the folder {folder} does not exist";
        if (OperatingSystem.IsLinux())
        {
            if (LinuxLibc.TryFileSystemType(folder, out var type) && KernelFileSystems.Contains(type))
                return $"{path} is in the system's own files ({folder}), not a place for a file";
            if (!LinuxLibc.MayWrite(exists ? target : folder, folder: !exists))
                return exists ? $"{path} cannot be written" : $"the folder {folder} cannot be written";
        }
        return null;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole file. Something other than a file standing there by now is
    /// refused, never opened (a FIFO would wait for a reader for ever).
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        if (Path.GetFullPath(path) != DevNull && File.Exists(path) && KindOtherThanFile(path) is { } kind)
            throw new IOException($"{path} is {kind}, not a file");
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
    }

    private static string? KindOtherThanFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        return LinuxLibc.TryKindOf(path, out var kind) && kind != LinuxLibc.S_IFREG ? DiskCalls.KindName(kind) : null;
    }

    private static bool IsGameFile(string target, string folder, string dataDirectory)
    {
        var name = Path.GetFileName(target);
        if (!OwnNames.Any(own => name.StartsWith(own, StringComparison.Ordinal))) return false;
        // the same folder under any name (links, "..")
        if (OperatingSystem.IsLinux() && LinuxLibc.TryIdentity(folder, out var a) && LinuxLibc.TryIdentity(dataDirectory, out var b))
            return a == b;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDirectory)), comparison);
    }
}
