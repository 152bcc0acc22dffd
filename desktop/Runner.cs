using Shardcup.Platform;

namespace Shardcup.Desktop;

/// <summary>One run of the game: boot, frames (with an optional script), the quit path, the state dump.</summary>
public static class Runner
{
    public static int Run(RunOptions options, InputScript? script)
    {
        var backend = CreateBackend(options);
        using var engine = GameHost.Create(GameHost.EngineOptionsFor(options), backend);
        engine.Log.EchoToConsole = false;
        var exitCode = 0;
        try
        {
            if (!GameHost.Start(engine)) return 1;
            var player = script is null ? null : new ScriptPlayer(script, new SceneTargets(engine))
            {
                WriteState = file => StateDump.Write(engine, file),
            };
            var frames = options.Frames ?? (options.Headless && player is not null ? player.LastFrame : null);
            var frame = 0;
            if (backend is HeadlessBackend headless && player is not null)
                headless.BeforeFrame = e => player.BeforeFrame(e, frame + 1);
            MainLoop.Run(engine, frames, (e, n) =>
            {
                frame = n;
                player?.AfterFrame(n);
            });
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"Shardcup: {e.Message}");
            engine.Quit();
            exitCode = e.ExitCode;
        }
        finally
        {
            if (options.StateOut is { } stateOut) StateDump.Write(engine, stateOut);
        }
        return exitCode;
    }

    private static IBackend CreateBackend(RunOptions options) => new HeadlessBackend();
}
