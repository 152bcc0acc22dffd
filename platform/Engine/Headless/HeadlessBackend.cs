namespace Shardcup.Platform;

/// <summary>
/// Runs the game with no window and no sound: every frame is exactly 1/60 s of game time and runs as
/// fast as the machine allows. Input comes from a script through the engine's input state.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public const float FrameSeconds = 1f / 60f;

    public bool IsHeadless => true;
    public int TargetFrameRate { get; set; } = 60;
    public bool IsFullscreen { get; set; }

    /// <summary>Called before each frame, after events are polled: where a script feeds input.</summary>
    public Action<Engine>? BeforeFrame { get; set; }

    public void Start(Engine engine) { }

    public bool PollEvents(Engine engine)
    {
        BeforeFrame?.Invoke(engine);
        return true;
    }

    public float NextFrame(Engine engine) => FrameSeconds;

    public void Present(Engine engine) { }

    public void Dispose() { }
}
