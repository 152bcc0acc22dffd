using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Desktop;

/// <summary>One run of the game: boot, frames (with an optional script), the quit path, the state dump.</summary>
public static class Runner
{
    public static int Run(RunOptions options, InputScript? script)
    {
        // from the first moment there is progress to lose until the quit path has run
        using var signals = new QuitSignals();
        var engineOptions = GameHost.EngineOptionsFor(options);
        // --window sizes this run only: the remembered placement is neither used nor overwritten
        var remember = !options.Headless && options.Window is null;
        var remembered = remember ? WindowMemory.Read(engineOptions.DataDirectory) : default;
        IBackend backend = options.Headless
            ? new HeadlessBackend()
            : new RaylibBackend.RaylibBackend(new RaylibOptions
            {
                WindowSize = options.Window, RememberedPlacement = remembered.Placement, StartFullscreen = remembered.FullScreen,
                IconFile = Path.Combine(engineOptions.ContentDirectory, "icon", "Shardcup.png"),
                FixedFrameTime = script is not null, VSync = script is null,
            });
        var windowMemory = remember ? new WindowMemory() : null;
        var window = backend as RaylibBackend.RaylibBackend;
        using var disposeBackend = backend;
        // the window opens on this thread while the sound device, the engine and the game data are made on another;
        // a player's run (no script, no panel to open, no frame times to keep) steps its first screen there too
        var firstScreenEarly = window is not null && script is null && options.OpenPanel is null && options.FrameTimes is null;
        IAudioDevice? audio = null;
        var creating = Task.Run(() =>
        {
            audio = options.Headless ? null : new RaylibAudioDevice();
            var made = GameHost.Create(engineOptions, backend, audio);
            SetAds(options);
            var early = firstScreenEarly ? FirstScreen.StepUntilWhole(made, window!, options.Frames) : null;
            return (Engine: made, Early: early);
        });
        backend.Open();
        Engine created;
        FirstScreen.Stepped? early;
        try { (created, early) = creating.GetAwaiter().GetResult(); }
        catch
        {
            audio?.Dispose();
            throw;
        }
        using var disposeAudio = audio;
        // the log has the sound libraries' reasons; the terminal gets this one line
        if (audio is { IsAudible: false }) Console.Error.WriteLine("Shardcup: no sound device: the game plays silently");
        using var engine = created;
        // built on the other thread, the engine is current there only: the frames run here
        engine.MakeCurrent();
        signals.Attach(engine);
        var exitCode = 0;
        try
        {
            // the window (and its text measurer) exists before the first scene lays out its texts
            backend.Start(engine);
            if (early is null ? !GameHost.Start(engine) : !early.Started) throw new StartupException(GameHost.StartError);
            var frame = 0;
            var player = script is null ? null : new ScriptPlayer(script, new SceneTargets(engine))
            {
                WriteState = file => StateDump.Write(engine, file),
                TakeScreenshot = backend.CanTakeScreenshots ? file => Screenshot(backend, file) : null,
            };
            if (player is not null) backend.InputFeed = e => player.BeforeFrame(e, frame + 1);
            // a screenshot of a frame the window holds back shows what the window still shows
            if (window is not null && script is not null && script.Commands.Any(c => c is ShotCommand)) window.KeepsShownPicture = true;
            var frames = options.Frames ?? (options.Headless && player is not null ? player.LastFrame : null);
            var firstFrame = new FirstFrameReporter();
            var panelToOpen = options.OpenPanel;
            using var frameTimes = options.FrameTimes is { } timesPath ? new FrameTimesFile(timesPath) : null;
            var firstScreen = new FirstScreen();
            MainLoop.Run(engine, frames, (e, n) =>
            {
                frame = n;
                windowMemory?.Write(e.Settings, backend);
                if (panelToOpen is not null && MainScreenShown())
                {
                    UIManager.Instance.AsyLoadUI(panelToOpen, null, null, null);
                    panelToOpen = null;
                }
                if (window is not null) window.Holding = !firstScreen.Shows(n);
                player?.AfterFrame(n);
                if (backend.CanTakeScreenshots && options.Screenshot is { } shot && n == frames) Screenshot(backend, shot);
            }, startBackend: false, frameTimed: frameTimes is null ? null : frameTimes.Add, framesDone: early?.Frames ?? 0,
                shows: window is null ? null : (_, n) => firstScreen.Shows(n), afterPresent: (_, n) => firstFrame.AfterPresent(n));
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"Shardcup: {e.Message}");
            engine.Quit();
            exitCode = e.ExitCode;
        }
        finally
        {
            signals.QuitDone();
            if (options.StateOut is { } stateOut) StateDump.Write(engine, stateOut);
        }
        return exitCode;
    }

    private static void SetAds(RunOptions options)
    {
        var ads = AdService.Current;
        ads.Mode = options.Ads switch { "none" => AdMode.None, "offline" => AdMode.Offline, _ => AdMode.Ready };
        ads.AutoPlay = options.AdsAuto;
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
