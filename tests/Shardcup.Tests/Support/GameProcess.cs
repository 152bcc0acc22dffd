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
}
