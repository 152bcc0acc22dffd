using System.Diagnostics;
using System.Globalization;
using Shardcup.Tests.Support;

namespace Shardcup.Bench.Report;

/// <summary>
/// What a player feels of the program as shipped, against a bare raylib program built the same way: the
/// time from launch to the first drawn main-screen frame, the peak resident memory after 60 frames of the
/// main screen, and the frame pacing and the engine's own work through a scripted round in a 540×960 window.
/// </summary>
public static class StartupFigures
{
    private const string StartTarget = "ratio ≤ 1.3", MemoryTarget = "ratio ≤ 1.5";

    public static IEnumerable<Figure> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [new Figure("start-up to the first main-screen frame", double.NaN, "ms", StartTarget, false, Note: "no display; run under ./bench.sh")];
        var bin = AppContext.BaseDirectory;
        // the published programs (./bench.sh makes them, ahead-of-time where the toolchain is); else the builds beside the bench
        var game = Program("SHARDCUP_GAME", Path.Combine(bin, "Shardcup.dll"));
        var bare = Program("SHARDCUP_BARE", Path.GetFullPath(Path.Combine(bin, "..", "..", "..", "..", "Shardcup.BareWindow", "bin", "Release", "net10.0", "Shardcup.BareWindow.dll")));
        var build = Environment.GetEnvironmentVariable("SHARDCUP_BUILD") ?? "plain builds";
        var data = BenchEngine.TempDir();
        string[] gameArgs = ["--window", "540x960", "--frames", "60", "--data-dir", data];

        // launched alternately, so both see the same machine and disk cache
        var games = new List<(double Ms, long Kib)>();
        var bares = new List<(double Ms, long Kib)>();
        Launch(game, gameArgs); // the first run of a fresh data folder writes its settings and save
        for (var round = 0; round < 7; round++)
        {
            bares.Add(Launch(bare, ["540", "960", "60"]));
            games.Add(Launch(game, gameArgs));
        }
        var g = Median(games.Select(x => x.Ms));
        var b = Median(bares.Select(x => x.Ms));
        var gm = Median(games.Select(x => (double)x.Kib));
        var bm = Median(bares.Select(x => (double)x.Kib));
        var figures = new List<Figure>
        {
            new("start-up to the first main-screen frame (process launch to drawn frame)", g, "ms", StartTarget, g / b <= 1.3, b, g / b,
                $"median of 7 launches each, alternating, same 540×960 window, warm disk cache; both {build}"),
            new("peak resident memory after 60 frames of the main screen", gm / 1024, "MiB", MemoryTarget, gm / bm <= 1.5, bm / 1024, gm / bm,
                $"VmHWM sampled every 2 ms until exit, median of 7 runs each; both {build}"),
        };
        figures.AddRange(RoundFrames(game));
        return figures;
    }

    /// <summary>A scripted round (three groups of flicks, the level's load and the return) with --frame-times.</summary>
    private static IEnumerable<Figure> RoundFrames(string game)
    {
        var dir = BenchEngine.TempDir();
        var script = Path.Combine(dir, "round.txt");
        File.WriteAllText(script, FirstRound.Script);
        var times = Path.Combine(dir, "times.txt");
        Launch(game, ["--window", "540x960", "--frames", "620", "--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--input", script, "--frame-times", times], waitForExit: true);
        var frames = File.ReadLines(times).Where(l => !l.StartsWith('#')).Select(l => l.Split(' ').Skip(1).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).Skip(1).ToList();
        var interval = frames.Select(f => f[0]).Order().ToList();
        var work = frames.Select(f => f[1]).Order().ToList();
        var note = $"{frames.Count} frames of a scripted round (privacy notice, start, nine flicks and breaks, the next round's charge) at a 60 Hz target, 540×960, software GL under a virtual screen";
        return
        [
            new("round: frame interval p50", Percentile(interval, 0.5), "ms", "(reported)", true, Note: note),
            new("round: frame interval p99", Percentile(interval, 0.99), "ms", "< 18", Percentile(interval, 0.99) < 18, Note: note),
            new("round: frame interval worst", interval[^1], "ms", "(reported)", true, Note: note),
            new("round: engine work per frame p50", Percentile(work, 0.5), "ms", "(reported)", true, Note: "input, fixed steps, behaviours, routines and the render list; not drawing or the wait for the display"),
            new("round: engine work per frame p99", Percentile(work, 0.99), "ms", "< 2", Percentile(work, 0.99) < 2, Note: "as above"),
            new("round: engine work per frame worst", work[^1], "ms", "(reported)", true, Note: "as above; the worst frames load the level scene"),
        ];
    }

    private static string Program(string variable, string fallback) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } published && File.Exists(published) ? published : fallback;

    private static double Median(IEnumerable<double> values) => Percentile(values.Order().ToList(), 0.5);

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    private static (double Ms, long Kib) Launch(string program, string[] args, bool waitForExit = true)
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
        double? first = null;
        long peak = 0;
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
                if (first is null && line.StartsWith("first-frame", StringComparison.Ordinal)) first = watch.Elapsed.TotalMilliseconds;
        });
        var status = $"/proc/{process.Id}/status";
        while (!process.HasExited)
        {
            peak = Math.Max(peak, HighWater(status));
            Thread.Sleep(2);
        }
        process.WaitForExit();
        reader.Wait();
        if (first is null) throw new InvalidOperationException($"{Path.GetFileName(program)} never drew its first frame");
        return (first.Value, peak);
    }

    private static long HighWater(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { } // the process ended between the check and the read
        return 0;
    }
}
