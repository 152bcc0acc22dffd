using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shardcup.Platform;

namespace Shardcup.Bench;

/// <summary>
/// Every thrown bowl breaks in one fixed step, so the fracture must fit well inside a frame. The outline is
/// traced once per picture and cached; the bowl benchmark measures the warm path the game takes.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FractureBenchmarks
{
    private Engine engine = null!;
    private Sprite sprite = null!;
    private string dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "shardcup-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine(new EngineOptions { DataDirectory = dataDirectory, ContentDirectory = dataDirectory, LogToFile = false, Seed = 3 }, new HeadlessBackend());
        PhysicsSystem.Install(engine);
        sprite = MakeBowlPicture();
        // warm the outline cache and the copy plans
        BreakOneBowl();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
    }

    /// <summary>A bowl with body, press collider, highlight child and the fracture parts, broken into 15 chips, then cleared away.</summary>
    [Benchmark]
    public int BreakOneBowl()
    {
        var bowl = MakeBowl();
        bowl.GetComponent<Fracturer>()!.Fracture();
        var count = Fracturer.ProducedChips.Count;
        Clear();
        return count;
    }

    /// <summary>The same bowl made and cleared away unbroken: what <see cref="BreakOneBowl"/> spends outside the fracture.</summary>
    [Benchmark(Baseline = true)]
    public int MakeAndClearBowl()
    {
        var bowl = MakeBowl();
        Fracturer.ProducedChips.Add(bowl);
        var count = Fracturer.ProducedChips.Count;
        Clear();
        return count;
    }

    /// <summary>The first break of a new picture traces its outline (200 × 200 pixels).</summary>
    [Benchmark]
    public int TraceOutline() => SpriteOutline.Of(MakeBowlPicture(), 128).Paths.Count;

    private void Clear()
    {
        foreach (var chip in Fracturer.ProducedChips) EngineObject.DestroyImmediate(chip);
        Fracturer.ProducedChips.Clear();
        // a frame of no time: the engine's per-frame lists settle as they do in play
        engine.Step(0f);
    }

    private GameObject MakeBowl()
    {
        var bowl = new GameObject("Bowl");
        bowl.Transform.LocalPosition = new Vector3(1, 6, 0);
        bowl.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0);
        bowl.AddComponent<SpriteRenderer>().Sprite = sprite;
        bowl.AddComponent<CircleCollider2D>().Radius = 0.95f;
        bowl.AddComponent<Rigidbody2D>().BodyType = BodyType.Dynamic;
        bowl.AddComponent<BreakableSprite>();
        bowl.AddComponent<Fracturer>().MaxFracturePoints = 15;
        bowl.AddComponent<SplitForce>().ForcePerSolidPixel = 0.03f;
        var light = new GameObject("Light");
        light.Transform.SetParent(bowl.Transform, worldPositionStays: false);
        light.AddComponent<SpriteRenderer>().Sprite = sprite;
        return bowl;
    }

    private static Sprite MakeBowlPicture()
    {
        const int size = 200;
        const float radius = 95;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 220;
                rgba[i + 3] = (byte)(Math.Clamp(radius - d + 0.5f, 0f, 1f) * 255);
            }
        return new Sprite("Bowl", new Texture("bowl", size, size, rgba), new RectF(0, 0, size, size), new Vector2(0.5f, 0.5f), 100);
    }
}
