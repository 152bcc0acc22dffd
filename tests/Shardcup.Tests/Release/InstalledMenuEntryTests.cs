using System.Diagnostics;
using System.Globalization;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Release;

/// <summary>
/// The menu entry the installer writes, started the way a desktop's menu starts it (gio), from a home whose name
/// holds a space and a '|': the game comes up in its window, and ends through its quit path on SIGTERM.
/// </summary>
[Collection(SharedWindow.Name)]
public class InstalledMenuEntryTests
{
    [ArchiveFact]
    public void The_menu_entry_starts_the_installed_game_from_a_home_with_a_space_and_a_bar_in_its_name()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var dir = TestTemp.NewDir("shardcup-menu-");
        var home = Path.Combine(dir, "the player's home | games");
        Directory.CreateDirectory(home);
        Assert.Equal(0, LinuxInstallTests.Sh(Path.Combine(LinuxInstallTests.Unpack(Path.Combine(dir, "archive")), "install.sh"), [], home).Exit);
        var entry = Path.Combine(home, ".local", "share", "applications", "shardcup.desktop");
        var program = Path.Combine(home, ".local", "lib", "Shardcup", "Shardcup");
        Assert.Contains($"Exec=\"{program}\"\n", File.ReadAllText(entry), StringComparison.Ordinal);
        Assert.Equal(0, Run("desktop-file-validate", [entry], home).Exit);

        Assert.Equal(0, Run("gio", ["launch", entry], home).Exit);
        var game = WaitForProcessOf(program, TimeSpan.FromSeconds(60));
        Assert.True(game is not null, "the entry did not start the installed game");
        try
        {
            var log = Path.Combine(home, ".local", "share", "Shardcup", "Shardcup.log");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(log) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Assert.Equal(0, Run("kill", ["-s", "TERM", game.Value.ToString(CultureInfo.InvariantCulture)], home).Exit);
            deadline = DateTime.UtcNow.AddSeconds(30);
            while (Directory.Exists($"/proc/{game}") && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Assert.False(Directory.Exists($"/proc/{game}"), "the game did not end on SIGTERM");
            Assert.Contains("Quitting: SIGTERM received", File.ReadAllText(log));
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Shardcup", "Settings.json")), "the quit path saved nothing");
        }
        finally
        {
            if (Directory.Exists($"/proc/{game}")) Run("kill", ["-s", "KILL", game!.Value.ToString(CultureInfo.InvariantCulture)], home);
        }
    }

    /// <summary>The process running <paramref name="program"/>, found by what /proc says it runs.</summary>
    private static int? WaitForProcessOf(string program, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            foreach (var proc in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(proc), out var pid)) continue;
                try
                {
                    if (File.ResolveLinkTarget(Path.Combine(proc, "exe"), returnFinalTarget: false)?.FullName == program) return pid;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>Runs as the player's desktop would: their home, the display, the system's search path.</summary>
    private static (int Exit, string Output) Run(string program, string[] args, string home)
    {
        // what gio starts inherits its output: read it from a file, or the read would last as long as the game
        var said = Path.Combine(home, $"said-{Guid.NewGuid():N}.txt");
        var start = new ProcessStartInfo("sh", ["-c", "exec \"$0\" \"$@\" >\"$SAID\" 2>&1", program, .. args]) { UseShellExecute = false };
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment["HOME"] = home;
        start.Environment["SAID"] = said;
        start.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY");
        foreach (var kept in new[] { "XAUTHORITY", "ALSA_CONFIG_PATH" })
            if (Environment.GetEnvironmentVariable(kept) is { } value) start.Environment[kept] = value;
        using var process = Process.Start(start)!;
        if (!process.WaitForExit(60_000)) { process.Kill(true); Assert.Fail($"{program} did not finish"); }
        return (process.ExitCode, File.ReadAllText(said));
    }
}
