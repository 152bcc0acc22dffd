using Shardcup.Platform;
using Shardcup.Platform.Data;
using Shardcup.Platform.Tweening;
using Varnel.Shardcup.Database;

namespace Shardcup.Desktop;

/// <summary>
/// Brings the game up on an engine: the engine services, the game data, and the start-up scene, whose
/// components then start everything else. The same path serves the window, headless runs and tests.
/// </summary>
public static partial class GameHost
{
    public const string GameName = "Shardcup";
    public const string StartupScene = "Startup.scene";

    public static EngineOptions EngineOptionsFor(RunOptions run) => new()
    {
        DataDirectory = run.DataDir is { } d ? Path.GetFullPath(d) : EngineOptions.DefaultDataDirectory(GameName),
        ContentDirectory = run.ContentDir is { } c ? Path.GetFullPath(c) : EngineOptions.DefaultContentDirectory(),
        Seed = run.Seed ?? Environment.TickCount,
        Now = run.Now,
        Language = run.Language is { } l ? (SystemLanguage)l : null,
        LogFileName = GameName + ".log",
        DesignSize = new System.Numerics.Vector2(1080, 1920),
        // a size asked for on the command line is a window, whatever mode the player saved
        Fullscreen = run.Window is not null ? false : null,
    };

    public const string GameDataAddress = "GameData.data";

    /// <summary>Creates the engine and its services; the start-up scene is loaded by <see cref="Start"/>.</summary>
    public static Engine Create(EngineOptions options, IBackend backend, IAudioDevice? audio = null)
    {
        var content = options.ContentDirectory;
        if (!Directory.Exists(content))
            throw new StartupException(File.Exists(content) ? $"the content folder {content} is a file, not a folder" : $"the content folder {content} does not exist");
        var engine = new Engine(options, backend);
        ComponentTypes.Register(typeof(Varnel.Shardcup.Game.Scenes.BaseScene).Assembly);
        var catalogue = AssetCatalogue.Install(engine);
        // what the first screen shows is decoded meanwhile, on other threads
        var preload = catalogue.StartPreload(AppConfig.Install(engine).GetList("startup.preload"));
        TweenRunner.Install(engine);
        PhysicsSystem.Install(engine);
        PointerRouter.Install(engine);
        RenderSystem.Install(engine);
        VibrationShake.Install(engine);
        CameraPunch.Install(engine);
        Fonts.Install(engine);
        AudioSystem.Install(engine, audio ?? new NullAudioDevice());
        AdService.Install(engine);
        AnalyticsService.Install(engine);

        var database = GameDatabase.Install(engine);
        GameData.Register(database);
        try
        {
            database.LoadAsset(catalogue, GameDataAddress);
            GameData.Check(database);
        }
        catch (Exception e) when (e is ContentException or GameDataException or IOException or UnauthorizedAccessException)
        {
            engine.Dispose();
            throw new StartupException($"the game data {GameDataAddress} in {content} cannot be used: {e.Message}", e);
        }
        // the first screen's clips become the sound device's sounds here too, not in the frame that starts the music
        foreach (var clip in catalogue.FinishPreload(preload)) audio?.Prepare(clip);
        return engine;
    }

    /// <summary>Why the running engine's <see cref="Start"/> failed, for the one line the program prints.</summary>
    [PerRun("")] public static partial string StartError { get; private set; }

    /// <summary>Opens the start-up scene now, so that its components exist before the first frame.</summary>
    public static bool Start(Engine engine)
    {
        var handle = AssetCatalogue.Current.LoadSceneAsync(StartupScene);
        handle.WaitForCompletion();
        if (handle.Status == AsyncStatus.Succeeded) return true;
        Log.Error(StartError = $"The start-up scene could not be opened ({StartupScene} in {engine.Options.ContentDirectory}): {handle.Error}");
        return false;
    }
}
