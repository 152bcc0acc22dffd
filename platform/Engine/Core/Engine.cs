namespace Shardcup.Platform;

/// <summary>
/// One running game: clocks, random numbers, log, settings, content, scenes and the frame loop.
/// One engine is current in each flow of execution (a thread and the tasks it starts, such as atlas
/// decoding); static facades (Time, Log, Settings…) read it, so tests on different threads each see their own.
/// </summary>
public sealed class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> current = new();
    /// <summary>A long hitch owes at most this many fixed steps, so a slow frame never makes the next slower still.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly List<IEngineSystem> afterFixedStep = new(), beforeUpdate = new(), endOfFrame = new();
    private double accumulator;
    private bool quitting;
    private bool disposed;
    private readonly DataFolderLock folderLock;

    public static Engine Current => Live ?? throw new InvalidOperationException("No engine is running");
    public static bool HasCurrent => Live is not null;

    /// <summary>The current run's <typeparamref name="T"/>, made on first use: where the [PerRun] static properties keep their values.</summary>
    public static T PerRun<T>() where T : class, new() => Current.Services.GetOrAdd<T>();
    private static Engine? Live => current.Value is { disposed: false } e ? e : null;

    /// <summary>Builds an engine and makes it current in this flow; fails while another is current here.</summary>
    public Engine(EngineOptions options, IBackend backend)
    {
        ThrowIfAnotherIsCurrent();
        folderLock = TakeDataFolder(options.DataDirectory);
        Options = options;
        Backend = backend;
        Time = new TimeState { FixedDeltaTime = options.FixedStep };
        Log = new DevLog { EchoToConsole = options.EchoLog };
        if (options.LogToFile) Log.OpenFile(Path.Combine(options.DataDirectory, options.LogFileName));
        if (folderLock.MovedAside is { } moved) Log.Write(LogLevel.Warning, $"The lock file could not be locked ({moved}); a fresh one holds the folder");
        foreach (var stale in SafeFile.RemoveStaleTemps(options.DataDirectory)) Log.Write(LogLevel.Info, $"Removed {stale}, left by a game that stopped while saving");
        Random = new GameRandom(options.Seed);
        Clock = new GameClock(options.Now, () => Time.UnscaledTime);
        Settings = new SettingsStore(Path.Combine(options.DataDirectory, "Settings.json"), Writes);
        SystemLanguage = options.Language ?? SystemLanguages.Detect();
        Routines = new RoutineRunner(this);
        World = new World(this);
        Input = new InputState();
        Services = new ServiceRegistry();
        // only a whole engine is ever seen by the code its statics forward to
        current.Value = this;
        // what reading the settings has to say goes to this engine's log
        Settings.Load();
    }

    /// <summary>
    /// Makes this engine current in the calling flow, e.g. on the main thread after it was built on another.
    /// Fails while a different engine is current here.
    /// </summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Live == this) return;
        ThrowIfAnotherIsCurrent();
        current.Value = this;
    }

    private static void ThrowIfAnotherIsCurrent()
    {
        if (Live is not null)
            throw new InvalidOperationException("Another engine is running in this flow: dispose it before making a new one");
    }

    /// <summary>The folder exists and is ours alone while this engine lives (the log and the saves go there).</summary>
    private static DataFolderLock TakeDataFolder(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupException($"cannot use the data folder {dir}: {e.Message}", e);
        }
        return DataFolderLock.Take(dir);
    }

    public EngineOptions Options { get; }
    public IBackend Backend { get; }
    public TimeState Time { get; }
    public DevLog Log { get; }
    public GameRandom Random { get; }
    public GameClock Clock { get; }
    public SettingsStore Settings { get; }
    /// <summary>The data folder's writes that are made off the frame, in the order asked.</summary>
    public DiskWriter Writes { get; } = new();
    public SystemLanguage SystemLanguage { get; set; }
    public RoutineRunner Routines { get; }
    public World World { get; }
    public InputState Input { get; }
    /// <summary>Engine-wide services by type (asset catalogue, tweens, audio…), added by their owners.</summary>
    public ServiceRegistry Services { get; }
    public string PersistentDataPath => Options.DataDirectory;
    /// <summary>The design canvas in whole pixels: the screen the game sees, whatever the window.</summary>
    public int ScreenWidth => (int)Options.DesignSize.X;
    public int ScreenHeight => (int)Options.DesignSize.Y;
    public bool IsPaused { get; private set; }
    /// <summary>Read by the frame loop, set from any thread (a signal handler's, say).</summary>
    public bool QuitRequested => quitRequested;
    private volatile bool quitRequested;
    private volatile string? quitReason;

    public int TargetFrameRate
    {
        get => Backend.TargetFrameRate;
        set => Backend.TargetFrameRate = value;
    }

    /// <summary>
    /// The engine's <typeparamref name="T"/>: the one installed, or else the one <paramref name="make"/> makes, which is
    /// registered as a service and, when it is a system, added at its places in the frame. Every service is installed
    /// through here, so installing twice returns the first.
    /// </summary>
    public T Install<T>(Func<Engine, T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        if (Services.Find<T>() is { } installed) return installed;
        var made = make(this);
        Services.Add(made);
        if (made is IEngineSystem system) AddSystem(system);
        return made;
    }

    /// <summary>The systems that run in <paramref name="phase"/>, in the order they run there (see <see cref="FrameOrder"/>).</summary>
    public IReadOnlyList<IEngineSystem> SystemsIn(FramePhase phase) => Phase(phase);

    /// <summary>Adds a system at its places in <see cref="FrameOrder.Places"/>: in each phase listed for it, and only there.</summary>
    public void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var type = system.GetType();
        FrameOrder.CheckListed(type);
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            var place = FrameOrder.PlaceOf(type, phase);
            if (place < 0) continue;
            var list = Phase(phase);
            var at = list.FindIndex(s => FrameOrder.PlaceOf(s.GetType(), phase) > place);
            list.Insert(at < 0 ? list.Count : at, system);
        }
    }

    private List<IEngineSystem> Phase(FramePhase phase) => phase switch
    {
        FramePhase.AfterFixedStep => afterFixedStep,
        FramePhase.BeforeUpdate => beforeUpdate,
        _ => endOfFrame,
    };

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> seconds.</summary>
    public void Step(float frameSeconds)
    {
        var t = Time;
        var scaled = frameSeconds * t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = frameSeconds;
        t.UnscaledTime += frameSeconds;
        t.RealtimeSinceStartup += frameSeconds;
        t.DeltaTime = scaled;
        t.Time += scaled;
        Input.BeginFrame(t.Time);

        World.RunStarts();

        // the accumulator owes whole fixed steps
        accumulator = Math.Min(accumulator + scaled, t.FixedDeltaTime * MaxFixedStepsPerFrame);
        while (accumulator >= t.FixedDeltaTime && t.FixedDeltaTime > 0)
        {
            accumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            World.RunFixedUpdate();
            for (var i = 0; i < afterFixedStep.Count; i++)
                try { afterFixedStep[i].AfterFixedStep(t.FixedDeltaTime); }
                catch (Exception e) { SystemFailed(afterFixedStep[i], e); }
            t.InFixedStep = false;
            World.RunStarts();
        }
        t.FixedStepFraction = t.FixedDeltaTime > 0 ? (float)(accumulator / t.FixedDeltaTime) : 0f;

        for (var i = 0; i < beforeUpdate.Count; i++)
            try { beforeUpdate[i].BeforeUpdate(); }
            catch (Exception e) { SystemFailed(beforeUpdate[i], e); }
        World.RunStarts();
        World.RunUpdate();
        Routines.Step();
        World.RunLateUpdate();
        for (var i = 0; i < endOfFrame.Count; i++)
            try { endOfFrame[i].EndOfFrame(); }
            catch (Exception e) { SystemFailed(endOfFrame[i], e); }
        World.FlushDestroyed();
        Input.EndFrame();
    }

    private void SystemFailed(IEngineSystem system, Exception e) => Log.Write(LogLevel.Error, $"Exception in {system.GetType().Name}: {e}");

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        World.Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>
    /// Asks the loop to stop after the current frame; the quit path runs once. Safe from any thread;
    /// <paramref name="reason"/> (a signal, say) goes to the log as the quit begins.
    /// </summary>
    public void RequestQuit(string? reason = null)
    {
        quitReason ??= reason;
        quitRequested = true;
    }

    /// <summary>The normal quit path: quit callbacks, then the settings are written.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        if (quitReason is { } reason) Log.Write(LogLevel.Info, $"Quitting: {reason}");
        World.Broadcast(b => b.OnApplicationQuit(), "OnApplicationQuit");
        Settings.Save();
    }

    /// <summary>Raised once as the engine goes, after its world: services that outlive a run retire here.</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        if (disposed) return;
        // the world goes with the engine, so components unregister from it while it can still be reached
        // (disposed from a flow where nothing runs, it is current here for that time)
        if (Live is null) current.Value = this;
        if (Live == this)
        {
            World.DestroyAll();
            Disposing?.Invoke();
        }
        // what was queued for the disk lands before the folder is let go
        Writes.Drain();
        Log.Dispose();
        folderLock.Dispose();
        disposed = true;
        if (current.Value == this) current.Value = null;
    }
}
