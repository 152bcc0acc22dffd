using System.Diagnostics;
using System.Globalization;
using System.Text;
using Shardcup.Desktop;

namespace Shardcup.Tests.Support;

/// <summary>
/// The game as ./test.sh publishes it (ahead-of-time where the toolchain is, SHARDCUP_PUBLISHED_GAME names
/// the program), run as its own process with the flags a set of run options stands for.
/// </summary>
public static class PublishedGame
{
    public static string? Program =>
        Environment.GetEnvironmentVariable("SHARDCUP_PUBLISHED_GAME") is { Length: > 0 } p && File.Exists(p) ? Path.GetFullPath(p) : null;

    /// <summary>The full name of a command on the search path, or null.</summary>
    public static string? FindOnPath(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, command)).FirstOrDefault(File.Exists);

    /// <summary>Runs <paramref name="program"/> with the options and the script (written beside the data folder); returns its exit code.</summary>
    public static int Run(string program, RunOptions o, string script, string scriptPath, params string[] extra)
    {
        File.WriteAllText(scriptPath, script);
        return Launch(program, [.. Arguments(o, scriptPath, p => p), .. extra], TimeSpan.FromMinutes(5)).ExitCode;
    }

    /// <summary>The flags the options stand for, with every path as <paramref name="path"/> gives it to the program.</summary>
    public static List<string> Arguments(RunOptions o, string scriptPath, Func<string, string> path)
    {
        var args = new List<string> { "--input", path(scriptPath) };
        if (o.Headless) args.Add("--headless");
        if (o.Frames is { } frames) args.AddRange(["--frames", frames.ToString(CultureInfo.InvariantCulture)]);
        if (o.DataDir is { } data) args.AddRange(["--data-dir", path(data)]);
        if (o.Seed is { } seed) args.AddRange(["--seed", seed.ToString(CultureInfo.InvariantCulture)]);
        if (o.Now is { } now) args.AddRange(["--now", now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture)]);
        if (o.Language is { } language) args.AddRange(["--language", language.ToString(CultureInfo.InvariantCulture)]);
        if (o.StateOut is { } state) args.AddRange(["--state-out", path(state)]);
        if (o.Window is { } w) args.AddRange(["--window", $"{w.Width}x{w.Height}"]);
        args.AddRange(["--ads", o.Ads]);
        if (o.AdsAuto) args.Add("--ads-auto");
        return args;
    }

    /// <summary>
    /// Runs a program to its end, or kills it (and what it started) after <paramref name="limit"/> with a
    /// <see cref="TimeoutException"/> naming it; <paramref name="environment"/> entries are set, or removed when null.
    /// </summary>
    public static (int ExitCode, string Output) Launch(string program, IEnumerable<string> args, TimeSpan limit, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        var reading = Task.WhenAll(Drain(process.StandardOutput, output), Drain(process.StandardError, errors));
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} {string.Join(' ', args)} did not finish within {limit}");
        }
        // once the program has ended, all it wrote is in the pipes; a process it started and left running (Wine's
        // server and services) may hold the pipes open for as long as it lives, so their end is not waited for
        reading.Wait(TimeSpan.FromSeconds(10));
        lock (output) lock (errors) return (process.ExitCode, output.ToString() + errors);
    }

    private static async Task Drain(StreamReader from, StringBuilder into)
    {
        var buffer = new char[4096];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer)) > 0)
                lock (into) into.Append(buffer, 0, read);
        }
        catch (Exception e) when (e is ObjectDisposedException or IOException) { } // the pipe went with the process object
    }
}

/// <summary>A test of the published program: skipped when no published build was named (./test.sh names it), or when it needs a window and there is no display.</summary>
public sealed class PublishedGameFactAttribute : FactAttribute
{
    public PublishedGameFactAttribute(bool window = false)
    {
        if (PublishedGame.Program is null) Skip = "SHARDCUP_PUBLISHED_GAME names no program: ./test.sh publishes one";
        else if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No DISPLAY: run under xvfb-run to open windows";
    }
}
