using System.Diagnostics;
using Shardcup.Desktop;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Startup;

/// <summary>
/// Every start that cannot go on ends in one line on standard error that names the cause and the file: exit 2
/// when a flag or a script line is at fault, exit 1 when the machine or the content is. Never a stack trace.
/// </summary>
public class StartupErrorTests
{
    /// <summary>Files and folders the cases point at, made fresh per case.</summary>
    private sealed class Place
    {
        public readonly string Dir = TestTemp.NewDir("shardcup-start-");
        public string Data => Path.Combine(Dir, "data");
        public string AFile { get { var f = Path.Combine(Dir, "a-file"); File.WriteAllText(f, "x"); return f; } }
        public string Missing => Path.Combine(Dir, "missing");
        public string AFolder { get { var d = Path.Combine(Dir, "a-folder"); Directory.CreateDirectory(d); return d; } }

        public string Script(string line)
        {
            var f = Path.Combine(Dir, "play.txt");
            File.WriteAllText(f, line + "\n");
            return f;
        }

        /// <summary>The shipped content as links, with one file replaced by <paramref name="text"/>.</summary>
        public string ContentWith(string relative, string text)
        {
            var root = Path.Combine(Dir, "content");
            foreach (var file in Directory.EnumerateFiles(GameRun.ContentDir, "*", SearchOption.AllDirectories))
            {
                var link = Path.Combine(root, Path.GetRelativePath(GameRun.ContentDir, file));
                Directory.CreateDirectory(Path.GetDirectoryName(link)!);
                File.CreateSymbolicLink(link, file);
            }
            var target = Path.Combine(root, relative);
            File.Delete(target);
            File.WriteAllText(target, text);
            return root;
        }
    }

    /// <summary>Name, arguments (after --headless --frames 2 --data-dir DATA), exit code, what the line says (may name a file by "{file}").</summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "frames not a number", 2, "--frames: 'x' is not a whole number" },
        { "unknown flag", 2, "unknown option '--bogus'" },
        { "now before 2000", 2, "--now: '1999-12-31T23:59:59' is outside the years 2000 to 9998" },
        { "now in 9999", 2, "--now: '9999-12-31T23:59:58' is outside the years 2000 to 9998" },
        { "now not a date", 2, "--now: '2026-13-01' is not a date" },
        { "input a folder", 2, "--input: {file} is a folder, not a script" },
        { "input missing", 2, "cannot read {file}" },
        { "script key unknown", 2, "play.txt:1: 10 key Bogus: unknown key 'Bogus'" },
        { "script gesture overflows", 2, "play.txt:1: 10 flick 1 600 2147483647: frames '2147483647' runs past the last frame" },
        { "script frame at the end", 2, "play.txt:1: 2147483647 click StartgameBtn: frame '2147483647' is past the last frame" },
        { "content missing", 1, "the content folder {file} does not exist" },
        { "content a file", 1, "the content folder {file} is a file, not a folder" },
        { "content empty", 1, "the game data GameData.data in {file} cannot be used" },
        { "game data damaged", 1, "the game data GameData.data in {file} cannot be used" },
        { "start-up scene damaged", 1, "The start-up scene could not be opened (Startup.scene in {file}): " },
        { "data folder a file", 1, "cannot use the data folder {file}" },
        { "data folder /dev/null", 1, "cannot use the data folder /dev/null" },
        { "data folder under an unwritable parent", 1, "cannot use the data folder /proc/shardcup/data" },
        { "window without a display", 1, "no display to open the window on (DISPLAY is not set)" },
    };

    private static (string[] Args, string? File) Arguments(string name, Place p) => name switch
    {
        "frames not a number" => (["--frames", "x"], null),
        "unknown flag" => (["--bogus"], null),
        "now before 2000" => (["--now", "1999-12-31T23:59:59"], null),
        "now in 9999" => (["--now", "9999-12-31T23:59:58"], null),
        "now not a date" => (["--now", "2026-13-01"], null),
        "input a folder" => (["--input", p.AFolder], p.AFolder),
        "input missing" => (["--input", p.Missing], p.Missing),
        "script key unknown" => (["--input", p.Script("10 key Bogus")], null),
        "script gesture overflows" => (["--input", p.Script("10 flick 1 600 2147483647")], null),
        "script frame at the end" => (["--input", p.Script("2147483647 click StartgameBtn")], null),
        "content missing" => (["--content", p.Missing], p.Missing),
        "content a file" => (["--content", p.AFile], p.AFile),
        "content empty" => (["--content", p.AFolder], p.AFolder),
        "game data damaged" => Content(p.ContentWith("data/GameData.data.json", "{ \"format\": 1, \"tables\": [ {")),
        "start-up scene damaged" => Content(p.ContentWith("scenes/Startup.scene.json", "{ \"objects\": 7 }")),
        "data folder a file" => (["--data-dir", p.AFile], p.AFile),
        "data folder /dev/null" => (["--data-dir", "/dev/null"], null),
        "data folder under an unwritable parent" => (["--data-dir", "/proc/shardcup/data"], null),
        "window without a display" => (["--window", "540x960"], null),
        _ => throw new ArgumentException(name),
    };

    private static (string[], string?) Content(string dir) => (["--content", dir], dir);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_start_that_cannot_go_on_says_why_in_one_line_and_exits_with_its_code(string name, int code, string says)
    {
        var place = new Place();
        var (args, file) = Arguments(name, place);
        var window = name.StartsWith("window", StringComparison.Ordinal);
        string[] common = window ? ["--frames", "2", "--data-dir", place.Data] : ["--headless", "--frames", "2", "--data-dir", place.Data];
        // later flags win, so a case's own --data-dir replaces the common one
        var (exit, error) = Launch(common.Concat(args).ToArray(), clearDisplay: window);

        Assert.Equal(code, exit);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("Shardcup: ", line);
        Assert.Contains(file is null ? says : says.Replace("{file}", file), line);
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_one_dies()
    {
        var dir = TestTemp.NewDir("shardcup-start-");
        // its input open while the test runs: when the test is gone, so is the game
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Shardcup.SaveStress.dll"), dir, GameRun.ContentDir }) start.ArgumentList.Add(a);
        using var first = Process.Start(start)!;
        Assert.Equal("ready", first.StandardOutput.ReadLine());

        var (refused, error) = Launch(["--headless", "--frames", "2", "--data-dir", dir]);
        Assert.Equal(1, refused);
        Assert.Equal($"Shardcup: the game is already running with the data folder {dir}", error.Trim());

        first.Kill(); // SIGKILL: the kernel releases the lock with the process
        first.WaitForExit();
        var (exit, after) = Launch(["--headless", "--frames", "2", "--data-dir", dir]);
        Assert.True(exit == 0, after);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp").Concat(Directory.GetFiles(dir, ".*.tmp"))); // the killed game's temporaries are gone
    }

    private static (int Exit, string Error) Launch(string[] args, bool clearDisplay = false)
    {
        var error = new StringWriter();
        var before = Console.Error;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Console.SetError(error);
        if (clearDisplay) Environment.SetEnvironmentVariable("DISPLAY", null);
        try { return (Launcher.Run(args), error.ToString()); }
        finally
        {
            Console.SetError(before);
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
