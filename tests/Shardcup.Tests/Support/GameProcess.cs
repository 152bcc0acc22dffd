using System.Diagnostics;

namespace Shardcup.Tests.Support;

/// <summary>This build's game as a process of its own, started as a launcher or the system would.</summary>
public static class GameProcess
{
    /// <summary>The host that runs these tests.</summary>
    public static string Dotnet => Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Shardcup.dll");

    /// <summary>Runs the game with <paramref name="args"/> to its end; its exit code and all it printed.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, TimeSpan? limit = null) =>
        PublishedGame.Launch(Dotnet, new[] { Program }.Concat(args), limit ?? TimeSpan.FromMinutes(2));

    /// <summary>Starts the game; the caller ends it.</summary>
    public static Process Start(IEnumerable<string> args, Action<ProcessStartInfo>? prepare = null)
    {
        var start = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        prepare?.Invoke(start);
        return Process.Start(start)!;
    }

    /// <summary>
    /// The program's files where any user may read them (the build folder may be private to its owner), less
    /// those <paramref name="leaveOut"/> names by their path in the build folder.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static string ReadableCopy(Func<string, bool>? leaveOut = null)
    {
        var target = TestTemp.NewDir("program-");
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            // the native libraries of this system only: the build folder holds those of every system
            var native = Path.Combine("runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier);
            if (!(relative.StartsWith("content", StringComparison.Ordinal) || relative.StartsWith(native, StringComparison.Ordinal) || relative.StartsWith("Shardcup", StringComparison.Ordinal) || relative.EndsWith(".dll", StringComparison.Ordinal))) continue;
            if (leaveOut?.Invoke(relative) == true) continue;
            var to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        foreach (var d in Directory.EnumerateDirectories(target, "*", SearchOption.AllDirectories).Prepend(target))
            File.SetUnixFileMode(d, (UnixFileMode)0x1ED); // rwxr-xr-x
        return target;
    }

    public static bool IsRoot => geteuid() == 0;

    [System.Runtime.InteropServices.DllImport("libc.so.6")]
    private static extern uint geteuid();

    /// <summary>
    /// Runs the game of <paramref name="program"/> (a <see cref="ReadableCopy"/>) where no permission is waived:
    /// as the unprivileged "nobody" when these tests run as root, else as this user.
    /// </summary>
    public static (int ExitCode, string Output) RunUnprivileged(string program, string[] args, string home)
    {
        // the host that runs these tests (a system-wide install that any user may run)
        var start = new ProcessStartInfo(IsRoot ? "setpriv" : Dotnet) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (IsRoot) foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Dotnet }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(Path.Combine(program, "Shardcup.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_HOME"] = home;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }
}
