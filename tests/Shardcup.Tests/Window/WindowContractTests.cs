/*
 * Runs the game on a headless backend, once with a window placement and once without, and checks
 * that the state dump and WindowMemory both follow the backend. With a placement the dump has a
 * window entry and the settings receive size and position; without one neither appears. Boot
 * builds, starts and steps a fresh engine for each case.
 */
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Window;

/// <summary>The program reads the window's placement through the backend contract alone, whichever backend it built.</summary>
public class WindowContractTests
{
    [Fact]
    public void The_dump_and_the_window_memory_follow_any_backend_that_has_a_window_and_none_without()
    {
        var placed = new HeadlessBackend { Placement = new WindowRect(100, 150, 600, 1000) };
        using (var engine = Boot(placed))
        {
            Assert.Equal("""{"x":100,"y":150,"width":600,"height":1000,"fullScreen":false}""", StateDump.Build(engine)["window"]!.ToJsonString());
            placed.IsFullscreen = true;
            Assert.True((bool)StateDump.Build(engine)["window"]!["fullScreen"]!);

            new WindowMemory().Write(engine.Settings, placed);
            var s = engine.Settings;
            Assert.Equal((600, 1000, 100, 150), (s.GetInt(WindowMemory.WidthKey), s.GetInt(WindowMemory.HeightKey), s.GetInt(WindowMemory.XKey), s.GetInt(WindowMemory.YKey)));
        }

        var bare = new HeadlessBackend();
        using (var engine = Boot(bare))
        {
            Assert.False(StateDump.Build(engine).ContainsKey("window"));
            new WindowMemory().Write(engine.Settings, bare);
            // The fallback of -1 comes back only if the key was not stored, which proves that
            // Write left the settings alone.
            Assert.Equal(-1, engine.Settings.GetInt(WindowMemory.WidthKey, -1));
        }
    }

    private static Engine Boot(IBackend backend)
    {
        // A new data directory per boot keeps the settings written in the first case out of the
        // second.
        var engine = GameHost.Create(new EngineOptions { DataDirectory = TestTemp.NewDir("shardcup-window-contract-"), ContentDirectory = GameRun.ContentDir, LogToFile = false, Language = SystemLanguage.English }, backend);
        Assert.True(GameHost.Start(engine));
        engine.Step(HeadlessBackend.FrameSeconds);
        return engine;
    }
}
