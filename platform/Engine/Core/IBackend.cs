namespace Shardcup.Platform;

/// <summary>
/// Everything the engine needs from the machine, in one place: frames, input, drawing, text metrics and
/// the release of what the backend made of a texture, the window's placement and full screen, and screenshots,
/// which are optional (a backend without them says so, and logs once if asked anyway). The headless backend does all of it in memory;
/// the window backend (a separate assembly) uses the real window. Sound goes through <see cref="IAudioDevice"/>.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>
    /// Opens the window before there is an engine, so that a program can build its engine on another thread
    /// meanwhile; <see cref="Start"/> opens it when this was not called. Without a window it does nothing.
    /// </summary>
    void Open();

    /// <summary>Opens the window and devices (if <see cref="Open"/> has not) and attaches the engine. Called once, before the first frame.</summary>
    void Start(Engine engine);

    /// <summary>
    /// Reads OS events into the engine's input state, then runs <see cref="InputFeed"/>.
    /// False when the user closed the window.
    /// </summary>
    bool PollEvents(Engine engine);

    /// <summary>Waits as the target frame rate asks and returns the length of the frame in seconds.</summary>
    float NextFrame(Engine engine);

    /// <summary>Draws the frame's render list (null: the empty canvas).</summary>
    void Present(RenderList? list);

    /// <summary>
    /// The frame just stepped is not shown (its screen is still being built): the window goes on showing the
    /// last one, and takes the frame's time as a shown frame would.
    /// </summary>
    void Hold();

    int TargetFrameRate { get; set; }

    /// <summary>How wide characters are in the fonts this backend draws with; every text is laid out with it.</summary>
    ITextMeasurer TextMeasurer { get; }

    /// <summary>Frees what the backend made of <paramref name="texture"/> (its GPU copy); the texture's owner let it go.</summary>
    void ReleaseTexture(Texture texture);

    /// <summary>
    /// Runs at the end of every <see cref="PollEvents"/>, on every backend: where an input script feeds the
    /// engine's input (the pointer it sets replaces the mouse's).
    /// </summary>
    Action<Engine>? InputFeed { get; set; }

    /// <summary>
    /// Full screen (a borderless window covering the monitor) or a window. The game switches it through its one
    /// window-mode setting; a backend without a window only remembers the choice.
    /// </summary>
    bool IsFullscreen { get; set; }

    /// <summary>
    /// The window's client area in screen coordinates as it is now, or in full screen the window it returns to:
    /// what the next start should restore. Null without a window.
    /// </summary>
    WindowRect? Placement { get; }

    /// <summary>The monitors' areas in screen coordinates, the first being the primary one; none without a window.</summary>
    IReadOnlyList<WindowRect> Monitors { get; }

    bool CanTakeScreenshots { get; }
    /// <summary>Writes the frame as presented last to <paramref name="path"/> as a PNG; a backend that cannot says so once.</summary>
    void SaveScreenshot(string path);
}

/// <summary>What a backend made of a texture (a GPU copy, say); the texture carries it for the backend.</summary>
public abstract class TextureHandle;
