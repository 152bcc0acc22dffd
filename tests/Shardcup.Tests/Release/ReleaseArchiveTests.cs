/*
 * Checks the release archives from the outside, by their entry lists, the glibc versions their ELF
 * files ask for, and a real play, install and uninstall of the Linux one. Entries turns zip and
 * tar.gz alike into one table of names, so a single theory covers the three systems. The Linux
 * test depends on its order: unpack, play, lay down a player's data, install, run the installed
 * copy, uninstall, with Snapshot comparing the data after each half. The attributes at the end
 * take their skip reason from ArchiveSkip.
 */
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
    /// <summary>
    /// xunit builds a new instance for each test and each theory row, so no two share this folder,
    /// and Dispose removes it even after a failure.
    /// </summary>
    private readonly string dir = TestTemp.NewDir("shardcup-release-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    private static string Archive(string system) => ReleaseArchive.Path(system);

    /// <summary>Each system's archive: where its program lives in it, the files beside the program, and where the content is.</summary>
    public static TheoryData<string, string, string[], string> Archives() => new()
    {
        { "linux-x64.tar.gz", "Shardcup/", ["Shardcup", "libraylib.so", "shardcup.png", "shardcup.desktop.in", "install.sh", "uninstall.sh"], "Shardcup/content/" },
        { "win-x64.zip", "Shardcup/", ["Shardcup.exe", "Shardcup.dll", "raylib.dll", "coreclr.dll", "System.Private.CoreLib.dll"], "Shardcup/content/" },
        { "osx-arm64.zip", "Shardcup.app/Contents/MacOS/", ["Shardcup", "libraylib.dylib"], "Shardcup.app/Contents/Resources/content/" },
    };

    /// <summary>
    /// Relative to the row's contentDir: for win-x64.zip the first is looked up as
    /// Shardcup/content/data/GameData.data.json.
    /// </summary>
    private static readonly string[] ContentFiles = ["data/GameData.data.json", "icon/Shardcup.png", "atlases/Main.atlas.png"];

    [ArchiveTheory]
    [MemberData(nameof(Archives))]
    public void An_archive_named_with_the_version_holds_the_program_its_runtime_the_content_and_the_native_library(string system, string programDir, string[] files, string contentDir)
    {
        var entries = Entries(Archive(system));
        foreach (var f in files.Select(f => programDir + f).Concat(ContentFiles.Select(f => contentDir + f)))
            Assert.True(entries.ContainsKey(f), $"{system} has no {f}");
        Assert.DoesNotContain(entries.Keys, e => e.Contains("/content/src/", StringComparison.Ordinal) || e.EndsWith(".svg", StringComparison.Ordinal));
        // the runtime's debugger, crash-dump, QUIC, event-log text and alternative-GC files are left out, and so are symbol files
        Assert.DoesNotContain(entries.Keys, e => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(e),
            @"^(createdump(\.exe)?|(lib)?mscordaccore.*|(lib)?mscordbi\..*|Microsoft\.DiaSymReader\..*|(lib)?msquic\..*|(lib)?clrgc.*|clretwrc\.dll|.*\.(pdb|dbg))$"));
    }

    [ArchiveFact]
    public void The_linux_archive_needs_no_newer_glibc_than_the_readme_names()
    {
        var needed = new List<Version>();
        using (var file = File.OpenRead(Archive("linux-x64.tar.gz")))
        using (var gz = new GZipStream(file, CompressionMode.Decompress))
        using (var tar = new TarReader(gz))
            while (tar.GetNextEntry() is { } entry)
            {
                // Folders, links and empty files carry no data stream.
                if (entry.DataStream is null) continue;
                // The tar is read forward through the gzip stream, so an entry is copied out whole
                // before the reader moves to the next.
                using var bytes = new MemoryStream();
                entry.DataStream.CopyTo(bytes);
                if (ElfFile.NeededGlibc(bytes.ToArray()) is { } v) needed.Add(v);
            }
        // This guards the next check too: Max of an empty list of versions is null, and the text
        // sought would name no version at all.
        Assert.True(needed.Count >= 2, "the program and libraylib.so name no glibc version");
        // Versions compare number by number, so 2.17 counts as newer than 2.4, which a comparison
        // of strings would turn round.
        Assert.Contains($"glibc {needed.Max()} or later", File.ReadAllText(Path.Combine(ReleaseArchive.Checkout, "README.md")), StringComparison.Ordinal);
    }

    [ArchiveFact]
    public void The_linux_archive_unpacked_into_an_empty_folder_plays_a_round_and_installs_and_uninstalls_without_touching_the_data()
    {
        var unpacked = Path.Combine(dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        Run("tar", ["-xzf", Archive("linux-x64.tar.gz"), "-C", unpacked], home: dir);
        var program = Path.Combine(unpacked, "Shardcup", "Shardcup");

        var start = Path.Combine(dir, "start.json");
        // The state is dumped at frame 90, before the first flick at 95, so the money gained from
        // there to the end comes from the throws alone. The last flick, at 195, has 105 frames
        // left to land in a run of 300.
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
        // Each of the three throws must pay the first skin's f_money: were that 10, the money
        // would have to end exactly 30 above the dump of frame 90.
        Assert.Equal(3 * (int)end["tables"]!["Skin"]![0]!["f_money"]!, (int)end["money"]! - (int)JsonNode.Parse(File.ReadAllText(start))!["money"]!);

        // a player's data folder with progress in it, before the install
        var home = Path.Combine(dir, "home");
        var data = Path.Combine(home, ".local", "share", "Shardcup");
        Directory.CreateDirectory(data);
        // The text need not be a valid save, because the runs here use data folders of their own
        // and these files are only compared.
        File.WriteAllText(Path.Combine(data, "Save.dat"), "progress");
        File.WriteAllText(Path.Combine(data, "Settings.json"), "{}");
        var before = Snapshot(data);

        Run(Path.Combine(unpacked, "Shardcup", "install.sh"), [], home);
        var installed = Path.Combine(home, ".local", "lib", "Shardcup", "Shardcup");
        var entry = File.ReadAllText(Path.Combine(home, ".local", "share", "applications", "shardcup.desktop"));
        // The closing newline makes the match cover the rest of the line, so nothing may follow
        // the quoted path of the installed program.
        Assert.Contains($"Exec=\"{installed}\"\n", entry, StringComparison.Ordinal);
        Assert.Contains("Icon=shardcup\n", entry, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "shardcup.png")));
        // With its own data folder this run leaves the player's alone, so the comparison below
        // judges the install and not the game's saving.
        Run(installed, ["--headless", "--frames", "30", "--data-dir", Path.Combine(dir, "installed-run")], home);
        Assert.Equal(before, Snapshot(data));

        // The installed copy of the script is run, from inside the folder that must be gone
        // afterwards.
        Run(Path.Combine(home, ".local", "lib", "Shardcup", "uninstall.sh"), [], home);
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib", "Shardcup")));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", "shardcup.desktop")));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "shardcup.png")));
        Assert.Equal(before, Snapshot(data));
    }

    /// <summary>
    /// Maps each entry's full name to its unpacked length. Tar names lose a trailing slash, zip
    /// names keep theirs, and a name that occurs twice keeps the later length.
    /// </summary>
    internal static Dictionary<string, long> Entries(string archive)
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

    /// <summary>
    /// One line a file, with path, write time and text, so a file rewritten with the same content
    /// still counts as touched. Sorting is needed because the file system promises no order; empty
    /// folders do not show.
    /// </summary>
    private static string Snapshot(string folder) => string.Join("\n", Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetRelativePath(folder, f)} {File.GetLastWriteTimeUtc(f):O} {File.ReadAllText(f)}"));

    /// <summary>Runs with only the system's search path and the given home: no .NET SDK, no display, nothing of this build.</summary>
    private static void Run(string program, string[] args, string home)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Clearing comes first, since the start info begins with a copy of the test process's
        // environment, SHARDCUP_DIST and DISPLAY included.
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment["HOME"] = home;
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs: left unread, a full pipe would block it
        // and the wait below would run out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After two minutes the program is killed together with its child processes, so a hung
        // script leaves nothing running.
        if (!process.WaitForExit(120_000)) { process.Kill(true); Assert.Fail($"{program} did not finish"); }
        // The message is built on success as well, so Result waits here until both streams have
        // closed.
        Assert.True(process.ExitCode == 0, $"{Path.GetFileName(program)} {string.Join(' ', args)} exited {process.ExitCode}: {output.Result}{errors.Result}");
    }
}

/// <summary>A test of the release archives: skipped when SHARDCUP_DIST names no folder of them (./test.sh makes and names one).</summary>
public sealed class ArchiveFactAttribute : FactAttribute
{
    /// <summary>
    /// A null reason lets the test run; any text skips it and is shown as the cause.
    /// </summary>
    public ArchiveFactAttribute() { Skip = ArchiveSkip.Reason; }
}

public sealed class ArchiveTheoryAttribute : TheoryAttribute
{
    public ArchiveTheoryAttribute() { Skip = ArchiveSkip.Reason; }
}

internal static class ArchiveSkip
{
    /// <summary>
    /// Unset, empty and naming no existing folder all count as no archives. What the folder holds
    /// is not looked at here.
    /// </summary>
    public static string? Reason => Environment.GetEnvironmentVariable("SHARDCUP_DIST") is { Length: > 0 } d && Directory.Exists(d)
        ? null : "SHARDCUP_DIST names no folder of release archives: ./test.sh makes them with ./package.sh";
}
