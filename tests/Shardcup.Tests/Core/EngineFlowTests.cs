/*
 * Checks which engine the static views reach and where in a frame the engine's systems do their
 * work. The first tests build engines in one flow, on two threads, or on one thread for use on
 * another, and look at Engine.Current, Settings and Log from there. The last two cover frame
 * order: one draws a single frame with a moving body and a tween, the other compares
 * FrameOrder.Places with the phase methods that the systems implement. An engine stays current in
 * its flow until it is disposed, so a test has to dispose one before it builds the next.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Shardcup.Tests.Fracture;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

/// <summary>Which engine code sees, on which thread, and where in the frame its systems run.</summary>
public class EngineFlowTests
{
    [Fact]
    public void A_second_engine_in_the_same_flow_fails_and_the_first_stays_current()
    {
        using var first = new TestEngine();
        var e = Assert.Throws<InvalidOperationException>(() => new TestEngine());
        Assert.Contains("dispose it", e.Message);
        Assert.Same(first.Engine, Engine.Current);

        first.Engine.Dispose();
        Assert.False(Engine.HasCurrent);
        using var second = new TestEngine();
        Assert.Same(second.Engine, Engine.Current);
    }

    [Fact]
    public void What_the_engine_meets_while_it_is_built_goes_to_its_own_log()
    {
        var data = TestTemp.NewDir("shardcup-data-");
        // Written before the engine exists, so the bad JSON is met inside the constructor, and the
        // message must already be in that engine's log.
        File.WriteAllText(Path.Combine(data, "Settings.json"), "{ not json");
        using var engine = new Engine(new EngineOptions { DataDirectory = data, ContentDirectory = data, LogToFile = false }, new HeadlessBackend());
        Assert.Contains(engine.Log.Recent, l => l.Contains("Settings.json", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Engines_on_two_threads_each_see_their_own_also_in_the_work_they_start()
    {
        // Two meeting points for the two runs: the first makes sure both engines exist before any
        // worker starts, the second that both workers have logged before either log is checked.
        using var go = new Barrier(2);
        string Run(string name)
        {
            using var run = new TestEngine();
            Settings.SetString("who", name);
            go.SignalAndWait(); // both engines exist at once from here
            // The work moves to a pool thread, where Log and Settings must still lead to the
            // engine of the flow that started it.
            var fromWorker = Task.Run(() =>
            {
                Log.Info("worker of " + name);
                return Settings.GetString("who", "");
            }).GetAwaiter().GetResult();
            go.SignalAndWait();
            Assert.Contains("worker of " + name, run.LogLines);
            // Looks for the other run's line. Without the second meeting point it might not have
            // been written yet, and a mix-up would go unseen.
            Assert.DoesNotContain(run.LogLines, l => l.StartsWith("worker of", StringComparison.Ordinal) && l != "worker of " + name);
            return fromWorker;
        }
        // LongRunning asks for a thread outside the pool, as both runs block at the barrier and
        // again while they wait for their worker.
        var a = Task.Factory.StartNew(() => Run("a"), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("b"), TaskCreationOptions.LongRunning);
        Assert.Equal(["a", "b"], await Task.WhenAll(a, b));
    }

    [Fact]
    public async Task An_engine_built_on_another_thread_runs_here_once_made_current()
    {
        var engine = await Task.Run(() => new TestEngine());
        try
        {
            Assert.False(Engine.HasCurrent); // it was current only where it was built
            engine.Engine.MakeCurrent();
            Assert.Same(engine.Engine, Engine.Current);
        }
        finally { engine.Dispose(); }
        Assert.False(Engine.HasCurrent);
        // Disposal is final: the engine cannot be made current again.
        Assert.Throws<ObjectDisposedException>(() => engine.Engine.MakeCurrent());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_system_meets_the_frame_where_drawing_needs_it_whatever_order_it_was_installed_in(bool backwards)
    {
        using var rig = new TestEngine();
        Action[] installs =
        [
            () => AssetCatalogue.Install(rig.Engine), () => PhysicsSystem.Install(rig.Engine), () => PointerRouter.Install(rig.Engine),
            () => TweenRunner.Install(rig.Engine), () => RenderSystem.Install(rig.Engine), () => VibrationShake.Install(rig.Engine),
            () => CameraPunch.Install(rig.Engine), () => AudioSystem.Install(rig.Engine, new NullAudioDevice()), () => MotionSmoothing.Install(rig.Engine),
        ];
        // Both orders must give the same picture, so the place in the frame cannot come from the
        // order of installation.
        foreach (var install in backwards ? installs.Reverse() : installs) install();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var sprite = BowlPicture.Make();
        var crate = new GameObject("Crate");
        crate.AddComponent<SpriteRenderer>().Sprite = sprite;
        var body = crate.AddComponent<Rigidbody2D>();
        // No gravity, so the body moves along x at a steady 30 units a second.
        body.GravityScale = 0;
        body.Velocity = new Vector2(30, 0);
        crate.AddComponent<MotionInterpolator>();
        crate.AddComponent<MotionInterpolatorUpdater>();
        var label = new GameObject("Label");
        label.AddComponent<SpriteRenderer>().Sprite = BowlPicture.Make();
        label.Transform.Position = new Vector3(0, 3, 0);
        // Lasts 0.01 s, less than the frame stepped below, so the tween reaches its end at x = -2
        // within that frame.
        Tweens.To(() => label.Transform.Position, v => label.Transform.Position = v, new Vector3(-2, 3, 0), 0.01f);

        // Half a fixed step is left over, so the drawn pose lies halfway between the last two.
        // With a fixed step of 0.02 s the body would move 0.6 and be drawn at 0.3.
        rig.Engine.Step(1.5f * rig.Engine.Time.FixedDeltaTime); // one fixed step and half of the next

        // Finds the draw item by its texture and turns its place on screen back into a world x.
        // Single throws on no match or several, so the two sprites must not share a texture.
        float DrawnX(Sprite s) => rig.Engine.Services.Get<RenderSystem>().List.Items.ToArray()
            .Where(i => i.Texture == s.Texture).Select(i => camera.ScreenToWorldPoint(new Vector3((i.P0 + i.P2) / 2, 0)).X).Single();
        // physics moved the body before its pose was recorded, the in-between pose was drawn, then the true one came back
        var moved = crate.Transform.Position.X;
        Assert.True(moved > 0.1f, $"moved {moved}");
        Assert.Equal(moved / 2, DrawnX(sprite), 1e-3f);
        // a tween that ends within the frame is drawn where it ends
        Assert.Equal(-2f, DrawnX(label.GetComponent<SpriteRenderer>()!.Sprite!), 1e-3f);
    }

    [Fact]
    public void A_system_does_its_work_in_each_phase_it_is_listed_in_and_an_unlisted_one_is_refused()
    {
        var phaseOf = new Dictionary<string, FramePhase>
        {
            [nameof(IEngineSystem.AfterFixedStep)] = FramePhase.AfterFixedStep,
            [nameof(IEngineSystem.BeforeUpdate)] = FramePhase.BeforeUpdate,
            [nameof(IEngineSystem.EndOfFrame)] = FramePhase.EndOfFrame,
        };
        foreach (var system in FrameOrder.Places.Select(p => p.System).Distinct())
        {
            var map = system.GetInterfaceMap(typeof(IEngineSystem));
            // A phase method that the system leaves to the interface's default body has the
            // interface as its declaring type and drops out here. An explicit implementation
            // carries the interface's name as a prefix, hence the part after the last dot.
            var implemented = map.TargetMethods.Where(m => m.DeclaringType == system).Select(m => phaseOf[m.Name.Split('.')[^1]]).Order();
            // Works both ways: a listed phase without a method fails, and so does a method whose
            // phase is not listed.
            Assert.Equal(FrameOrder.Places.Where(p => p.System == system).Select(p => p.Phase).Order(), implemented);
        }

        using var rig = new TestEngine();
        var stray = Assert.Throws<InvalidOperationException>(() => rig.Engine.AddSystem(new Unlisted()));
        Assert.Contains(nameof(FrameOrder), stray.Message);
        // The refusal comes before anything is added, so no phase holds the stray system.
        Assert.All(Enum.GetValues<FramePhase>(), p => Assert.Empty(rig.Engine.SystemsIn(p)));
    }

    /// <summary>
    /// Needs no members because the interface gives its methods default bodies. It must stay out of
    /// FrameOrder for the refusal to be tested.
    /// </summary>
    private sealed class Unlisted : IEngineSystem;
}
