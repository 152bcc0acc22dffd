/*
 * Builds a bare engine with a camera and four emitters, without the game, and measures frames of
 * particle work on it. The pools are filled first, then the same frame function is timed and
 * finally checked for allocations, so both figures describe a full load.
 */
using System.Numerics;
using Shardcup.Platform;

namespace Shardcup.Bench.Report;

/// <summary>The particle system alone: two thousand live particles stepped and put in the draw list each frame.</summary>
public static class ParticleFigures
{
    private const int Emitters = 4;
    private const int PerEmitter = 500;
    private const float Frame = 1f / 60f;

    public static IEnumerable<Figure> Run()
    {
        var dir = BenchEngine.TempDir();
        using var engine = new Engine(new EngineOptions { DataDirectory = dir, ContentDirectory = dir, LogToFile = false }, new HeadlessBackend());
        var render = RenderSystem.Install(engine);
        engine.World.CreateScene("Particles");
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var emitters = new ParticleEmitter[Emitters];
        for (var i = 0; i < Emitters; i++)
        {
            var e = new GameObject("Fx" + i).AddComponent<ParticleEmitter>();
            e.MaxParticles = PerEmitter;
            // born faster than they die, so every pool stays full and recycles its oldest
            e.Rate = 900;
            // Even at the shortest life, 900 births a second × 0.6 s would keep 540 alive, above
            // the 500 a pool holds. Lowering the rate or this value can leave the pools partly
            // empty.
            e.LifetimeMin = 0.6f;
            e.LifetimeMax = 1.4f;
            e.SpeedMin = 1;
            e.SpeedMax = 6;
            e.Drag = 2;
            e.Gravity = new Vector2(0, -3);
            e.SpinMin = -360;
            e.SpinMax = 360;
            e.Shape = (ParticleShape)(i % 3);
            e.Blend = i % 2 == 0 ? ParticleBlend.Additive : ParticleBlend.Alpha;
            e.Stretch = 0.04f;
            e.Play();
            emitters[i] = e;
        }
        // Steps the emitters and rebuilds the draw list directly instead of through engine.Step,
        // so no other engine work enters the time.
        void OneFrame()
        {
            for (var i = 0; i < emitters.Length; i++) emitters[i].Step(Frame);
            render.Rebuild();
        }
        // Four seconds of frames: at 15 births each, a pool of 500 is full after about 34.
        for (var i = 0; i < 240; i++) OneFrame();
        // Divides the frame time below: 0.2 ms over 2,000 particles is 0.1 µs each.
        var live = emitters.Sum(e => e.LiveCount);
        var ms = Measure.MedianMs(OneFrame, samples: 1200, warmup: 120);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytes = Measure.AllocatedBytes(() => { for (var i = 0; i < 600; i++) OneFrame(); });
        // A failed clean-up must not cost the figures already measured.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return
        [
            new Figure($"{live:N0} live particles: update + draw list, per frame", ms, "ms", "≤ 0.3", ms <= 0.3,
                Note: $"{Emitters} emitters of {PerEmitter} (full, recycling their oldest), every shape and both blends; median of 1,200 frames, headless"),
            new Figure($"{live:N0} live particles: bytes allocated over 600 warm frames", bytes, "B", "0", bytes == 0),
            new Figure("growth: engine work per live particle", ms / live * 1000, "µs", "(reported)", true,
                Note: $"the {live:N0}-particle frame above, per particle (an emptier frame costs next to nothing)"),
        ];
    }
}
