using System.Diagnostics;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Release;

/// <summary>
/// The Linux archive's installer and uninstaller in the homes players have: they never destroy data, an install
/// replaces the old one whole or not at all, and uninstall removes exactly what install placed.
/// </summary>
public class LinuxInstallTests
{
    private readonly string dir = TestTemp.NewDir("shardcup-install-");

    private string F(string relative) => Path.Combine(dir, relative);
    private static string Lib(string home) => Path.Combine(home, ".local", "lib", "Shardcup");

    /// <summary>A fresh copy of the archive, unpacked in <paramref name="where"/>; its folder.</summary>
    internal static string Unpack(string where)
    {
        Directory.CreateDirectory(where);
        Assert.Equal(0, Sh("tar", ["-xzf", ReleaseArchive.Path("linux-x64.tar.gz"), "-C", where], home: where).Exit);
        return Path.Combine(where, "Shardcup");
    }

    /// <summary>Runs with only the system's search path and the given home (as the unprivileged "nobody" when asked and root).</summary>
    internal static (int Exit, string Output) Sh(string program, string[] args, string home, string? dataHome = null, bool unprivileged = false)
    {
        var start = new ProcessStartInfo(unprivileged && GameProcess.IsRoot ? "setpriv" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (unprivileged && GameProcess.IsRoot) foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", program }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment["HOME"] = home;
        if (dataHome is not null) start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) { process.Kill(true); Assert.Fail($"{program} did not finish"); }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>Every entry under <paramref name="folder"/> with its bytes, hidden ones included.</summary>
    private static string Snapshot(string folder) => !Directory.Exists(folder) ? "" : string.Join("\n",
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {(File.Exists(f) ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))) : "folder")}"));

    private static void Progress(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Save.dat"), "progress");
        File.WriteAllText(Path.Combine(folder, "Settings.json"), "{}");
    }

    [ArchiveFact]
    public void A_data_folder_where_the_program_would_go_is_refused_and_left_as_it_is()
    {
        var home = F("home");
        var dataHome = Path.Combine(home, ".local", "lib");
        Progress(Lib(home));
        var before = Snapshot(Lib(home));

        var (exit, said) = Sh(Path.Combine(Unpack(F("archive")), "install.sh"), [], home, dataHome);

        Assert.True(exit != 0, said);
        Assert.Contains("where the program would go", said);
        Assert.Equal(before, Snapshot(Lib(home)));
    }

    [ArchiveFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void An_install_that_cannot_write_its_folder_leaves_the_old_one_whole()
    {
        var home = F("home");
        Directory.CreateDirectory(home);
        var archive = Unpack(F("archive"));
        Assert.Equal(0, Sh(Path.Combine(archive, "install.sh"), [], home).Exit);
        var before = Snapshot(Path.Combine(home, ".local"));
        // the folder the program lives in may not be written to (the installer runs as another user when these tests are root)
        if (GameProcess.IsRoot) Assert.Equal(0, Sh("chown", ["-R", "65534:65534", home], home).Exit);
        File.SetUnixFileMode(Path.Combine(home, ".local", "lib"), (UnixFileMode)0x16D); // r-xr-xr-x

        var (exit, said) = Sh(Path.Combine(archive, "install.sh"), [], home, unprivileged: true);

        File.SetUnixFileMode(Path.Combine(home, ".local", "lib"), (UnixFileMode)0x1ED);
        Assert.True(exit != 0, said);
        Assert.Contains("nothing was changed", said);
        Assert.Equal(before, Snapshot(Path.Combine(home, ".local")));
    }

    [ArchiveFact]
    public void An_archive_unpacked_inside_the_installed_folder_is_refused_and_both_stay()
    {
        var home = F("home");
        Directory.CreateDirectory(home);
        Assert.Equal(0, Sh(Path.Combine(Unpack(F("archive")), "install.sh"), [], home).Exit);
        var inside = Unpack(Path.Combine(Lib(home), "Downloads"));
        var before = Snapshot(Lib(home));

        var (exit, said) = Sh(Path.Combine(inside, "install.sh"), [], home);

        Assert.True(exit != 0, said);
        Assert.Equal(before, Snapshot(Lib(home)));
    }

    [ArchiveFact]
    public void A_new_install_takes_the_old_ones_place_and_keeps_what_the_old_installer_did_not_place()
    {
        var home = F("home");
        var archive = Unpack(F("archive"));
        // an install made before the installer kept a list: the program, and a file of the player's among it
        Directory.CreateDirectory(Lib(home));
        File.Copy(Path.Combine(archive, "Shardcup"), Path.Combine(Lib(home), "Shardcup"));
        File.WriteAllText(Path.Combine(Lib(home), "notes.txt"), "mine");

        var (exit, said) = Sh(Path.Combine(archive, "install.sh"), [], home);

        Assert.True(exit == 0, said);
        Assert.Equal(Snapshot(archive), string.Join("\n", Snapshot(Lib(home)).Split('\n').Where(l => !l.StartsWith(".installed ", StringComparison.Ordinal))));
        var kept = Assert.Single(Directory.GetDirectories(Path.Combine(home, ".local", "lib"), "Shardcup.not-installed.*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(kept, "notes.txt")));
        Assert.Empty(Directory.GetDirectories(Path.Combine(home, ".local", "lib"), ".Shardcup.*"));
    }

    [ArchiveFact]
    public void Uninstall_removes_exactly_what_install_placed_and_refreshes_the_caches()
    {
        var home = F("home");
        var share = Path.Combine(home, ".local", "share");
        Directory.CreateDirectory(home);
        Assert.Equal(0, Sh(Path.Combine(Unpack(F("archive")), "install.sh"), [], home).Exit);
        // later: the player's own file in the program folder, data that came to live there, another menu entry
        File.WriteAllText(Path.Combine(Lib(home), "notes.txt"), "mine");
        Progress(Lib(home));
        File.WriteAllText(Path.Combine(share, "applications", "other.desktop"), "[Desktop Entry]\nType=Application\nName=Other\nExec=true\n");
        var iconCache = Path.Combine(share, "icons", "hicolor", "icon-theme.cache");
        Assert.Contains("shardcup", File.ReadAllText(iconCache));
        File.Delete(Path.Combine(share, "applications", "mimeinfo.cache"));

        var (exit, said) = Sh(Path.Combine(Lib(home), "uninstall.sh"), [], home);

        Assert.True(exit == 0, said);
        Assert.Equal(["Save.dat", "Settings.json", "notes.txt"], Directory.GetFiles(Lib(home)).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetDirectories(Lib(home)));
        Assert.False(File.Exists(Path.Combine(share, "applications", "shardcup.desktop")));
        Assert.False(File.Exists(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "shardcup.png")));
        Assert.True(File.Exists(Path.Combine(share, "applications", "other.desktop")));
        // the icon cache was refreshed: it no longer names the icon (with no icons left it is gone)
        Assert.False(File.Exists(iconCache) && File.ReadAllText(iconCache).Contains("shardcup", StringComparison.Ordinal), "the icon cache still names the icon");
        Assert.True(File.Exists(Path.Combine(share, "applications", "mimeinfo.cache")), "the menu cache was not refreshed");
    }
}
