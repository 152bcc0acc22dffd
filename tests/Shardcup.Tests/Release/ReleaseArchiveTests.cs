using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Release;

/// <summary>
/// The archives ./package.sh makes (./test.sh names their folder in SHARDCUP_DIST): each holds the program,
/// the content and raylib's native library for its system; the Linux one, unpacked into an empty folder,
/// plays a scripted round with nothing but the system's libraries, and installs and uninstalls without
/// touching the player's data.
/// </summary>
public class ReleaseArchiveTests : IDisposable
{
    private readonly string dir = TestTemp.NewDir("shardcup-release-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    private static string Archive(string name) => Path.Combine(Environment.GetEnvironmentVariable("SHARDCUP_DIST")!, name);

    public static TheoryData<string, string[]> Archives() => new()
    {
        { "Shardcup-linux-x64.tar.gz", ["Shardcup", "libraylib.so", "shardcup.png", "shardcup.desktop.in", "install.sh", "uninstall.sh"] },
        { "Shardcup-win-x64.zip", ["Shardcup.exe", "Shardcup.dll", "raylib.dll", "coreclr.dll", "System.Private.CoreLib.dll"] },
        { "Shardcup-osx-arm64.zip", ["Shardcup", "Shardcup.dll", "libraylib.dylib", "libcoreclr.dylib", "System.Private.CoreLib.dll"] },
    };

    [ArchiveTheory]
    [MemberData(nameof(Archives))]
    public void An_archive_holds_the_program_its_runtime_the_content_and_the_native_library(string archive, string[] files)
    {
        var entries = Entries(Archive(archive));
        foreach (var f in files.Concat(["content/data/GameData.data.json", "content/icon/Shardcup.png", "content/atlases/Main.atlas.png"]))
            Assert.True(entries.ContainsKey("Shardcup/" + f), $"{archive} has no Shardcup/{f}");
        Assert.DoesNotContain(entries.Keys, e => e.Contains("/content/src/", StringComparison.Ordinal) || e.EndsWith(".svg", StringComparison.Ordinal));
        if (archive.EndsWith(".zip", StringComparison.Ordinal) && archive.Contains("osx", StringComparison.Ordinal))
        {
            // Apple Silicon runs only signed code: the program carries a signature, and unpacks executable
            using var zip = ZipFile.OpenRead(Archive(archive));
            var program = zip.GetEntry("Shardcup/Shardcup")!;
            Assert.True(((program.ExternalAttributes >> 16) & 0b001_001_001) != 0, "the macOS program is not executable");
            using var bytes = new MemoryStream();
            using (var s = program.Open()) s.CopyTo(bytes);
            Assert.True(MachO.IsSigned(bytes.ToArray()), "the macOS program carries no code signature");
        }
    }

    [ArchiveFact]
    public void The_linux_archive_unpacked_into_an_empty_folder_plays_a_round_and_installs_and_uninstalls_without_touching_the_data()
    {
        var unpacked = Path.Combine(dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        Run("tar", ["-xzf", Archive("Shardcup-linux-x64.tar.gz"), "-C", unpacked], home: dir);
        var program = Path.Combine(unpacked, "Shardcup", "Shardcup");

        var start = Path.Combine(dir, "start.json");
        File.WriteAllText(Path.Combine(dir, "round.txt"), $"""
            30 click agreeBtn
            60 click StartgameBtn
            90 state {start}
            95 flick 1 600 6
            145 flick 0 600 6
            195 flick 2 600 6
            """);
        var state = Path.Combine(dir, "state.json");
        Run(program, ["--headless", "--frames", "300", "--seed", "5", "--language", "10", "--now", "2026-03-10T08:00:00",
            "--data-dir", Path.Combine(dir, "played"), "--input", Path.Combine(dir, "round.txt"), "--state-out", state], home: dir);
        var end = JsonNode.Parse(File.ReadAllText(state))!;
        Assert.Equal(3, (int)end["throwCount"]!);
        Assert.Equal(3 * (int)end["tables"]!["Skin"]![0]!["f_money"]!, (int)end["money"]! - (int)JsonNode.Parse(File.ReadAllText(start))!["money"]!);

        // a player's data folder with progress in it, before the install
        var home = Path.Combine(dir, "home");
        var data = Path.Combine(home, ".local", "share", "Shardcup");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "Save.dat"), "progress");
        File.WriteAllText(Path.Combine(data, "Settings.json"), "{}");
        var before = Snapshot(data);

        Run(Path.Combine(unpacked, "Shardcup", "install.sh"), [], home);
        var installed = Path.Combine(home, ".local", "lib", "Shardcup", "Shardcup");
        var entry = File.ReadAllText(Path.Combine(home, ".local", "share", "applications", "shardcup.desktop"));
        Assert.Contains($"Exec=\"{installed}\"\n", entry, StringComparison.Ordinal);
        Assert.Contains("Icon=shardcup\n", entry, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "shardcup.png")));
        Run(installed, ["--headless", "--frames", "30", "--data-dir", Path.Combine(dir, "installed-run")], home);
        Assert.Equal(before, Snapshot(data));

        Run(Path.Combine(home, ".local", "lib", "Shardcup", "uninstall.sh"), [], home);
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib", "Shardcup")));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", "shardcup.desktop")));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "shardcup.png")));
        Assert.Equal(before, Snapshot(data));
    }

    private static Dictionary<string, long> Entries(string archive)
    {
        var entries = new Dictionary<string, long>(StringComparer.Ordinal);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries) entries[e.FullName] = e.Length;
            return entries;
        }
        using var file = File.OpenRead(archive);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } e) entries[e.Name.TrimEnd('/')] = e.Length;
        return entries;
    }

    private static string Snapshot(string folder) => string.Join("\n", Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetRelativePath(folder, f)} {File.GetLastWriteTimeUtc(f):O} {File.ReadAllText(f)}"));

    /// <summary>Runs with only the system's search path and the given home: no .NET SDK, no display, nothing of this build.</summary>
    private static void Run(string program, string[] args, string home)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment["HOME"] = home;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) { process.Kill(true); Assert.Fail($"{program} did not finish"); }
        Assert.True(process.ExitCode == 0, $"{Path.GetFileName(program)} {string.Join(' ', args)} exited {process.ExitCode}: {output.Result}{errors.Result}");
    }
}

/// <summary>Reads whether a 64-bit Mach-O program has a code signature load command.</summary>
internal static class MachO
{
    public static bool IsSigned(byte[] image)
    {
        if (image.Length < 32 || BitConverter.ToUInt32(image, 0) != 0xfeedfacf) return false;
        var commands = BitConverter.ToUInt32(image, 16);
        var offset = 32;
        for (var i = 0; i < commands && offset + 8 <= image.Length; i++)
        {
            if (BitConverter.ToUInt32(image, offset) == 0x1d) return true; // LC_CODE_SIGNATURE
            offset += (int)BitConverter.ToUInt32(image, offset + 4);
        }
        return false;
    }
}

/// <summary>A test of the release archives: skipped when SHARDCUP_DIST names no folder of them (./test.sh makes and names one).</summary>
public sealed class ArchiveFactAttribute : FactAttribute
{
    public ArchiveFactAttribute() { Skip = ArchiveSkip.Reason; }
}

public sealed class ArchiveTheoryAttribute : TheoryAttribute
{
    public ArchiveTheoryAttribute() { Skip = ArchiveSkip.Reason; }
}

internal static class ArchiveSkip
{
    public static string? Reason => Environment.GetEnvironmentVariable("SHARDCUP_DIST") is { Length: > 0 } d && Directory.Exists(d)
        ? null : "SHARDCUP_DIST names no folder of release archives: ./test.sh makes them with ./package.sh";
}
