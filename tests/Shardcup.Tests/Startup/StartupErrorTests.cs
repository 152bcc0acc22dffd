/*
 * Starts the game with something wrong and checks its exit code and what it writes to standard
 * error. Cases lists a name, code and message for each fault, Arguments turns the name into flags
 * using files that a fresh Place makes, and Launch runs the launcher inside the test process while
 * capturing the error text. Two further tests need a real second process: one runs a copy of the
 * program whose native library is absent or foreign, the other holds a data folder from a helper
 * process, kills it and starts again.
 */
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
    private sealed class Place : IDisposable
    {
        public readonly string Dir = TestTemp.NewDir("shardcup-start-");
        /// <summary>
        /// Only a path: the folder does not exist until DataFile makes it or the started game does.
        /// </summary>
        public string Data => Path.Combine(Dir, "data");
        /// <summary>
        /// Arguments reads this twice, for the flag and for the expected message; each read
        /// rewrites the same file and gives the same path.
        /// </summary>
        public string AFile { get { var f = Path.Combine(Dir, "a-file"); File.WriteAllText(f, "x"); return f; } }
        /// <summary>
        /// Nothing creates this entry, so it can also serve as the parent of a path whose folder
        /// does not exist.
        /// </summary>
        public string Missing => Path.Combine(Dir, "missing");
        public string AFolder { get { var d = Path.Combine(Dir, "a-folder"); Directory.CreateDirectory(d); return d; } }
        /// <summary>
        /// Made on the first read only, because mkfifo fails when the entry is already there and
        /// the cases read this twice.
        /// </summary>
        public string Fifo { get { var f = Path.Combine(Dir, "a-fifo"); if (!File.Exists(f)) Robustness.HostileFileTests.Run("mkfifo", f); return f; } }

        public string Socket
        {
            get
            {
                var f = Path.Combine(Dir, "a-socket");
                // The second read must stop here: binding again to a path that already has an
                // entry fails with the address in use.
                if (File.Exists(f)) return f;
                // kept open by the place: closing it takes the entry away
                socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(f));
                return f;
            }
        }
        /// <summary>
        /// Null unless a case read Socket, hence the conditional call in Dispose.
        /// </summary>
        private System.Net.Sockets.Socket? socket;

        public void Dispose() => socket?.Dispose();

        /// <summary>A file of the data folder, which exists (with a save in it) as a player's would.</summary>
        public string DataFile(string name)
        {
            // Creates the data folder first, since a case may name a file in it before any game
            // has run.
            Directory.CreateDirectory(Data);
            var f = Path.Combine(Data, name);
            // An existing file is left as it is, so a second call for the same name only returns
            // the path.
            if (!File.Exists(f)) File.WriteAllText(f, "keep");
            return f;
        }

        public string LinkTo(string target)
        {
            var link = Path.Combine(Dir, "a-link");
            // Fails if the link already exists, so a case can call this once per place. Its caller
            // passes no file to look for, and the message is matched by its ending alone.
            File.CreateSymbolicLink(link, target);
            return link;
        }

        public string Script(string line)
        {
            // The file name and the single line show up in the expected messages, as in
            // "play.txt:1: 10 key Bogus"; renaming the file here means changing Cases too.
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
                // Keeps the layout below the root: data/GameData.data.json becomes a link at
                // content/data/GameData.data.json in the place's folder.
                var link = Path.Combine(root, Path.GetRelativePath(GameRun.ContentDir, file));
                // A link cannot be made in a folder that does not exist; creating one that does is
                // harmless, so this runs for each file.
                Directory.CreateDirectory(Path.GetDirectoryName(link)!);
                File.CreateSymbolicLink(link, file);
            }
            var target = Path.Combine(root, relative);
            // The link has to go before the text is written. Writing through it would overwrite
            // the shipped file it points at and damage the content for the other tests.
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
        { "state out a folder", 2, "--state-out: {file} is a folder, not a file" },
        { "state out a FIFO", 2, "--state-out: {file} is a FIFO, not a file" },
        { "state out a socket", 2, "--state-out: {file} is a socket, not a file" },
        { "state out /dev/full", 2, "--state-out: /dev/full is a character device, not a file" },
        { "state out under /proc", 2, "--state-out: /proc/version is in the system's own files (/proc)" },
        { "state out in a missing folder", 2, "--state-out: the folder {file} does not exist" },
        { "state out the save", 2, "--state-out: {file} is one of the game's own files in the data folder" },
        { "state out a link to the settings", 2, "is one of the game's own files in the data folder" },
        { "frame times a FIFO", 2, "--frame-times: {file} is a FIFO, not a file" },
        { "frame times /dev/full", 2, "--frame-times: /dev/full is a character device, not a file" },
        { "frame times a folder", 2, "--frame-times: {file} is a folder, not a file" },
        { "frame times the log", 2, "--frame-times: {file} is one of the game's own files in the data folder" },
    };

    /// <summary>
    /// Maps a name from Cases to the flags that cause its fault and to the path that stands for
    /// "{file}" in its message, or null when the message has no such mark. The names must match
    /// those in Cases letter for letter, since an unknown one throws. Only the chosen arm runs, so
    /// a place holds just the files its own case needs.
    /// </summary>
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
        "state out a folder" => (["--state-out", p.AFolder], p.AFolder),
        "state out a FIFO" => (["--state-out", p.Fifo], p.Fifo),
        "state out a socket" => (["--state-out", p.Socket], p.Socket),
        "state out /dev/full" => (["--state-out", "/dev/full"], null),
        "state out under /proc" => (["--state-out", "/proc/version"], null),
        "state out in a missing folder" => (["--state-out", Path.Combine(p.Missing, "state.json")], p.Missing),
        "state out the save" => (["--state-out", p.DataFile("Save.dat")], p.DataFile("Save.dat")),
        "state out a link to the settings" => (["--state-out", p.LinkTo(p.DataFile("Settings.json"))], null),
        "frame times a FIFO" => (["--frame-times", p.Fifo], p.Fifo),
        "frame times /dev/full" => (["--frame-times", "/dev/full"], null),
        "frame times a folder" => (["--frame-times", p.AFolder], p.AFolder),
        "frame times the log" => (["--frame-times", p.DataFile("Shardcup.log")], p.DataFile("Shardcup.log")),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Takes the folder as a value so that ContentWith runs once and its result serves as both flag
    /// and expected path; a second run would fail on links that already exist.
    /// </summary>
    private static (string[], string?) Content(string dir) => (["--content", dir], dir);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_start_that_cannot_go_on_says_why_in_one_line_and_exits_with_its_code(string name, int code, string says)
    {
        // Lives until the test ends, which keeps the socket's entry in the folder while the game
        // looks at it.
        using var place = new Place();
        var (args, file) = Arguments(name, place);
        // The name's prefix decides two things together: the start goes without --headless, and
        // DISPLAY is cleared so that no window can open even on a machine with a screen.
        var window = name.StartsWith("window", StringComparison.Ordinal);
        string[] common = window ? ["--frames", "2", "--data-dir", place.Data] : ["--headless", "--frames", "2", "--data-dir", place.Data];
        // later flags win, so a case's own --data-dir replaces the common one
        var (exit, error) = Launch(common.Concat(args).ToArray(), clearDisplay: window);

        Assert.Equal(code, exit);
        // Dropping empty entries removes the piece after the final line break, so the single-line
        // check counts only lines with text.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("Shardcup: ", line);
        Assert.Contains(file is null ? says : says.Replace("{file}", file), line);
        // Stack frames in a .NET exception print begin with this text; it is searched for in the
        // whole output, not just the one line.
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData("missing", "it is not there")]
    [InlineData("another system's", "invalid ELF header")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_window_start_without_a_usable_native_library_says_which_and_where_in_one_line(string library, string says)
    {
        // Both cases begin with a copy that lacks the library; the "missing" case runs it as it
        // is.
        var program = GameProcess.ReadableCopy(leaveOut: f => Path.GetFileName(f) == "libraylib.so");
        // The other case puts a macOS library under the Linux name, so the file is found but the
        // loader rejects its format, which gives a different reason in the message.
        if (library != "missing")
            File.Copy(Path.Combine(AppContext.BaseDirectory, "runtimes", "osx-arm64", "native", "libraylib.dylib"), Path.Combine(program, "libraylib.so"));

        // Runs as its own process from the copied folder, because the library is looked for beside
        // the program and the test's own folder would not show the fault.
        var (exit, said) = PublishedGame.Launch(GameProcess.Dotnet, [Path.Combine(program, "Shardcup.dll"), "--frames", "2", "--data-dir", Path.Combine(program, "data")], TimeSpan.FromMinutes(1));

        Assert.Equal(1, exit);
        var line = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The folder is expected with its trailing separator, followed by the loader's reason,
        // which the next check looks for.
        Assert.StartsWith($"Shardcup: the native library libraylib.so in {program}{Path.DirectorySeparatorChar} cannot be loaded: ", line);
        Assert.Contains(says, line);
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_one_dies()
    {
        var dir = TestTemp.NewDir("shardcup-start-");
        // its input open while the test runs: when the test is gone, so is the game
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Shardcup.SaveStress.dll"), dir, GameRun.ContentDir }) start.ArgumentList.Add(a);
        using var first = Process.Start(start)!;
        // Waits until the helper reports that it is up. Starting the second game sooner would race
        // it for the folder; a helper that dies first gives null here and fails the test.
        Assert.Equal("ready", first.StandardOutput.ReadLine());

        var (refused, error) = Launch(["--headless", "--frames", "2", "--data-dir", dir]);
        Assert.Equal(1, refused);
        // Compared whole, unlike the table's messages, with only the surrounding white space
        // trimmed.
        Assert.Equal($"Shardcup: the game is already running with the data folder {dir}", error.Trim());

        first.Kill(); // SIGKILL: the kernel releases the lock with the process
        // Kill only sends the signal; without this wait the next start could still find the folder
        // held.
        first.WaitForExit();
        var (exit, after) = Launch(["--headless", "--frames", "2", "--data-dir", dir]);
        // Passes the captured error text as the failure message, so a refused start shows its
        // reason.
        Assert.True(exit == 0, after);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp").Concat(Directory.GetFiles(dir, ".*.tmp"))); // the killed game's temporaries are gone
    }

    /// <summary>
    /// Runs the launcher in this process and returns its exit code with what it wrote to standard
    /// error.
    /// </summary>
    private static (int Exit, string Error) Launch(string[] args, bool clearDisplay = false)
    {
        return StandardError.Capture(() =>
        {
            // The variable belongs to the whole test process, so its old value is kept and put
            // back in the finally block even when the launcher throws. Setting null removes it,
            // and a variable that was unset before therefore stays unset.
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (clearDisplay) Environment.SetEnvironmentVariable("DISPLAY", null);
            try { return Launcher.Run(args); }
            finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
        });
    }
}
