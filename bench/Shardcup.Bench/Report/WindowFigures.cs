/*
 * Times the engine drawing many sprites of one atlas against a bare raylib loop drawing as many,
 * both in a real window. Run alternates the two and compares their medians. EngineFrame builds a
 * new window, engine and scene on each call and returns the mean time of a frame, using the atlas
 * and sprite layout of RaylibBareBench so that both loops have the same work.
 */
using System.Diagnostics;
using System.Numerics;
using Shardcup.Platform;
using Shardcup.RaylibBackend;

namespace Shardcup.Bench.Report;

/// <summary>Figures that need the real window (a virtual screen does): drawing cost against bare raylib.</summary>
public static class WindowFigures
{
    /// <summary>
    /// Shared by both loops; the ratio means something only while they agree.
    /// </summary>
    private const int Sprites = 2000, Frames = 300, Width = 540, Height = 960;

    public static IEnumerable<Figure> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [new Figure("2,000 sprites of one atlas: engine frame vs bare raylib", double.NaN, "ms", "ratio ≤ 1.3", false, Note: "no display; run under ./bench.sh (virtual screen)")];

        // software GL is noisy: alternate the two loops and take the medians of three rounds each
        var bares = new List<double>();
        // Holds the engine's means, in the same round order as the bare ones.
        var ourss = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            bares.Add(RaylibBareBench.MeanFrame(Width, Height, Sprites, Frames).TotalMilliseconds);
            ourss.Add(EngineFrame());
        }
        // Index 1 of three sorted values is the median, so a change in the number of rounds must
        // change this index too.
        var bare = bares.Order().ElementAt(1);
        var ours = ourss.Order().ElementAt(1);
        var ratio = ours / bare;
        return [new Figure("2,000 sprites of one atlas: engine frame (update + draw)", ours, "ms", "ratio ≤ 1.3", ratio <= 1.3, bare, ratio,
            "software GL under a virtual screen; both loops unthrottled, same window size, same run")];
    }

    private static double EngineFrame()
    {
        using var backend = new RaylibBackend.RaylibBackend(new RaylibOptions { WindowSize = (Width, Height), VSync = false });
        // Declared after the backend, so it is disposed before it.
        using var engine = new Engine(new EngineOptions { DataDirectory = BenchEngine.TempDir(), ContentDirectory = BenchEngine.ContentDir, LogToFile = false }, backend);
        AssetCatalogue.Install(engine);
        var render = RenderSystem.Install(engine);
        backend.Start(engine);
        // Together with VSync off this removes the frame cap; otherwise the loop would measure
        // waiting rather than work.
        backend.TargetFrameRate = 0;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        var atlas = RaylibBareBench.MakeAtlas();
        for (var i = 0; i < Sprites; i++)
        {
            var (d, s) = RaylibBareBench.Sprite(i);
            var sprite = new Sprite("cell", atlas, s, new Vector2(0.5f, 0.5f), 100);
            var obj = new GameObject("s" + i);
            // Turns the pixel position of the bare loop into world units, at the same 100 that is
            // given to the sprite: a centre of (640, 960) becomes (1, 0).
            obj.Transform.LocalPosition = new Vector3((d.Center.X - 540) / 100f, (d.Center.Y - 960) / 100f, 0);
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        // Thirty frames outside the stopwatch, so that first-use costs such as compilation do not
        // enter the mean.
        for (var i = 0; i < 30; i++) { backend.PollEvents(engine); engine.Step(1f / 60); backend.Present(render.List); }
        var watch = Stopwatch.StartNew();
        // The whole frame is timed: events, one fixed step of 1/60 s and drawing.
        for (var i = 0; i < Frames; i++) { backend.PollEvents(engine); engine.Step(1f / 60); backend.Present(render.List); }
        return watch.Elapsed.TotalMilliseconds / Frames;
    }
}
