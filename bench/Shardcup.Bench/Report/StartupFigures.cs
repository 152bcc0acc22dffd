using System.Diagnostics;

namespace Shardcup.Bench.Report;

/// <summary>Time from launching the program to its first drawn frame of the main screen, against a bare raylib window.</summary>
public static class StartupFigures
{
    public static IEnumerable<Figure> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [new Figure("start-up to the first main-screen frame", double.NaN, "ms", "ratio ≤ 2", false, Note: "no display; run under ./bench.sh")];
        var bin = AppContext.BaseDirectory;
        // the published, precompiled program (./bench.sh makes it); else the build beside the bench
        var game = Environment.GetEnvironmentVariable("SHARDCUP_GAME") is { Length: > 0 } published && File.Exists(published) ? published : Path.Combine(bin, "Shardcup.dll");
        var bare = Path.GetFullPath(Path.Combine(bin, "..", "..", "..", "..", "Shardcup.BareWindow", "bin", "Release", "net10.0", "Shardcup.BareWindow.dll"));
        if (!File.Exists(bare)) bare = bare.Replace(Path.Combine("bin", "Release"), Path.Combine("bin", "Debug"));
        var data = BenchEngine.TempDir();
        var games = new List<double>();
        var bares = new List<double>();
        for (var round = 0; round < 5; round++)
        {
            bares.Add(Launch(bare, ["540", "960"]));
            games.Add(Launch(game, ["--window", "540x960", "--frames", "600", "--data-dir", data]));
        }
        var g = games.Order().ElementAt(2);
        var b = bares.Order().ElementAt(2);
        return [new Figure("start-up to the first main-screen frame (process launch to drawn frame)", g, "ms", "ratio ≤ 2", g / b <= 2, b, g / b, "median of 5 launches each, same window size, warm disk cache; the game as ./play.sh runs it (precompiled), the bare program as a plain build")];
    }

    private static double Launch(string program, string[] args)
    {
        var isDll = program.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(isDll ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (isDll) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["SHARDCUP_REPORT_FIRST_FRAME"] = "1";
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null && !line.StartsWith("first-frame", StringComparison.Ordinal)) { }
        var elapsed = watch.Elapsed.TotalMilliseconds;
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        if (line is null) throw new InvalidOperationException($"{Path.GetFileName(program)} never drew its first frame");
        return elapsed;
    }
}
