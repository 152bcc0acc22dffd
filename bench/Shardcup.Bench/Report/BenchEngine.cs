/*
 * Boots the game for measuring and steps it by hand. Game gives each engine its own new data
 * directory, a seed and a set date, so saves from an earlier run cannot change the starting state.
 * The caller disposes the engine.
 */
using Shardcup.Desktop;
using Shardcup.Platform;

namespace Shardcup.Bench.Report;

/// <summary>Engines for measuring: the real game booted headless, or a bare engine with the game's systems.</summary>
public static class BenchEngine
{
    public static string ContentDir => EngineOptions.DefaultContentDirectory();

    public static string TempDir() => Directory.CreateTempSubdirectory("shardcup-bench-").FullName;

    public static Engine Game(IBackend? backend = null, int seed = 1)
    {
        var engine = GameHost.Create(new EngineOptions { DataDirectory = TempDir(), ContentDirectory = ContentDir, LogToFile = false, Seed = seed, Now = new DateTime(2026, 3, 10, 8, 0, 0) }, backend ?? new HeadlessBackend());
        GameHost.Start(engine);
        return engine;
    }

    public static void Step(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++) engine.Step(HeadlessBackend.FrameSeconds);
    }
}
