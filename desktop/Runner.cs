using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Desktop;

/// <summary>One run of the game: boot, frames (with an optional script), the quit path, the state dump.</summary>
public static class Runner
{
    public static int Run(RunOptions options, InputScript? script)
    {
        RaylibBackend.RaylibBackend? window = options.Headless ? null
            : new RaylibBackend.RaylibBackend(new RaylibOptions { WindowSize = options.Window, FixedFrameTime = script is not null, VSync = script is null });
        IBackend backend = window is null ? new HeadlessBackend() : window;
        using var disposeBackend = backend;
        // the window opens on this thread while the engine and the game data are made on another
        IAudioDevice? audio = options.Headless ? null : new RaylibAudioDevice();
        using var disposeAudio = audio;
        var creating = Task.Run(() => GameHost.Create(GameHost.EngineOptionsFor(options), backend, audio));
        window?.OpenWindow();
        using var engine = creating.GetAwaiter().GetResult();
        // built on the other thread, the engine is current there only: the frames run here
        engine.MakeCurrent();
        var ads = AdService.Current;
        ads.Mode = options.Ads switch { "none" => AdMode.None, "offline" => AdMode.Offline, _ => AdMode.Ready };
        ads.AutoPlay = options.AdsAuto;
        var exitCode = 0;
        try
        {
            // the window (and its text measurer) exists before the first scene lays out its texts
            backend.Start(engine);
            if (!GameHost.Start(engine)) throw new StartupException(GameHost.StartError);
            var frame = 0;
            var player = script is null ? null : new ScriptPlayer(script, new SceneTargets(engine))
            {
                WriteState = file => StateDump.Write(engine, file),
                TakeScreenshot = backend.CanTakeScreenshots ? file => Screenshot(backend, file) : null,
            };
            if (player is not null) backend.InputFeed = e => player.BeforeFrame(e, frame + 1);
            var frames = options.Frames ?? (options.Headless && player is not null ? player.LastFrame : null);
            var firstFrame = new FirstFrameReporter();
            var panelToOpen = options.OpenPanel;
            MainLoop.Run(engine, frames, (e, n) =>
            {
                frame = n;
                firstFrame.AfterFrame(n);
                if (panelToOpen is not null && MainScreenShown())
                {
                    UIManager.Instance.AsyLoadUI(panelToOpen, null, null, null);
                    panelToOpen = null;
                }
                player?.AfterFrame(n);
                if (backend.CanTakeScreenshots && options.Screenshot is { } shot && n == frames) Screenshot(backend, shot);
            }, startBackend: false);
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

    private static bool MainScreenShown() => UIManager.Instance.GetUI("MainPanel") is { } main && main.Alive() && main.ActiveInHierarchy;

    private static void Screenshot(IBackend backend, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            backend.SaveScreenshot(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Shardcup: cannot write screenshot {path}: {e.Message}");
        }
    }
}
