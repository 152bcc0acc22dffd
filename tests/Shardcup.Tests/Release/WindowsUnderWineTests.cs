using System.Diagnostics;
using System.Globalization;
using System.Text;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Release;

/// <summary>
/// The Windows archive, unpacked into an empty folder, played under Wine against the Linux archive's program:
/// the same flags and script give the same state dumps, and in a real window on the virtual screen a
/// scripted round ends well and draws exactly what the Linux program draws; a start-up error shows in a
/// message box when nothing else would show it. Wine's desktop belongs to the display the first program in
/// its prefix found, so every run here has the display, and the tests take turns with the other window tests.
/// </summary>
[Collection(SharedWindow.Name)]
public class WindowsUnderWineTests : IDisposable
{
    private static readonly int[] Shots = [FirstRound.FirstFlick - 1, FirstRound.FirstFlick + 30, 300];
    private readonly string dir = TestTemp.NewDir("shardcup-wine-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    [WineFact]
    public void A_scripted_session_leaves_the_same_state_dumps_as_the_linux_program_and_the_program_tells_its_version()
    {
        var linux = Directory.CreateDirectory(Path.Combine(dir, "linux")).FullName;
        var windows = Directory.CreateDirectory(Path.Combine(dir, "windows")).FullName;
        Assert.Equal(0, PublishedGame.Run(PublishedGame.Program!, Session(linux), PublishedBuildTests.Script(linux), Path.Combine(linux, "script.txt")));

        var wine = WindowsGame.Instance;
        var script = Path.Combine(windows, "script.txt");
        File.WriteAllText(script, PublishedBuildTests.Script(WindowsGame.WindowsPath(windows)));
        var (code, output) = wine.Run(PublishedGame.Arguments(Session(windows), script, WindowsGame.WindowsPath), TimeSpan.FromMinutes(4));
        Assert.True(code == 0, $"the Windows program exited {code}: {output}");
        foreach (var name in PublishedBuildTests.Dumps.Select(f => $"s{f}.json").Append("end.json"))
            Assert.True(File.ReadAllText(Path.Combine(linux, name)) == File.ReadAllText(Path.Combine(windows, name)), $"{name} differs between the Linux and the Windows program");

        var (versionCode, version) = wine.Run(["--version"], TimeSpan.FromMinutes(1));
        Assert.Equal(0, versionCode);
        Assert.Contains($"Shardcup {GameVersion.Text}", version.Split('\n').Select(l => l.TrimEnd('\r')));
    }

    [WineFact(window: true)]
    public void A_scripted_round_in_the_window_ends_well_and_draws_what_the_linux_program_draws()
    {
        var linux = Directory.CreateDirectory(Path.Combine(dir, "linux")).FullName;
        var windows = Directory.CreateDirectory(Path.Combine(dir, "windows")).FullName;
        Assert.Equal(0, PublishedGame.Run(PublishedGame.Program!, Round(linux), Script(linux), Path.Combine(linux, "script.txt")));

        var script = Path.Combine(windows, "script.txt");
        File.WriteAllText(script, Script(WindowsGame.WindowsPath(windows)));
        var (code, output) = WindowsGame.Instance.Run(PublishedGame.Arguments(Round(windows), script, WindowsGame.WindowsPath), TimeSpan.FromMinutes(4));
        Assert.True(code == 0, $"the Windows program's window run exited {code}: {output}");

        foreach (var frame in Shots)
        {
            var expected = Png.Decode(File.ReadAllBytes(Path.Combine(linux, $"f{frame}.png")));
            var drawn = Png.Decode(File.ReadAllBytes(Path.Combine(windows, $"f{frame}.png")));
            Assert.Equal((expected.Width, expected.Height), (drawn.Width, drawn.Height));
            var differing = Enumerable.Range(0, expected.Width * expected.Height).Count(i => !expected.Rgba.AsSpan(i * 4, 3).SequenceEqual(drawn.Rgba.AsSpan(i * 4, 3)));
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ between the Linux and the Windows program");
        }
    }

    [WineFact(window: true)]
    public void A_start_up_error_shows_in_a_message_box_when_no_terminal_file_or_pipe_takes_standard_error()
    {
        var wine = WindowsGame.Instance;
        var missing = WindowsGame.WindowsPath(Path.Combine(dir, "no-content"));

        // read through a pipe, the line is there and nothing waits for a click
        var (code, output) = wine.Run(["--content", missing], TimeSpan.FromMinutes(1));
        Assert.Equal(1, code);
        Assert.Contains($"Shardcup: the content folder {missing} does not exist", output, StringComparison.Ordinal);

        // standard error into the null device, as good as none: the box shows, and the program ends once it is closed
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var a in new[] { "-c", "exec wine \"$0\" --content \"$1\" >/dev/null 2>&1", wine.Program, missing }) start.ArgumentList.Add(a);
        foreach (var (name, value) in wine.Environment()) start.Environment[name] = value;
        using var game = Process.Start(start)!;
        try
        {
            var box = WaitForWindow(WindowsConsole.BoxTitle, game, TimeSpan.FromMinutes(1));
            // on a busy machine the box can be on the screen before its button takes keys: press until it closes
            var until = DateTime.UtcNow.AddSeconds(60);
            do
            {
                PublishedGame.Launch("xdotool", ["windowfocus", "--sync", box], TimeSpan.FromSeconds(20));
                PublishedGame.Launch("xdotool", ["key", "--window", box, "Return"], TimeSpan.FromSeconds(20));
            }
            while (!game.WaitForExit(TimeSpan.FromSeconds(3)) && DateTime.UtcNow < until);
            Assert.True(game.HasExited, "the program did not end when its error box was closed");
            Assert.Equal(1, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                wine.EndAll(); // what the killed program had open in the prefix must not hold up the next test's
            }
        }
    }

    private static RunOptions Session(string folder) => new()
    {
        Headless = true, Frames = 1100, DataDir = Path.Combine(folder, "data"), Seed = 5, Language = 10, Now = new DateTime(2026, 3, 10, 8, 0, 0),
        Ads = "ready", AdsAuto = true, StateOut = Path.Combine(folder, "end.json"),
    };

    private static RunOptions Round(string folder) => new()
    {
        Window = (540, 960), Frames = Shots[^1] + 10, DataDir = Path.Combine(folder, "data"), Seed = 5, Language = 10, Now = new DateTime(2026, 3, 10, 8, 0, 0),
    };

    private static string Script(string shotDir)
    {
        var script = new StringBuilder(FirstRound.Script);
        foreach (var f in Shots) script.AppendLine(CultureInfo.InvariantCulture, $"{f} shot {Path.Combine(shotDir, $"f{f}.png")}");
        return script.ToString();
    }

    /// <summary>The X window id of the window titled <paramref name="title"/>, once it shows, while <paramref name="owner"/> runs.</summary>
    private static string WaitForWindow(string title, Process owner, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            var (code, found) = PublishedGame.Launch("xdotool", ["search", "--name", $"^{title}$"], TimeSpan.FromSeconds(20));
            if (code == 0 && found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } id) return id.Trim();
            if (owner.HasExited) throw new Xunit.Sdk.XunitException($"the program ended (exit {owner.ExitCode}) without showing a window \"{title}\"");
            Thread.Sleep(250);
        }
        throw new Xunit.Sdk.XunitException($"no window \"{title}\" appeared within {limit}");
    }
}

/// <summary>A test of the Windows archive under Wine: it needs the archives and the Linux program (./test.sh names both), and a display for window runs.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute(bool window = false)
    {
        if (ArchiveSkip.Reason is { } noArchives) Skip = noArchives;
        else if (PublishedGame.Program is null) Skip = "SHARDCUP_PUBLISHED_GAME names no program: ./test.sh publishes one";
        else if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No DISPLAY: run under xvfb-run to open windows";
    }
}
