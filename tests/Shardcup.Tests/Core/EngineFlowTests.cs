using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

/// <summary>Which engine code sees, on which thread, and the order the frame's systems run in.</summary>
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
        File.WriteAllText(Path.Combine(data, "Settings.json"), "{ not json");
        using var engine = new Engine(new EngineOptions { DataDirectory = data, ContentDirectory = data, LogToFile = false }, new HeadlessBackend());
        Assert.Contains(engine.Log.Recent, l => l.Contains("Settings.json", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Engines_on_two_threads_each_see_their_own_also_in_the_work_they_start()
    {
        using var go = new Barrier(2);
        string Run(string name)
        {
            using var run = new TestEngine();
            Settings.SetString("who", name);
            go.SignalAndWait(); // both engines exist at once from here
            var fromWorker = Task.Run(() =>
            {
                Log.Info("worker of " + name);
                return Settings.GetString("who", "");
            }).GetAwaiter().GetResult();
            go.SignalAndWait();
            Assert.Contains("worker of " + name, run.LogLines);
            Assert.DoesNotContain(run.LogLines, l => l.StartsWith("worker of", StringComparison.Ordinal) && l != "worker of " + name);
            return fromWorker;
        }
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
        Assert.Throws<ObjectDisposedException>(() => engine.Engine.MakeCurrent());
    }

    [Fact]
    public void The_frame_runs_its_systems_in_the_listed_order_whatever_order_they_were_installed_in()
    {
        Assert.Equal(
            ["AssetCatalogue", "TweenRunner", "PhysicsSystem", "PointerRouter", "RenderSystem", "VibrationShake", "CameraPunch", "AudioSystem", "MotionSmoothing"],
            FrameOrder.Systems.Select(t => t.Name));

        using (var game = new GameRun())
            Assert.Equal(FrameOrder.Systems.Take(8), game.Engine.Systems.Select(s => s.GetType()));

        // a rig that installs a few, backwards, runs them as the game does
        using var rig = new TestEngine();
        AudioSystem.Install(rig.Engine, new NullAudioDevice());
        RenderSystem.Install(rig.Engine);
        TweenRunner.Install(rig.Engine);
        Assert.Equal([typeof(TweenRunner), typeof(RenderSystem), typeof(AudioSystem)], rig.Engine.Systems.Select(s => s.GetType()));

        var stray = Assert.Throws<InvalidOperationException>(() => rig.Engine.AddSystem(new Unlisted()));
        Assert.Contains(nameof(FrameOrder), stray.Message);
    }

    private sealed class Unlisted : IEngineSystem;
}
