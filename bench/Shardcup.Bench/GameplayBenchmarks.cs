using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Shardcup.Bench.Report;
using Shardcup.Desktop;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Bench;

/// <summary>
/// The table in play: a bowl's flight step must not allocate, and a level whose five bowls all break at top
/// speed into fifteen chips at once must still run its frame well inside a 60 Hz budget.
/// </summary>
public static class GameplayBenchmarks
{
    private const int Cells = 5;
    private const int Chips = 15;
    private const int FlightSteps = 1000;
    private const int WarmRounds = 6;
    private const int FrameWarmups = 2;

    public static IEnumerable<Figure> Run()
    {
        var content = FiveCellContent();
        try
        {
            using var engine = Level(content);
            var figures = new List<Figure>();
            figures.AddRange(FlightAllocation(engine));
            figures.AddRange(BreakingFrames(engine));
            return figures;
        }
        finally
        {
            try { Directory.Delete(content, recursive: true); } catch (IOException) { }
        }
    }

    private static IEnumerable<Figure> FlightAllocation(Engine engine)
    {
        var level = SceneTargets.Level(engine)!;
        var bowls = VisibleBowls(engine);
        // a table without end, so the bowls fly for every one of the steps
        var (limit, damp) = (level.Limit, level.SpeedDamp);
        level.Limit = new MyRect(-1e6f, 1e6f, 1e6f, -1e6f);
        level.SpeedDamp = 0;
        foreach (var bowl in bowls)
        {
            bowl.maxLength = 1e7f;
            bowl.fallTime = 1e6f;
            bowl.speed = bowl.initialSpeed = level.MaxSpeed;
            bowl.dir = Vector2.UnitY;
            bowl.state = BlowState.Fly;
            // as a throw leaves them: no press shape, no highlight
            bowl.GetComponent<Collider2D>()!.Enabled = false;
            bowl.lightAnima?.Kill();
        }
        void Steps()
        {
            for (var i = 0; i < FlightSteps; i++)
                foreach (var bowl in bowls) bowl.FixedUpdate();
        }
        var stepBytes = Measure.AllocatedBytes(Steps);
        // the same flight as the engine runs it: one fixed step a frame, with physics, drawing and the rest. The
        // warm-up spans the room's first crossfade (its second voice tracked and started for the first time, the
        // lists that hold them grown once), so the frames measured are the steady flight, crossfades included.
        var frameBytes = Measure.AllocatedBytes(() =>
        {
            for (var i = 0; i < FlightSteps; i++) engine.Step(engine.Time.FixedDeltaTime);
        }, warmup: FrameWarmups);
        var stillFlying = bowls.Count(b => b.state == BlowState.Fly);
        (level.Limit, level.SpeedDamp) = (limit, damp);
        foreach (var bowl in bowls) EngineObject.Destroy(bowl.GameObject);
        Step(engine, 1);
        return
        [
            new Figure($"{Cells} flying bowls: bytes allocated by their flight step over {FlightSteps:N0} fixed steps", stepBytes, "B", "0", stepBytes == 0),
            new Figure($"{Cells} flying bowls: bytes allocated by {FlightSteps:N0} whole engine frames of one fixed step", frameBytes, "B", "0", frameBytes == 0,
                Note: $"{stillFlying} of {Cells} still flying at the end; measured after {FrameWarmups * FlightSteps:N0} frames of the same flight (the room's first crossfade falls in them, the next in the frames measured); headless, so the game's silent sound device"),
        ];
    }

    private static IEnumerable<Figure> BreakingFrames(Engine engine)
    {
        var level = SceneTargets.Level(engine)!;
        GameTools.PlayerVit = 100_000;
        NewRound(engine);
        var idle = FrameTimes(engine, 600);

        var breaking = new List<double>();
        var withEffects = new List<double>();
        var firstBare = new List<double>();
        var firstFx = new List<double>();
        var fractures = new List<double>();
        var dynamicBodies = 0;
        var effectsOn = false;
        // warm rounds first, measured like the rest and then dropped, so the break path runs as a session long in
        // play runs it rather than as freshly compiled code; the pauses give the runtime time to recompile it.
        // Rounds with and without the break's effects take turns, so both meet the same machine.
        for (var round = 0; round < 2 * (WarmRounds + 5); round++)
        {
            if (round == 2 * WarmRounds)
            {
                (breaking, withEffects, fractures) = (new List<double>(), new List<double>(), new List<double>());
                (firstBare, firstFx) = (new List<double>(), new List<double>());
            }
            if (round < 2 * WarmRounds) Thread.Sleep(75);
            effectsOn = round % 2 == 1;
            Effects(level, effectsOn);
            for (var group = 0; group < 3; group++)
            {
                foreach (var bowl in VisibleBowls(engine)) fractures.Add(BreakAtTopSpeed(bowl, level, effectsOn));
                dynamicBodies = Math.Max(dynamicBodies, DynamicBodies(engine));
                var frames = FrameTimes(engine, 60); // the chips fly apart and settle; they fade from 1.5 s
                (effectsOn ? withEffects : breaking).AddRange(frames);
                (effectsOn ? firstFx : firstBare).Add(frames[0]);
                Step(engine, 75);                          // gone after 2 s
                level.RestGame();
                Step(engine, 2);
            }
            NewRound(engine);
        }
        var idleMs = Median(idle);
        var breakMs = Median(breaking);
        var effectsMs = Median(withEffects);
        var worstMs = Median(firstFx);
        var worstBare = Median(firstBare);
        var slowestMs = withEffects.Max();
        var fractureMs = Median(fractures);
        return
        [
            new Figure($"fracturing one bowl picture into {Chips} chips with their bodies", fractureMs, "ms", "< 0.5", fractureMs < 0.5,
                Note: $"median of {fractures.Count} breaks of the table's own bowls; the first traces the picture's outline, the rest reuse it"),
            new Figure("idle level frame (5 bowls waiting)", idleMs, "ms", "(reported)", true),
            new Figure($"level frame while {Cells} bowls break at top speed into {Chips} chips each", breakMs, "ms", "< 2", breakMs < 2, idleMs, breakMs / idleMs,
                Note: $"{dynamicBodies} dynamic bodies; median of {breaking.Count} frames over 15 breaks; headless, so update, physics and the draw list but no drawing"),
            new Figure($"the same with every break effect (flash, dust, crumbs, sparkles, shake, rim, clinks)", effectsMs, "ms", "< 2", effectsMs < 2, breakMs, effectsMs / breakMs,
                Note: $"median of {withEffects.Count} frames, rounds with and without effects taking turns; reference: the same frames without the effects"),
            new Figure("worst level frame: the frame of the five breaks at top speed, with every effect", worstMs, "ms", "≤ 2", worstMs <= 2, worstBare, worstMs / worstBare,
                Note: $"the first frame after the five breaks (chips' first contacts, the bursts, the rim); median of {firstFx.Count} such frames; reference: the same frames without the effects"),
            new Figure("slowest single frame of those rounds, with every effect", slowestMs, "ms", "(reported)", true,
                Note: "includes collections and the machine's other work; for the record only"),
            new Figure("growth: engine work per live chip", (breakMs - idleMs) / dynamicBodies * 1000, "µs", "(reported)", true,
                Note: $"(breaking frame − idle frame) ÷ {dynamicBodies} chips with their bodies, from the two medians above"),
        ];
    }

    /// <summary>The end of a flight at the top speed, with the chip count pinned at its largest; returns the fracture's own time in ms.</summary>
    private static double BreakAtTopSpeed(GameBowl bowl, Game level, bool effects)
    {
        // where a throw at the top speed ends: against the far line
        var p = new Vector3(bowl.Transform.Position.X, level.Limit.Top - 1f, 0);
        bowl.Transform.Position = p;
        bowl.state = BlowState.None;
        EngineObject.DestroyImmediate(bowl.GetComponent<MotionInterpolator>());
        EngineObject.DestroyImmediate(bowl.GetComponent<MotionInterpolatorUpdater>());
        bowl.GetComponent<Rigidbody2D>()!.BodyType = BodyType.Dynamic;
        bowl.GetComponent<SplitForce>()!.ForcePerSolidPixel = level.GetCurSolidForce(level.MaxSpeed);
        var fracturer = bowl.GetComponent<Fracturer>()!;
        fracturer.MaxFracturePoints = Chips;
        var watch = Stopwatch.StartNew();
        var chips = fracturer.Fracture();
        var ms = watch.Elapsed.TotalMilliseconds;
        if (effects)
        {
            Vibration.Play(VibrationPattern.Peek, level.ShakeStrength(level.MaxSpeed));
            level.Impact(bowl, new Vector2(p.X, p.Y), level.MaxSpeed, chips);
        }
        level.ClearChips(1.5f);
        return ms;
    }

    /// <summary>The break's effects on or off: off, no particles, no rim for the chips to meet, no clinks listening.</summary>
    private static void Effects(Game level, bool on)
    {
        level.breakEffects?.GameObject.SetActive(on);
        if (level.Transform.Find("TableRim") is { } rim) rim.GameObject.SetActive(on);
    }

    private static void NewRound(Engine engine)
    {
        GameBowl.ThrowCount = GameBowl.BowlCount;
        SceneTargets.Level(engine)!.RestGame();
        Step(engine, 3);
    }

    private static List<GameBowl> VisibleBowls(Engine engine) =>
        Enumerable.Range(0, Cells).Select(c => SceneTargets.TableBowl(engine, c)).OfType<GameBowl>().ToList();

    private static int DynamicBodies(Engine engine)
    {
        var bodies = new List<Rigidbody2D>();
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects()) root.GetComponentsInChildren(bodies);
        return bodies.Count(b => b.BodyType == BodyType.Dynamic);
    }

    private static List<double> FrameTimes(Engine engine, int frames)
    {
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            engine.Step(HeadlessBackend.FrameSeconds);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static void Step(Engine engine, int frames) => BenchEngine.Step(engine, frames);

    /// <summary>The game at its level scene, with the privacy notice answered and the guidance done.</summary>
    private static Engine Level(string content)
    {
        var data = BenchEngine.TempDir();
        File.WriteAllText(Path.Combine(data, "Settings.json"), """{ "PrivacyInfo": { "int": 0 }, "IsGuidance": { "int": 1 } }""");
        var engine = GameHost.Create(new EngineOptions { DataDirectory = data, ContentDirectory = content, LogToFile = false, Seed = 1, Now = new DateTime(2026, 3, 10, 8, 0, 0) }, new HeadlessBackend());
        GameHost.Start(engine);
        Step(engine, 3);
        SceneManager.Instance!.LoadSceneAdditive("LevelScene");
        Step(engine, 10);
        if (VisibleBowls(engine).Count != Cells) throw new InvalidOperationException("the five-cell table did not come up");
        return engine;
    }

    /// <summary>A copy of the shipped content whose table has five cells in a row.</summary>
    private static string FiveCellContent()
    {
        var from = BenchEngine.ContentDir;
        var to = BenchEngine.TempDir();
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var deskFile = Path.Combine(to, "objects", "Desk.obj.json");
        var desk = JsonNode.Parse(File.ReadAllText(deskFile))!.AsObject();
        var children = desk["children"]!.AsArray();
        var y = children.First(c => (string?)c!["name"] == "Grid0")!["transform"]!["position"]![1]!.GetValue<double>();
        foreach (var old in children.Where(c => ((string?)c!["name"])!.StartsWith("Grid", StringComparison.Ordinal)).ToList()) children.Remove(old);
        var grids = new JsonArray();
        for (var i = 0; i < Cells; i++)
        {
            children.Add(new JsonObject { ["name"] = $"Grid{i}", ["transform"] = new JsonObject { ["position"] = new JsonArray(-3.8 + 1.9 * i, y) } });
            grids.Add(new JsonObject { ["ref"] = $"Desk/Grid{i}" });
        }
        desk["components"]![0]!["fields"]!["grids"] = grids;
        File.WriteAllText(deskFile, desk.ToJsonString());
        return to;
    }
}
