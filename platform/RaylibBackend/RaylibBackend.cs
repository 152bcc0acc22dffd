using System.Numerics;
using Raylib_cs;
using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>
/// The game in a desktop window: a portrait design canvas letterboxed into a resizable, high-DPI aware
/// window, mouse and keys into the engine's input, pause and resume when the window loses or regains
/// the player, and the render list drawn through rlgl.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    public const string Title = "Shardcup";
    /// <summary>The key name the game reads for the full-screen switch (F11, and Alt+Enter).</summary>
    public const string FullscreenKey = "F11";
    private const float MaxFrameSeconds = 0.1f;

    private readonly RaylibOptions options;
    private readonly PauseTracker pause = new();
    private readonly TextureCache textures = new();
    private readonly FontAtlases fontAtlases = new();
    private readonly RaylibGamepad gamepad = new();
    private readonly Dictionary<KeyboardKey, string> heldKeys = new();
    private readonly List<KeyboardKey> releasedKeys = new();
    private readonly MissedPresses missedPresses = new();
    private IPressCounter? pressCounter;
    private bool pointerWasDown;
    private RaylibTextMeasurer? measurer;
    private RenderListDrawer? drawer;
    private RenderList? presented;
    private Engine? engine;
    private (int X, int Y, int Width, int Height)? windowedPlacement;
    private int targetFrameRate = 60;
    private bool open;
    private bool closeRequested;
    private bool resumedFromWait;
    private static int windowInProcess;

    public RaylibBackend(RaylibOptions options) => this.options = options;

    public bool IsFullscreen
    {
        get => windowedPlacement is not null;
        set
        {
            if (value != IsFullscreen) ToggleFullscreen();
        }
    }
    public bool CanTakeScreenshots => true;

    /// <summary>The window's font metrics once started; until then texts are laid out with the estimate.</summary>
    public ITextMeasurer TextMeasurer => (ITextMeasurer?)measurer ?? EstimatedTextMeasurer.Instance;

    /// <summary>The window's measurer, with the layouts it draws; available once started.</summary>
    public RaylibTextMeasurer WindowMeasurer => measurer ?? throw new InvalidOperationException("The window is not open");

    public Action<Engine>? InputFeed { get; set; }

    public WindowRect? Placement
    {
        get
        {
            if (windowedPlacement is { } w) return new WindowRect(w.X, w.Y, w.Width, w.Height);
            if (!open) return null;
            var position = Raylib.GetWindowPosition();
            return new WindowRect((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public IReadOnlyList<WindowRect> Monitors
    {
        get
        {
            var monitors = new List<WindowRect>();
            if (!open) return monitors;
            for (var i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                monitors.Add(new WindowRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            return monitors;
        }
    }

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            if (open) Raylib.SetTargetFPS(Math.Max(0, value));
        }
    }

    public void Open()
    {
        if (open) throw new InvalidOperationException("The window is already open");
        // raylib keeps one window per process: a second would tear down the first's GL state mid-frame
        if (Interlocked.CompareExchange(ref windowInProcess, 1, 0) != 0)
            throw new InvalidOperationException("Another game window is open in this process");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.KeepFreedTopBetweenFrames();
        // the loop keeps running while minimised so the pause reaches the game before we wait
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // opened at the size asked for when it is known, so that the first frame is drawn at that size
        var (initialWidth, initialHeight) = options.WindowSize is var (w, h)
            ? (Math.Max(w, WindowPlacement.MinWidth), Math.Max(h, WindowPlacement.MinHeight))
            : (WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.InitWindow(initialWidth, initialHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Volatile.Write(ref windowInProcess, 0);
            throw new StartupException("the game window could not be opened (no usable display or graphics driver)");
        }
        open = true;

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // raw window coordinates; the framebuffer ratio is applied when mapping the pointer
        Raylib.SetMouseScale(1, 1);
        Raylib.SetMouseOffset(0, 0);
        PlaceWindow();
        SetIcon();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // a GL driver may keep the back buffer at the window's first size until a buffer swap: one empty
        // frame (before the frame pacing starts) makes the first real frame fill the resized window
        if (Raylib.GetScreenWidth() != initialWidth || Raylib.GetScreenHeight() != initialHeight)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        if (options.StartFullscreen) ToggleFullscreen();
        Raylib.SetTargetFPS(Math.Max(0, targetFrameRate));
    }

    public void Start(Engine engine)
    {
        if (this.engine != engine) Attach(engine);
        if (!open) Open();
    }

    /// <summary>
    /// Gives the backend its engine before the window is open: the text measurer (which reads the font files,
    /// not the window) is there for the first scene's layout, so frames can be stepped, not presented, on
    /// another thread while the window opens. <see cref="Start"/> then only opens the window if need be.
    /// </summary>
    public void Attach(Engine engine)
    {
        if (this.engine is not null) throw new InvalidOperationException("The window already serves an engine");
        this.engine = engine;
        // looked up once: fonts come from the catalogue's content, and a screenshot before the first
        // frame shows the list the game draws into
        var content = engine.Services.Find<AssetCatalogue>()?.Index ?? new ContentIndex(engine.Options.ContentDirectory);
        presented = engine.Services.Find<RenderSystem>()?.List;
        measurer = new RaylibTextMeasurer(content.ReadBytes);
        drawer = new RenderListDrawer(textures, fontAtlases, measurer);

        // logging off or shutting down Windows ends the process right after telling the window: quit before that
        if (OperatingSystem.IsWindows())
            unsafe
            {
                WindowsSession.Watch((nint)Raylib.GetWindowHandle(), () =>
                {
                    engine.RequestQuit("the Windows session is ending");
                    engine.Quit();
                });
                pressCounter = WindowsPresses.Watch((nint)Raylib.GetWindowHandle());
            }
        else if (OperatingSystem.IsLinux()) pressCounter = X11Presses.Open();
    }

    public bool PollEvents(Engine engine)
    {
        if (!open) return false;
        // raylib raises the close flag for one frame only
        if (Raylib.WindowShouldClose()) closeRequested = true;
        FollowPause(engine);
        if (closeRequested) return false;
        if (Raylib.IsWindowResized()) KeepMinimumSize();
        ReadKeys(engine);
        // an input script drives the pointer and the pad instead of the mouse and the gamepad
        if (InputFeed is { } feed)
        {
            pressCounter?.TakePresses(false);
            feed(engine);
        }
        else
        {
            ReadPointer(engine);
            gamepad.Read(engine.Input.Pad);
        }
        return true;
    }

    public float NextFrame(Engine engine)
    {
        var nominal = targetFrameRate > 0 ? 1f / targetFrameRate : 1f / 60;
        // our own clock, not the display's: across a hold the display's counts the whole hold as one frame
        var seconds = frameClock.IsRunning ? (float)frameClock.Elapsed.TotalSeconds : nominal;
        frameClock.Restart();
        if (resumedFromWait)
        {
            // the wait while minimised is not game time
            resumedFromWait = false;
            return nominal;
        }
        if (options.FixedFrameTime) return nominal;
        return seconds > 0 ? MathF.Min(seconds, MaxFrameSeconds) : nominal;
    }

    public void Hold()
    {
        // frames held before the first shown one (the start) hurry: nothing is on screen yet to keep time with.
        // Later ones (a change of screen) wait out their share, so that what loads beside them (the next screen's
        // pictures) gets the time of the frames it was spread over, as when every frame is shown
        var nominal = targetFrameRate > 0 ? 1.0 / targetFrameRate : 1.0 / 60;
        if (presentedOnce && frameClock.IsRunning && nominal - frameClock.Elapsed.TotalSeconds is var left and > 0) Raylib.WaitTime(left);
    }

    public void Present(RenderList? list)
    {
        if (!open) return;
        presented = list;
        presentedOnce = true;
        Raylib.BeginDrawing();
        DrawFrame();
        if (KeepsShownPicture) shownPicture = Screenshot.ReadFramebuffer(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Keeps a copy of every picture presented, so that a screenshot of a frame the window holds back (see
    /// <see cref="Holding"/>) shows what the window still shows. For runs that take screenshots only.
    /// </summary>
    public bool KeepsShownPicture { get; set; }

    /// <summary>The frame being stepped will not be presented: the window goes on showing the last one that was.</summary>
    public bool Holding { get; set; }

    private bool presentedOnce;
    private readonly System.Diagnostics.Stopwatch frameClock = new();

    private Screenshot.Pixels? shownPicture;

    public void ReleaseTexture(Shardcup.Platform.Texture texture) => textures.Release(texture);

    /// <summary>
    /// Draws the render list of the last <see cref="Present"/> (as it is now) into the back buffer and writes
    /// it to <paramref name="path"/> as a PNG of the window's framebuffer (bars included); while the window holds
    /// back the frame, the picture it still shows.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        if (!open || engine is null) throw new InvalidOperationException("The window is not open");
        byte[] png;
        if (Holding && shownPicture is { } shown) png = Screenshot.EncodePng(shown);
        else
        {
            DrawFrame();
            png = Screenshot.ReadFramebufferPng(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        File.WriteAllBytes(path, png);
    }

    /// <summary>Switches between a borderless window covering the monitor and the previous window.</summary>
    public void ToggleFullscreen()
    {
        if (!open) return;
        if (windowedPlacement is { } previous)
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
            Raylib.SetWindowSize(previous.Width, previous.Height);
            Raylib.SetWindowPosition(previous.X, previous.Y);
            windowedPlacement = null;
            return;
        }
        var position = Raylib.GetWindowPosition();
        windowedPlacement = ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var monitor = Raylib.GetCurrentMonitor();
        var monitorPosition = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
        Raylib.SetWindowPosition((int)monitorPosition.X, (int)monitorPosition.Y);
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    public void Dispose()
    {
        (pressCounter as IDisposable)?.Dispose();
        pressCounter = null;
        if (OperatingSystem.IsWindows()) WindowsSession.Stop();
        if (!open) return;
        textures.ReleaseAll();
        fontAtlases.ReleaseAll();
        Raylib.CloseWindow();
        open = false;
        Volatile.Write(ref windowInProcess, 0);
    }

    private void DrawFrame()
    {
        if (presented is not null) textures.UploadFor(presented);
        drawer!.Draw(presented, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void PlaceWindow()
    {
        if (options.WindowSize is null && options.RememberedPlacement is { } saved && WindowPlacement.Restore(saved, Monitors) is { } restored)
        {
            Resize(restored.Width, restored.Height);
            Raylib.SetWindowPosition(restored.X, restored.Y);
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        var (width, height) = options.WindowSize
            ?? WindowPlacement.DefaultSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        width = Math.Max(width, WindowPlacement.MinWidth);
        height = Math.Max(height, WindowPlacement.MinHeight);
        var monitorPosition = Raylib.GetMonitorPosition(monitor);
        Resize(width, height);
        Raylib.SetWindowPosition(
            (int)monitorPosition.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2),
            (int)monitorPosition.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2));
    }

    /// <summary>
    /// A window manager holds the window to its minimum size; without one, or with one that ignores the hint, a
    /// window dragged smaller is put back to it, where the game can still be read.
    /// </summary>
    private void KeepMinimumSize()
    {
        if (IsFullscreen) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width >= WindowPlacement.MinWidth && height >= WindowPlacement.MinHeight) return;
        Raylib.SetWindowSize(Math.Max(width, WindowPlacement.MinWidth), Math.Max(height, WindowPlacement.MinHeight));
    }

    private unsafe void SetIcon()
    {
        if (options.IconFile is not { } file || !File.Exists(file)) return;
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(file));
        if (image.Width <= 0) return;
        // the window system takes 8-bit RGBA
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private static void Resize(int width, int height)
    {
        var resizing = width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight();
        Raylib.SetWindowSize(width, height);
        // the framebuffer follows the new size only once the window system confirms it
        for (var i = 0; resizing && i < 50; i++)
        {
            Raylib.PollInputEvents();
            if (Raylib.IsWindowResized()) break;
            Thread.Sleep(10);
        }
    }

    private void FollowPause(Engine engine)
    {
        Deliver(pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()));
        if (!Raylib.IsWindowMinimized()) return;

        // the game has been told it is paused; now idle until the window comes back or is closed
        while (Raylib.IsWindowMinimized() && !closeRequested && !engine.QuitRequested)
        {
            Thread.Sleep(50);
            Raylib.PollInputEvents();
            if (Raylib.WindowShouldClose()) closeRequested = true;
        }
        resumedFromWait = true;
        Deliver(pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()));

        void Deliver(bool? paused)
        {
            if (paused is { } p) engine.SetPaused(p);
        }
    }

    private void ReadKeys(Engine engine)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // both full-screen keys reach the game as F11: its window-mode setting switches and remembers the mode
            if (key == KeyboardKey.Enter && alt)
            {
                engine.Input.PressKey(FullscreenKey);
                continue;
            }
            if (KeyNames.Of(key) is not { } name) continue;
            engine.Input.PressKey(name);
            heldKeys[key] = name;
            engine.Input.HoldKey(name, true);
        }
        // only the keys this window reported go up here, so a script's held keys stay held
        foreach (var (key, name) in heldKeys)
            if (!Raylib.IsKeyDown(key)) releasedKeys.Add(key);
        foreach (var key in releasedKeys)
        {
            engine.Input.HoldKey(heldKeys[key], false);
            heldKeys.Remove(key);
        }
        releasedKeys.Clear();
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        engine.Input.HoldKey("Shift", shift);
    }

    private void ReadPointer(Engine engine)
    {
        Vector2 position;
        bool held;
        if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            position = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        var design = Letterbox.PointerToDesign(position, PixelsPerPointerUnit(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), engine.Options.DesignSize);
        var counted = pressCounter?.TakePresses(Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen()) ?? 0;
        // a click whose press and release both came between two frames: played as both within this one
        if (missedPresses.Update(counted, held && !pointerWasDown) && !held && !engine.Input.PointerHeld) engine.Input.SetPointer(design, true);
        engine.Input.SetPointer(design, held);
        pointerWasDown = held;
    }

    /// <summary>
    /// Framebuffer pixels per pointer unit: 1 where window coordinates are pixels, the display scale
    /// where the system scales windows (a Retina screen).
    /// </summary>
    private static Vector2 PixelsPerPointerUnit()
    {
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        if (screenWidth <= 0 || screenHeight <= 0) return Vector2.One;
        return new Vector2((float)Raylib.GetRenderWidth() / screenWidth, (float)Raylib.GetRenderHeight() / screenHeight);
    }
}
