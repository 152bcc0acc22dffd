/*
 * Launches the game and its peer programs in interleaved rounds, gathers start-up, memory, CPU and
 * pacing measurements under a key per program and sound setting, and reduces them to medians. Run
 * first answers the privacy notice in a shared data directory and warms up the programs, then
 * measures, then compares screenshots. It returns the pass or fail figures and also adds two
 * tables to FigureReport. The local functions look results up by the same string keys the loop
 * stored them under, so a key changed in one place must change in the other.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Shardcup.Platform;

namespace Shardcup.Bench.Report;

/// <summary>
/// What a player feels of the program as shipped, against what a developer could have built instead, each
/// published the same way and launched in turns so that all see the same machine: a bare raylib program
/// drawing the same kind of picture as the main screen (and, as a second line, an empty raylib window), and
/// a MonoGame program drawing that picture. Start-up to the first complete frame on screen, peak memory after
/// 60 frames with and without a sound device, and the main thread's CPU and frame pacing on a still screen.
/// </summary>
public static class StartupFigures
{
    /// <summary>
    /// Short runs serve start-up and peak memory, long ones the still screen. At 60 frames a second
    /// 330 frames last 5.5 s, which leaves a second after the measured stretch ends at 4.5 s; a
    /// longer stretch needs more frames.
    /// </summary>
    private const int Rounds = 9, ShortFrames = 60, LongFrames = 330;
    /// <summary>
    /// Seconds after the first frame, not after the launch.
    /// </summary>
    private static readonly (double From, double To) StillStretch = (1.5, 4.5);

    /// <summary>
    /// Args builds a command line from the number of frames and the path for the frame times; null
    /// for the path means none are written.
    /// </summary>
    private sealed record Peer(string Name, string Program, Func<int, string?, string[]> Args);

    public static IEnumerable<Figure> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [new Figure("start-up to the complete main screen", double.NaN, "ms", "ratio ≤ 1.1", false, Note: "no display; run under ./bench.sh")];
        var bin = AppContext.BaseDirectory;
        // Four levels up from bin/Release/net10.0 inside the bench project is the folder that
        // holds the peer projects. Only the fallback paths of the peers depend on this layout.
        var benchDir = Path.GetFullPath(Path.Combine(bin, "..", "..", "..", ".."));
        var content = BenchEngine.ContentDir;
        var build = Environment.GetEnvironmentVariable("SHARDCUP_BUILD") ?? "plain builds";
        // One directory for all timed launches of the game, so that the answer given to the
        // privacy notice before the rounds still holds in them.
        var gameData = BenchEngine.TempDir();
        var game = new Peer("game", Program("SHARDCUP_GAME", Path.Combine(bin, "Shardcup.dll")),
            (frames, times) => [.. GameArgs(frames, gameData), .. times is null ? Array.Empty<string>() : ["--frame-times", times]]);
        var bareProgram = Program("SHARDCUP_BARE", Path.Combine(benchDir, "Shardcup.BareWindow", "bin", "Release", "net10.0", "Shardcup.BareWindow.dll"));
        // The content directory is what makes this program draw the picture; the empty window
        // below is the same program started without it.
        var bare = new Peer("bare raylib, same picture", bareProgram, (frames, times) => ["540", "960", N(frames), content, .. times is null ? Array.Empty<string>() : [times]]);
        var empty = new Peer("bare raylib, empty window", bareProgram, (frames, _) => ["540", "960", N(frames)]);
        var mono = new Peer("MonoGame, same picture", Program("SHARDCUP_MONOGAME", Path.Combine(benchDir, "Shardcup.MonoGamePeer", "bin", "Release", "net10.0", "Shardcup.MonoGamePeer.dll")),
            (frames, times) => [N(frames), content, .. times is null ? Array.Empty<string>() : [times]]);

        var paced = SoundPath.Paced;
        // Start-up and peak memory use the Pulse path when there is one and the ALSA null path
        // otherwise, while the still-screen runs use paced either way. That is why the reports
        // name the two labels separately.
        var device = paced.IsPulse ? paced : SoundPath.AlsaNull;
        // a returning player's start: the privacy notice was answered in an earlier run
        Launch.Run(game.Program, [.. GameArgs(40, gameData), "--input", AgreeScript()], device);
        // These results are thrown away: the launches bring the programs and their content into
        // the disk cache, so the first measured round is not slower than the rest. The empty
        // window needs none, being the same program as bare.
        foreach (var p in new[] { bare, mono }) Launch.Run(p.Program, p.Args(ShortFrames, null), SoundPath.None);

        var starts = new Dictionary<string, List<LaunchResult>>();
        // Creates the list the first time a key is seen, then appends to it.
        void Add(string key, LaunchResult r) => (starts.TryGetValue(key, out var l) ? l : starts[key] = []).Add(r);
        var still = new Dictionary<string, List<(double Cores, double P99)>>();
        var residents = new Dictionary<string, List<IReadOnlyDictionary<string, long>>>();
        var temp = BenchEngine.TempDir();
        // Every configuration is launched once per round, so a slow spell of the machine falls on
        // all of them rather than on one program's whole series.
        for (var round = 0; round < Rounds; round++)
        {
            Add("empty", Launch.Run(empty.Program, empty.Args(ShortFrames, null), SoundPath.None));
            Add("bare", Launch.Run(bare.Program, bare.Args(ShortFrames, null), SoundPath.None));
            Add("mono", Launch.Run(mono.Program, mono.Args(ShortFrames, null), device));
            Add("mono silent", Launch.Run(mono.Program, mono.Args(ShortFrames, null), SoundPath.None));
            Add("game", Launch.Run(game.Program, game.Args(ShortFrames, null), device));
            Add("game silent", Launch.Run(game.Program, game.Args(ShortFrames, null), SoundPath.None));
            foreach (var (key, peer) in new[] { ("bare", bare), ("mono", mono), ("game", game) })
            {
                // Key and round are both in the name, so no run can be read with another's frame
                // times.
                var times = Path.Combine(temp, $"{key}-{round}.txt");
                // This launch passes the still stretch, and the code below takes MainThreadCores
                // from its result; a missing value there would throw.
                var run = Launch.Run(peer.Program, peer.Args(LongFrames, times), key == "bare" ? SoundPath.None : paced, StillStretch);
                // The first 30 frames are left out as settling time, and the rest sorted because
                // Percentile needs ascending order.
                var intervals = Launch.Intervals(times, 30).Order().ToList();
                (still.TryGetValue(key, out var l) ? l : still[key] = []).Add((run.MainThreadCores!.Value, Stats.Percentile(intervals, 0.99)));
                // The memory breakdown may be missing from a run. A program that never yields one
                // gets no entry, and ResidentTable then leaves out its column.
                if (run.ResidentKib is { } r) (residents.TryGetValue(key, out var rl) ? rl : residents[key] = []).Add(r);
            }
        }

        double StartMs(string key) => Stats.Median(starts[key].Select(r => r.FirstFrameMs));
        // KiB to MiB: 51200 becomes 50.0.
        double PeakMib(string key) => Stats.Median(starts[key].Select(r => r.PeakKib / 1024.0));
        double Cores(string key) => Stats.Median(still[key].Select(s => s.Cores));
        double P99(string key) => Stats.Median(still[key].Select(s => s.P99));
        string StartRange(string key) => Stats.Range(starts[key].Select(r => r.FirstFrameMs), "0");
        string PeakRange(string key) => Stats.Range(starts[key].Select(r => r.PeakKib / 1024.0), "0.0");

        // Stats.Median returns one of the measured values and never an average of two, so the cast
        // to int loses nothing.
        var firstFrame = (int)Stats.Median(starts["game"].Select(r => (double)r.FirstFrame));
        var firstShown = (int)Stats.Median(starts["game"].Select(r => (double)r.FirstPresented));
        // Comes after the timed rounds, so its extra launches cannot disturb them.
        var differing = DifferingPixels(game.Program, gameData, firstShown, temp, device);
        // A difference of two medians, not a median of paired differences, so noise can even make
        // it slightly negative.
        var soundCost = PeakMib("game") - PeakMib("game silent");
        // Start-up compares the game and MonoGame with a sound device against bare raylib, which
        // opens none.
        var (gs, bs, ms) = (StartMs("game"), StartMs("bare"), StartMs("mono"));
        // Memory is compared without sound throughout, so that the audio libraries do not count
        // against the game; their cost is a figure of its own.
        var (gm, bm, mm) = (PeakMib("game silent"), PeakMib("bare"), PeakMib("mono silent"));
        var (gc, bc) = (Cores("game"), Cores("bare"));
        var how = $"medians of {Rounds} launches each, in turns, 540×960, warm disk cache; all {build}";
        // Start-up and memory must pass two tests each, a ratio to bare raylib and a value below
        // MonoGame's. A start of 320 ms against 300 is a ratio of 1.07, yet passes only if
        // MonoGame took more than 320. The figures marked "(reported)" have no limit.
        var figures = new List<Figure>
        {
            new("start-up to the complete main screen (launch to its first frame on screen)", gs, "ms", "≤ 1.1× bare raylib, below MonoGame", gs / bs <= 1.1 && gs < ms, bs, gs / bs,
                $"{how}; the game's first presented frame is its complete main screen (frame {firstFrame}); game {StartRange("game")}, bare raylib drawing the same {StartRange("bare")}, MonoGame {ms:0} ({StartRange("mono")}); sound: {device.Label}"),
            new("start-up against an empty raylib window", gs, "ms", "(reported)", true, StartMs("empty"), gs / StartMs("empty"), $"the empty window {StartRange("empty")}"),
            new("first frame on screen against the steady main screen (frame 60)", differing, "pixels differ", "0", differing == 0,
                Note: $"the first frame the window shows (frame {firstShown}) and frame 60, screenshots of a start with reduced motion on (the room's idle motion stilled)"),
            new("peak resident memory after 60 frames, no sound device", gm, "MiB", "≤ 1.25× bare raylib, below MonoGame", gm / bm <= 1.25 && gm < mm, bm, gm / bm,
                $"VmHWM sampled every 2 ms until exit; {how}; game {PeakRange("game silent")}, bare raylib {PeakRange("bare")}, MonoGame {mm:0.0} ({PeakRange("mono silent")}), empty raylib window {PeakMib("empty"):0.0}"),
            new("peak memory added by the sound device and the music", soundCost, "MiB", "≤ 6", soundCost <= 6,
                Note: $"the game with {device.Label} ({PeakMib("game"):0.0} MiB, {PeakRange("game")}) less the game with no sound device"),
            new("main-thread CPU, still main screen", gc, "cores", "≤ 1.2× bare raylib", gc / bc <= 1.2, bc, gc / bc,
                $"the main thread's time on the CPU from {StillStretch.From} s to {StillStretch.To} s after the first frame, {LongFrames} frames at 60 a second; medians of {Rounds}; game {Stats.Range(still["game"].Select(s => s.Cores), "0.000")}, bare raylib {Stats.Range(still["bare"].Select(s => s.Cores), "0.000")}, MonoGame {Cores("mono"):0.000} ({Stats.Range(still["mono"].Select(s => s.Cores), "0.000")}); sound: {paced.Label}"),
            new("frame interval p99, still main screen", P99("game"), "ms", "< 18", P99("game") < 18,
                Note: $"frames 31 to {LongFrames}; bare raylib {P99("bare"):0.00} ms, MonoGame {P99("mono"):0.00} ms"),
        };

        // The table is built from the same lists as the figures. A cell stays blank where that
        // program was not measured in that way.
        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"Medians of {Rounds} launches each, taken in turns in one run (range in brackets); {build}; 540×960, software GL under a virtual screen.").AppendLine();
        table.AppendLine("| Figure | game | bare raylib, same picture | MonoGame DesktopGL, same picture | bare raylib, empty window |");
        table.AppendLine("|---|---|---|---|---|");
        string Cell(string key, Func<LaunchResult, double> f, string format) => Stats.MedianAndRange(starts[key].Select(f), format);
        string StillCell(string key, Func<(double Cores, double P99), double> f, string format) => Stats.MedianAndRange(still[key].Select(f), format);
        table.AppendLine(CultureInfo.InvariantCulture, $"| start-up to the first complete frame on screen (ms) | {Cell("game", r => r.FirstFrameMs, "0")} | {Cell("bare", r => r.FirstFrameMs, "0")} | {Cell("mono", r => r.FirstFrameMs, "0")} | {Cell("empty", r => r.FirstFrameMs, "0")} |");
        table.AppendLine(CultureInfo.InvariantCulture, $"| peak resident memory after 60 frames, sound device (MiB) | {Cell("game", r => r.PeakKib / 1024.0, "0.0")} | | {Cell("mono", r => r.PeakKib / 1024.0, "0.0")} | |");
        table.AppendLine(CultureInfo.InvariantCulture, $"| peak resident memory after 60 frames, no sound device (MiB) | {Cell("game silent", r => r.PeakKib / 1024.0, "0.0")} | {Cell("bare", r => r.PeakKib / 1024.0, "0.0")} | {Cell("mono silent", r => r.PeakKib / 1024.0, "0.0")} | {Cell("empty", r => r.PeakKib / 1024.0, "0.0")} |");
        table.AppendLine(CultureInfo.InvariantCulture, $"| main-thread CPU, still screen (cores) | {StillCell("game", s => s.Cores, "0.000")} | {StillCell("bare", s => s.Cores, "0.000")} | {StillCell("mono", s => s.Cores, "0.000")} | |");
        table.AppendLine(CultureInfo.InvariantCulture, $"| frame interval p99, still screen (ms) | {StillCell("game", s => s.P99, "0.00")} | {StillCell("bare", s => s.P99, "0.00")} | {StillCell("mono", s => s.P99, "0.00")} | |");
        table.AppendLine().AppendLine(CultureInfo.InvariantCulture, $"Sound device: {device.Label} (MonoGame opens its own on the same path; the bare raylib program opens none). Still-screen runs: {paced.Label}.");
        // The tables reach the report through these calls and not through the returned figures, so
        // they are absent when Run returns early for want of a display.
        FigureReport.AddSection("The game against the engines a developer might pick instead", table.ToString());
        FigureReport.AddSection("Where the resident memory is, still screen", ResidentTable(residents));
        return figures;
    }

    /// <summary>Median resident MiB of each kind, 1.5 s into the still screen (the game and MonoGame with their sound device).</summary>
    private static string ResidentTable(Dictionary<string, List<IReadOnlyDictionary<string, long>>> residents)
    {
        // Keeps only programs with at least one breakdown; the lookup in Of would throw for the
        // others.
        var keys = new[] { ("game", "game"), ("bare", "bare raylib, same picture"), ("mono", "MonoGame, same picture") }.Where(k => residents.ContainsKey(k.Item1)).ToList();
        var md = new StringBuilder();
        md.AppendLine(CultureInfo.InvariantCulture, $"| Kind | {string.Join(" | ", keys.Select(k => k.Item2))} |");
        // One column for the kind and one for each program kept, to match the header row.
        md.AppendLine(CultureInfo.InvariantCulture, $"|---|{string.Concat(keys.Select(_ => "---|"))}");
        foreach (var kind in Launch.Kinds.Append("total"))
        {
            // The total is summed within each run before the median is taken, so the medians of
            // the kinds need not add up to it.
            string Of(string key) => Stats.Median(residents[key].Select(r => (kind == "total" ? r.Values.Sum() : r[kind]) / 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
            md.AppendLine(CultureInfo.InvariantCulture, $"| {kind} | {string.Join(" | ", keys.Select(k => Of(k.Item1)))} |");
        }
        md.AppendLine().AppendLine("MiB resident by /proc/PID/smaps: the program image is its own executable (the game's ahead-of-time code and data); anonymous memory holds the managed heap, malloc's heap and software GL's textures and frame buffers.");
        return md.ToString();
    }

    /// <summary>
    /// Invariant digits, because the launched programs parse them whatever the machine's culture.
    /// </summary>
    private static string N(int frames) => frames.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shared by the timed runs, the run that answers the notice and the screenshots, so all of
    /// them use the same window size.
    /// </summary>
    private static string[] GameArgs(int frames, string data) => ["--window", "540x960", "--frames", N(frames), "--data-dir", data];

    /// <summary>
    /// The click comes at frame 30, and the launch that plays this script lasts 40 frames, which
    /// leaves ten for the answer to take effect.
    /// </summary>
    private static string AgreeScript()
    {
        var path = Path.Combine(BenchEngine.TempDir(), "agree.txt");
        File.WriteAllText(path, "30 click agreeBtn\n");
        return path;
    }

    /// <summary>
    /// Pixels that differ between the start's first presented frame and its 60th, with reduced motion on so
    /// that the room's idle motion holds still: a complete first frame is the steady screen exactly.
    /// </summary>
    private static double DifferingPixels(string program, string gameData, int firstFrame, string temp, SoundPath sound)
    {
        // Works on a copy, so that turning reduced motion on does not reach the shared data. Lock
        // files are left behind, and only files at the top level are copied.
        var data = BenchEngine.TempDir();
        foreach (var file in Directory.EnumerateFiles(gameData).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        var settingsFile = Path.Combine(data, "Settings.json");
        // Settings.json must already exist from the earlier launches; reading it throws otherwise.
        var settings = JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject();
        // Replaces the one entry, whether or not it was there, and keeps the other settings as
        // they are.
        settings[ReducedMotion.SettingsKey] = new JsonObject { ["int"] = 1 };
        File.WriteAllText(settingsFile, settings.ToJsonString());
        // Each shot is a launch of its own that lasts exactly as many frames as the one wanted.
        // ToArray runs both launches here, in order.
        var shots = new[] { firstFrame, 60 }.Select(frame =>
        {
            var file = Path.Combine(temp, $"frame-{frame}.png");
            Launch.Run(program, [.. GameArgs(frame, data), "--screenshot", file], sound);
            return Png.Decode(File.ReadAllBytes(file));
        }).ToArray();
        // Sizes that differ count as every pixel of the first shot differing, which fails the
        // figure and keeps the loop below from comparing unrelated positions.
        if (shots[0].Width != shots[1].Width || shots[0].Height != shots[1].Height) return shots[0].Width * shots[0].Height;
        var differ = 0;
        // Four bytes make a pixel, and it counts once however many of its channels differ: 540×960
        // is 518,400 pixels in 2,073,600 bytes.
        for (var i = 0; i < shots[0].Rgba.Length; i += 4)
            if (shots[0].Rgba.AsSpan(i, 4).SequenceCompareTo(shots[1].Rgba.AsSpan(i, 4)) != 0) differ++;
        return differ;
    }

    /// <summary>
    /// The variable wins only if it is set, not empty and names an existing file. The fallback is
    /// not checked here, so a missing build shows only when it is launched.
    /// </summary>
    private static string Program(string variable, string fallback) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } published && File.Exists(published) ? published : fallback;
}
