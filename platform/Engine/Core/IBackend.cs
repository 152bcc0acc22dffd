namespace Shardcup.Platform;

/// <summary>
/// What the engine needs from the machine: frames, input, drawing and sound. The headless backend does
/// all of it in memory; the window backend (a separate assembly) uses the real window and audio device.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Opens the window and devices. Called once, before the first frame.</summary>
    void Start(Engine engine);

    /// <summary>Reads OS events into the engine's input state. False when the user closed the window.</summary>
    bool PollEvents(Engine engine);

    /// <summary>Waits as the target frame rate asks and returns the length of the frame in seconds.</summary>
    float NextFrame(Engine engine);

    /// <summary>Draws the frame that the engine has just finished updating.</summary>
    void Present(Engine engine);

    int TargetFrameRate { get; set; }

    /// <summary>
    /// Full screen (a borderless window covering the monitor) or a window. The game switches it through its one
    /// window-mode setting; a backend without a window only remembers the choice.
    /// </summary>
    bool IsFullscreen { get; set; }
}
