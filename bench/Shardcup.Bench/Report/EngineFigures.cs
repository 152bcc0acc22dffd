/*
 * Measures what the running game allocates per frame once 200 sprites have joined its active
 * scene; the target is met only at exactly zero bytes.
 */
using System.Numerics;
using Shardcup.Platform;

namespace Shardcup.Bench.Report;

/// <summary>The frame loop itself: a steady scene must not allocate.</summary>
public static class EngineFigures
{
    public static IEnumerable<Figure> Run()
    {
        using var engine = BenchEngine.Game();
        BenchEngine.Step(engine, 120); // the main screen settles
        var scene = engine.World.ActiveScene!;
        var atlas = AssetCatalogue.Current.LoadAssetAsync<Sprite>("Level.atlas[I_swj_tw]").WaitForCompletion()!;
        for (var i = 0; i < 200; i++)
        {
            var obj = new GameObject("Sprite" + i, scene: scene);
            // Ten columns by twenty rows: sprite 37 lands at x = 2, y = -7.
            obj.Transform.LocalPosition = new Vector3(i % 10 - 5, i / 10 - 10, 0);
            obj.AddComponent<SpriteRenderer>().Sprite = atlas;
        }
        BenchEngine.Step(engine, 60);
        // The 60 frames above are the warm-up, so the helper's own, another 600 frames, is
        // switched off.
        var bytes = Measure.AllocatedBytes(() => BenchEngine.Step(engine, 600), warmup: 0);
        return [new Figure("steady scene (main screen + 200 sprites), bytes allocated over 600 frames", bytes, "B", "0", bytes == 0)];
    }
}
