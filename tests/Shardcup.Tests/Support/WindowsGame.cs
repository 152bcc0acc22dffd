using System.IO.Compression;

namespace Shardcup.Tests.Support;

/// <summary>
/// The Windows release archive unpacked into an empty folder and played under Wine, in a Wine prefix of its
/// own made once for the test process. Every run has a time limit and fails naming what did not finish.
/// </summary>
public sealed class WindowsGame
{
    private static readonly Lazy<WindowsGame> Shared = new(() => new WindowsGame(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly string prefix;

    /// <summary>The one unpacked program and prefix of this test process.</summary>
    public static WindowsGame Instance => Shared.Value;

    private WindowsGame()
    {
        if (PublishedGame.FindOnPath("wine") is null) throw new InvalidOperationException("wine is not installed: scripts/setup.sh installs it from the system packages");
        var dir = TestTemp.NewDir("shardcup-wine-");
        var unpacked = Path.Combine(dir, "unpacked");
        ZipFile.ExtractToDirectory(ReleaseArchive.Path("win-x64.zip"), unpacked);
        Program = Path.Combine(unpacked, "Shardcup", "Shardcup.exe");
        prefix = Path.Combine(dir, "prefix");
        // no offer to fetch Wine's own .NET or browser, which the game never uses
        var boot = Environment();
        boot["WINEDLLOVERRIDES"] = "mscoree,mshtml=";
        var (code, output) = PublishedGame.Launch("wineboot", ["-i"], TimeSpan.FromMinutes(3), environment: boot);
        if (code != 0) throw new InvalidOperationException($"wineboot -i exited {code}: {output}");
        PublishedGame.Launch("wineserver", ["-w"], TimeSpan.FromMinutes(1), environment: Environment());
        // no debugger for a program that crashes: it ends there and then, its crash said on standard error. Wine's
        // own debugger would stay behind for ever (with its crash dialog, or stuck without one), keeping the prefix's
        // processes and the test's pipes alive
        var (regCode, regOutput) = PublishedGame.Launch("wine", ["reg", "add", @"HKLM\Software\Microsoft\Windows NT\CurrentVersion\AeDebug", "/v", "Debugger", "/t", "REG_SZ", "/d", "", "/f"],
            TimeSpan.FromMinutes(1), environment: Environment());
        if (regCode != 0) throw new InvalidOperationException($"wine reg add exited {regCode}: {regOutput}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
    }

    /// <summary>Shardcup.exe in the unpacked archive.</summary>
    public string Program { get; }

    /// <summary>The name the Windows program knows a file of this machine by (Wine's drive Z: is the root).</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>Runs the program under Wine.</summary>
    public (int ExitCode, string Output) Run(IEnumerable<string> args, TimeSpan limit, string? workingDirectory = null) =>
        PublishedGame.Launch("wine", [Program, .. args], limit, workingDirectory, Environment());

    /// <summary>Ends every Wine process of this prefix (its server and what it still runs).</summary>
    public void EndAll()
    {
        try { PublishedGame.Launch("wineserver", ["-k"], TimeSpan.FromSeconds(20), environment: Environment()); }
        catch (TimeoutException) { }
    }

    /// <summary>Wine's settings for a run in this prefix, quiet.</summary>
    public Dictionary<string, string?> Environment() => new() { ["WINEPREFIX"] = prefix, ["WINEDEBUG"] = "-all" };
}
