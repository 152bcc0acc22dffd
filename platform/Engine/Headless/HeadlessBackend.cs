namespace Shardcup.Platform;

/// <summary>
/// Runs the game with no window and no sound: every frame is exactly 1/60 s of game time and runs as
/// fast as the machine allows. Input comes from a script through <see cref="InputFeed"/>; texts measure
/// with the estimate unless a test gives a measurer of its own.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public const float FrameSeconds = 1f / 60f;
    private bool toldScreenshot;

    public int TargetFrameRate { get; set; } = 60;

    public ITextMeasurer TextMeasurer { get; init; } = EstimatedTextMeasurer.Instance;

    public Action<Engine>? InputFeed { get; set; }

    public void Open() { }

    public void Start(Engine engine) { }

    public bool PollEvents(Engine engine)
    {
        InputFeed?.Invoke(engine);
        return true;
    }

    public float NextFrame(Engine engine) => FrameSeconds;

    public void Hold() { }

    public void Present(RenderList? list) { }

    // nothing is uploaded anywhere
    public void ReleaseTexture(Texture texture) { }

    /// <summary>There is no window: the game's choice is only remembered.</summary>
    public bool IsFullscreen { get; set; }

    /// <summary>None, unless a test stands in for a window that sits there.</summary>
    public WindowRect? Placement { get; set; }

    public IReadOnlyList<WindowRect> Monitors { get; init; } = [];

    public bool CanTakeScreenshots => false;

    public void SaveScreenshot(string path) => Once(ref toldScreenshot, $"No window: no screenshot ({path})");

    private static void Once(ref bool told, string line)
    {
        if (told) return;
        told = true;
        Log.Warning(line);
    }

    public void Dispose() { }
}
