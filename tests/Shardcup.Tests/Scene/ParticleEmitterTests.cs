/*
 * Drives particle emitters by hand and checks how many particles live, how they move, what they
 * draw and what they allocate. The static helper makes an emitter on a new game object without
 * naming the rig, so the rig built by the test class comes first. Most tests then call Play or
 * Emit, advance time with Step in fixed fractions of a second, and read LiveCount and Live(i).
 * Drawing tests rebuild the render list and inspect its items.
 */
using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so no case sees
/// objects or particles left by another.
/// </summary>
public sealed class ParticleEmitterTests : IDisposable
{
    private readonly SceneRig rig = new();

    /// <summary>
    /// The drawing test converts world units to pixels through Camera.Main, which is this camera.
    /// </summary>
    public ParticleEmitterTests() => rig.AddCamera();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// With burst and rate left at zero, an emitter holds only what a test puts in through Emit.
    /// Equal lifetimes make the moment of death exact.
    /// </summary>
    private static ParticleEmitter Emitter(int cap = 256, float lifeMin = 1, float lifeMax = 1, int burst = 0, float rate = 0)
    {
        var e = new GameObject("Fx").AddComponent<ParticleEmitter>();
        e.MaxParticles = cap;
        e.LifetimeMin = lifeMin;
        e.LifetimeMax = lifeMax;
        e.Burst = burst;
        e.Rate = rate;
        return e;
    }

    /// <summary>
    /// Expected counts follow from burst + rate × seconds while nothing dies: 5 + 30 × 1 = 35,
    /// checked as 34 to 36. Once deaths set in, rate × lifetime counts instead: 100 × 0.5 = 50. The
    /// cap cuts both, so a burst of 300 leaves 256. One or two either way allow for particles on
    /// the edge of a step.
    /// </summary>
    public static TheoryData<int, float, float, int, float, int, int> Counts => new()
    {
        // burst, rate/s, lifetime, cap, seconds later, live count at least, at most
        { 10, 0, 1f, 256, 0.5f, 10, 10 },
        { 10, 0, 1f, 256, 1.1f, 0, 0 },
        { 300, 0, 1f, 256, 0.1f, 256, 256 },
        { 0, 60, 10f, 256, 1f, 59, 61 },
        // steady emission balances death: rate × lifetime live at once
        { 0, 100, 0.5f, 256, 2f, 48, 52 },
        { 0, 1000, 1f, 200, 1f, 200, 200 },
        { 5, 30, 10f, 256, 1f, 34, 36 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Bursts_and_steady_emission_give_the_live_count_their_lifetimes_and_cap_allow(int burst, float rate, float life, int cap, float seconds, int least, int most)
    {
        var e = Emitter(cap, life, life, burst, rate);
        e.Play();
        // Rounding before the cast keeps a product just under a whole number from losing a step;
        // 1.1 s gives 66 steps.
        for (var t = 0; t < (int)MathF.Round(seconds * 60); t++) e.Step(1 / 60f);
        Assert.InRange(e.LiveCount, least, most);
    }

    [Theory]
    [InlineData(0.2f, 0.4f)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(1f, 2.5f)]
    public void Every_particle_lives_between_the_shortest_and_the_longest_lifetime(float shortest, float longest)
    {
        // The cap of 500 exceeds the 400 emitted, so nothing is recycled and only age can lower
        // the count.
        var e = Emitter(500, shortest, longest);
        e.Emit(400);
        var step = 1 / 120f;
        var t = 0f;
        // Stops short of the shortest lifetime, with a small margin for the error that adding
        // steps builds up. For 0.05 s it takes five steps, to about 0.042 s, and all 400 must
        // still live.
        while (t + step < shortest - 1e-4f) { e.Step(step); t += step; }
        Assert.Equal(400, e.LiveCount);
        // Goes on until a full step past the longest lifetime, so rounding cannot leave a last
        // particle alive.
        while (t < longest + step) { e.Step(step); t += step; }
        Assert.Equal(0, e.LiveCount);
    }

    [Fact]
    public void A_full_pool_recycles_its_oldest_and_never_grows_over_ten_thousand_bursts()
    {
        // A lifetime of 100 s rules out death by age, so any particle that goes was recycled.
        var e = Emitter(cap: 256, lifeMin: 100, lifeMax: 100);
        // Without speed the particles stay on their side of the origin, and the sign of X tells
        // which emission they belong to.
        e.SpeedMin = e.SpeedMax = 0;
        e.Emit(256, new Vector2(-5, 0));
        // Ages the first burst by one step; without it both bursts would have equal ages and the
        // order check below would fail.
        e.Step(1 / 60f);
        e.Emit(10, new Vector2(5, 0));
        Assert.Equal(256, e.LiveCount);
        var atNew = 0;
        for (var i = 0; i < e.LiveCount; i++) if (e.Live(i).Position.X > 0) atNew++;
        Assert.Equal(10, atNew);
        // the ten oldest went: the survivors of the first burst are the younger ones, older first
        Assert.True(e.Live(0).Age > e.Live(255).Age);

        var f = Emitter(cap: 128, lifeMin: 0.05f, lifeMax: 0.3f);
        for (var burst = 0; burst < 10_000; burst++)
        {
            // Bursts of 1 to 40 with a step only every third time emit far faster than particles
            // die, which holds the pool at its limit.
            f.Emit(1 + burst % 40, new Vector2(burst % 7, 0), 1 + burst % 3);
            if (burst % 3 == 0) f.Step(1 / 60f);
            // At least one is left because each burst emits one or more, and a single step of 1/60
            // s is shorter than the least lifetime of 0.05 s.
            Assert.InRange(f.LiveCount, 1, 128);
        }
        Assert.Equal(128, f.PoolCapacity);
    }

    [Theory]
    [InlineData(0f, 0f, 1.95f, 2.05f)]
    [InlineData(4f, 0f, 0.25f, 0.33f)]
    [InlineData(0f, -8f, 1.95f, 2.05f)]
    public void Drag_slows_and_gravity_pulls_each_emitter_its_own_way(float drag, float gravityY, float speedLeastAfterHalfSecond, float speedMost)
    {
        var e = Emitter(lifeMin: 10, lifeMax: 10);
        // Straight along +X with no spread, so X velocity shows drag alone and Y velocity gravity
        // alone.
        e.Direction = 0;
        e.Spread = 0;
        e.SpeedMin = e.SpeedMax = 2;
        e.Drag = drag;
        e.Gravity = new Vector2(0, gravityY);
        e.Emit(1, Vector2.Zero);
        for (var i = 0; i < 30; i++) e.Step(1 / 60f);
        var v = e.Live(0).Velocity;
        // Drag 4 over half a second leaves about 2 × e^-2 = 0.27 of the starting speed 2; the band
        // leaves room for the error of stepping.
        Assert.InRange(v.X, speedLeastAfterHalfSecond, speedMost);
        Assert.Equal(gravityY * 0.5f, v.Y, 0.05f);
        Assert.True(e.Live(0).Position.X > 0);
    }

    [Fact]
    public void A_harder_emission_throws_particles_further_within_the_cone()
    {
        // Returns the greatest distance from the origin after one half-second step, checking on
        // the way that each particle stayed in the cone.
        float Reach(float strength)
        {
            var e = Emitter(lifeMin: 10, lifeMax: 10);
            e.Direction = 90;
            e.Spread = 60;
            e.SpeedMin = 1;
            e.SpeedMax = 2;
            e.Emit(100, Vector2.Zero, strength);
            e.Step(0.5f);
            var far = 0f;
            for (var i = 0; i < e.LiveCount; i++)
            {
                var p = e.Live(i).Position;
                var angle = MathF.Atan2(p.Y, p.X) * 180 / MathF.PI;
                // A spread of 60 around 90 degrees means 30 to either side, so 60 to 120. Position
                // gives the direction because the particles start at the origin.
                Assert.InRange(angle, 59.9f, 120.1f);
                far = MathF.Max(far, p.Length());
            }
            return far;
        }
        // Double strength should double the reach; 1.8 leaves room for the two runs drawing
        // different speeds between 1 and 2.
        Assert.True(Reach(2) > 1.8f * Reach(1));
    }

    [Fact]
    public void An_emitter_draws_as_one_batch_in_the_sprites_order_with_size_and_colour_over_life()
    {
        SceneRig.AddSprite("under", Vector2.Zero, sortingOrder: 1);
        SceneRig.AddSprite("over", Vector2.Zero, sortingOrder: 3);
        var e = Emitter(lifeMin: 1, lifeMax: 1);
        e.SortingOrder = 2;
        e.Blend = ParticleBlend.Additive;
        e.SpeedMin = e.SpeedMax = 0;
        e.StartSize = 1;
        e.EndSize = 0;
        e.StartColor = new Color(1, 0, 0, 1);
        e.EndColor = new Color(0, 0, 1, 0);
        e.Emit(7, Vector2.Zero);
        // Rebuilding without a step draws the particles at age zero, with their start size and
        // colour.
        rig.Render.Rebuild();

        var items = rig.List.Items;
        Assert.Equal(3, items.Length);
        Assert.Equal("under", items[0].Texture!.Name);
        Assert.Equal(DrawKind.Quads, items[1].Kind);
        Assert.Equal("over", items[2].Texture!.Name);
        Assert.Equal(DrawBlend.Additive, items[1].Blend);
        Assert.Equal(DrawBlend.Alpha, items[0].Blend);
        // Seven particles of four corners each.
        Assert.Equal(28, items[1].VertexCount);
        var ppu = Camera.Main!.PixelsPerUnit;
        var quad = items[1].Vertices!;
        // a square of one world unit at birth, turned however it was born
        Assert.Equal(ppu, Vector2.Distance(quad[0], quad[1]), 0.01f);
        Assert.Equal(ppu, Vector2.Distance(quad[1], quad[2]), 0.01f);
        Assert.Equal(new Color(1, 0, 0, 1), items[1].Colors![0]);

        // 45 steps are 0.75 of the one-second life, so size and red have dropped from 1 to 0.25
        // and blue has risen to 0.75.
        for (var i = 0; i < 45; i++) e.Step(1 / 60f);
        rig.Render.Rebuild();
        var mid = rig.List.Items[1];
        Assert.Equal(ppu * 0.25f, Vector2.Distance(mid.Vertices![0], mid.Vertices[1]), 0.02f * ppu);
        Assert.Equal(0.25f, mid.Colors![0].R, 0.02f);
        Assert.Equal(0.75f, mid.Colors[0].B, 0.02f);
    }

    [Fact]
    public void A_content_file_declares_an_emitter_like_any_component()
    {
        const string asset = """
        { "name": "Sparks", "transform": { "position": [1, 2] },
          "components": [ { "type": "ParticleEmitter", "fields": {
            "MaxParticles": 64, "Burst": 12, "PlayOnStart": true, "LifetimeMin": 0.3, "LifetimeMax": 0.6,
            "SpeedMin": 2, "SpeedMax": 5, "Direction": 90, "Spread": 120, "Drag": 3, "Gravity": [0, -4],
            "StartSize": 0.1, "EndSize": 0.02, "StartColor": "#FFE0A0", "EndColor": "#FF800000",
            "Blend": "Additive", "Shape": "Streak", "Stretch": 0.05, "SortingOrder": 6 } } ] }
        """;
        rig.Dispose(); // one engine at a time: this test needs one over its own content
        using var withContent = new SceneRig(dir => File.WriteAllText(Path.Combine(dir, "Sparks.obj.json"), asset));
        withContent.AddCamera();
        var load = withContent.Catalogue.InstantiateAsync("Sparks.obj");
        withContent.Step(3);
        var e = load.Result!.GetComponent<ParticleEmitter>()!;
        // Three steps are far shorter than the least lifetime of 0.3 s, so the whole burst is
        // still alive.
        Assert.Equal(12, e.LiveCount);
        Assert.Equal(new Vector2(0, -4), e.Gravity);
        Assert.Equal(ParticleShape.Streak, e.Shape);
        Assert.Equal(DrawBlend.Additive, withContent.List.Items[0].Blend);
        Assert.Equal(6, e.SortingOrder);
        Assert.InRange(e.Bounds.Center.Y, 2f, 4f);
    }

    [Fact]
    public void Two_thousand_live_particles_step_and_draw_without_allocating()
    {
        var emitters = new List<ParticleEmitter>();
        for (var k = 0; k < 4; k++)
        {
            // 800 a second living one second on average would need about 800 places, so each pool
            // stays full at 500.
            var e = Emitter(cap: 500, lifeMin: 0.5f, lifeMax: 1.5f, rate: 800);
            e.Shape = (ParticleShape)(k % 3);
            e.Gravity = new Vector2(0, -2);
            e.Drag = 1;
            e.Stretch = 0.05f;
            e.Play();
            emitters.Add(e);
        }
        // Two seconds of warm-up fill the pools and let buffers reach their size before counting
        // starts.
        rig.Step(120);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // This counter only adds up what the thread has allocated, so a collection during the loop
        // cannot hide an allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 300; frame++)
        {
            foreach (var e in emitters) e.Step(1 / 60f);
            rig.Render.Rebuild();
        }
        // Read before the asserts, whose Sum and lambda may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2000, emitters.Sum(e => e.LiveCount));
        Assert.Equal(0, allocated);
    }
}
