/*
 * Launches the game's window several times on one scripted input, reads back the per-frame times
 * it wrote, and reports medians over the runs as figures. Moments replays the same script
 * headless, with the same seed, to find the frame numbers of the level's load and of the round
 * change. Run then uses those numbers to pick entries out of the work times of each windowed run.
 * The two sides line up only while they share the script, the seed and one frame of script time
 * per engine step.
 */
using System.Globalization;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Bench.Report;

/// <summary>
/// A scripted first round in the published game's window (--frame-times), several times: the frame pacing,
/// the engine's own work per frame, and the two moments that used to take whole frames, the level's load
/// and the frame that lays out the next round. Which frames those are comes from the same script replayed
/// headless in this process: the script runs at fixed frames, so the frames are the same.
/// </summary>
public static class RoundFigures
{
    /// <summary>
    /// Frames bounds both the windowed runs and the headless replay, so it must be long enough for
    /// the script to reach the next round; otherwise Moments throws.
    /// </summary>
    private const int Runs = 5, Frames = 620, Seed = 5;

    public static IEnumerable<Figure> Run()
    {
        // Without a display the section still yields one failed figure, with NaN as its value,
        // instead of attempting a launch.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [new Figure("round: engine work per frame p99", double.NaN, "ms", "< 2", false, Note: "no display; run under ./bench.sh")];
        var game = Environment.GetEnvironmentVariable("SHARDCUP_GAME") is { Length: > 0 } g && File.Exists(g) ? g : Path.Combine(AppContext.BaseDirectory, "Shardcup.dll");
        // Done before the launches, so a script that no longer reaches its next round throws
        // before time is spent on windowed runs.
        var (levelLoad, roundChange) = Moments();
        var sound = SoundPath.Paced;
        var runs = new List<(List<double> Interval, List<double> Work)>();
        for (var run = 0; run < Runs; run++)
        {
            var dir = BenchEngine.TempDir();
            var script = Path.Combine(dir, "round.txt");
            File.WriteAllText(script, FirstRound.Script);
            var times = Path.Combine(dir, "times.txt");
            Launch.Run(game, ["--window", "540x960", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"),
                "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--input", script, "--frame-times", times], sound);
            // Lines starting with '#' are dropped, and so is the first column of the rest. A line
            // "7 16.6 0.8" becomes [16.6, 0.8]: the interval, then the engine's work.
            var lines = File.ReadLines(times).Where(l => !l.StartsWith('#'))
                .Select(l => l.Split(' ').Skip(1).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
            runs.Add((lines.Select(f => f[0]).ToList(), lines.Select(f => f[1]).ToList()));
        }
        // frame 1 is the start itself (the start-up scene's first frame); the round is what follows
        double Of(Func<List<double>, List<double>, double> pick) => Stats.Median(runs.Select(r => pick(r.Interval, r.Work)));
        // Takes the figure from each run first and then shows the spread of those results, so it
        // is the range behind the median that Of returns for the same pick.
        string RangeOf(Func<List<double>, List<double>, double> pick) => Stats.Range(runs.Select(r => pick(r.Interval, r.Work)), "0.00");
        // Ascending order is what Stats.Percentile expects, and it also makes the last element the
        // worst frame. Skip(1) drops frame 1.
        static List<double> Sorted(List<double> frames) => frames.Skip(1).Order().ToList();
        // Frame numbers count from 1 and the list from 0, so frame 61 is work[60]. Frames past the
        // end of the recording are left out; if none remain, Max throws.
        double WorstOf(List<double> work, IEnumerable<int> frames) => frames.Where(f => f - 1 < work.Count).Max(f => work[f - 1]);

        var note = $"median of {Runs} runs of a scripted round ({Frames} frames: start, privacy notice, nine flicks and breaks, the next round's charge) at a 60 Hz target, 540×960, software GL under a virtual screen; sound: {sound.Label}";
        var workNote = "engine work: input, fixed steps, behaviours, routines and the render list; not drawing or the wait for the display";
        // This is the median of the runs' own p99s, not the p99 of all frames pooled, so one
        // disturbed run cannot set the figure by itself.
        var p99 = Of((_, w) => Stats.Percentile(Sorted(w), 0.99));
        var worst = Of((_, w) => Sorted(w)[^1]);
        var change = Of((_, w) => WorstOf(w, roundChange));
        var load = Of((_, w) => WorstOf(w, levelLoad));
        return
        [
            new("round: frame interval p50", Of((i, _) => Stats.Percentile(Sorted(i), 0.5)), "ms", "(reported)", true, Note: note),
            new("round: frame interval p99", Of((i, _) => Stats.Percentile(Sorted(i), 0.99)), "ms", "< 18", Of((i, _) => Stats.Percentile(Sorted(i), 0.99)) < 18,
                Note: $"runs {RangeOf((i, _) => Stats.Percentile(Sorted(i), 0.99))}"),
            new("round: frame interval worst", Of((i, _) => Sorted(i)[^1]), "ms", "(reported)", true, Note: $"runs {RangeOf((i, _) => Sorted(i)[^1])}"),
            new("round: engine work per frame p50", Of((_, w) => Stats.Percentile(Sorted(w), 0.5)), "ms", "(reported)", true, Note: workNote),
            new("round: engine work per frame p99", p99, "ms", "< 2", p99 < 2, Note: $"runs {RangeOf((_, w) => Stats.Percentile(Sorted(w), 0.99))}"),
            new("round: engine work, worst frame of the round", worst, "ms", "≤ 16", worst <= 16, Note: $"frames 2 on; runs {RangeOf((_, w) => Sorted(w)[^1])}"),
            new("round: engine work, worst frame of the level's load", load, "ms", "≤ 16", load <= 16,
                Note: $"frames {levelLoad[0]} to {levelLoad[^1]} (the start button's press to the first bowls on the table); runs {RangeOf((_, w) => WorstOf(w, levelLoad))}"),
            new("round: engine work, worst frame of the round change", change, "ms", "≤ 2", change <= 2,
                Note: $"frames {roundChange[0]} to {roundChange[^1]} (the next round laid out: chips cleared, nine bowls, the vitality charge and its save); runs {RangeOf((_, w) => WorstOf(w, roundChange))}"),
        ];
    }

    /// <summary>The frames of the level's load and of the round change, from the script replayed headless.</summary>
    private static (int[] LevelLoad, int[] RoundChange) Moments()
    {
        // The replay gets a fresh data directory, and shares Seed with the windowed runs so that
        // the frame numbers carry over.
        var data = BenchEngine.TempDir();
        using var engine = GameHost.Create(new EngineOptions { DataDirectory = data, ContentDirectory = BenchEngine.ContentDir, LogToFile = false, Seed = Seed }, new HeadlessBackend());
        GameHost.Start(engine);
        var player = new ScriptPlayer(InputScript.Parse(FirstRound.Script, "round.txt"), new SceneTargets(engine));
        int? bowlsShown = null, changed = null;
        var lastThrows = 0;
        for (var frame = 1; frame <= Frames && changed is null; frame++)
        {
            // The player acts around the step, and the state is read after it, so a recorded
            // number names the frame whose step brought the change.
            player.BeforeFrame(engine, frame);
            engine.Step(HeadlessBackend.FrameSeconds);
            player.AfterFrame(frame);
            var level = SceneTargets.Level(engine);
            if (bowlsShown is null && level is not null && SceneTargets.TableBowl(engine, 0) is not null) bowlsShown = frame;
            // The next round shows as the throw count falling from the full bowl count to 0
            // between two successive frames. The test for more than 0 keeps a bowl count of 0 from
            // matching at once.
            if (bowlsShown is not null && lastThrows == GameBowl.BowlCount && lastThrows > 0 && GameBowl.ThrowCount == 0) changed = frame;
            // Must come after the test above, which compares the previous frame's count with this
            // one's.
            lastThrows = GameBowl.ThrowCount;
        }
        if (bowlsShown is null || changed is null) throw new InvalidOperationException("the scripted round never reached its level or its next round");
        // The load range starts at the fixed frame 61, which is tied to the script's timing: bowls
        // first seen at frame 75 give 61 to 75. The round change takes three frames, so 500 gives
        // 500, 501 and 502.
        return (Enumerable.Range(61, bowlsShown.Value - 60).ToArray(), Enumerable.Range(changed.Value, 3).ToArray());
    }
}
