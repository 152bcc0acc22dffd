using Shardcup.Platform;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Desktop;

/// <summary>
/// The window shows its first frame only once the first screen is whole: the frames that still load what
/// it shows (the main scene, its panel, its background and skin pictures) run without being presented, so
/// a player never sees a half-built screen and the start does not wait for the display between them. A change
/// of screen later (into a level, back home) holds the same way: the window keeps the last whole screen until
/// the new one is whole.
/// </summary>
internal sealed class FirstScreen
{
    /// <summary>A screen that keeps loading for longer (a load that never settles) is shown anyway.</summary>
    public const int MostHeldFrames = 30;
    private bool shown;
    private int decidedFrame = -1;
    private bool decided;

    /// <summary>True once nothing the screen asked for is still to load or to be delivered.</summary>
    public static bool IsComplete() => Engine.Current.Services.Find<AssetCatalogue>()?.IsIdle ?? true;

    public sealed record Stepped(bool Started, int Frames);

    /// <summary>
    /// Opens the start-up scene and steps frames until the first screen is whole (never the last frame of a
    /// run that has a frame budget), on the thread that made the engine while the window opens: the first
    /// frame the window presents then needs no building. Frames here see no input, as none could come yet.
    /// </summary>
    public static Stepped StepUntilWhole(Engine engine, RaylibBackend.RaylibBackend window, int? maxFrames)
    {
        window.Attach(engine);
        if (!GameHost.Start(engine)) return new Stepped(false, 0);
        var limit = Math.Min(MostHeldFrames, (maxFrames ?? int.MaxValue) - 1);
        var frames = 0;
        while (frames < limit)
        {
            engine.Step(HeadlessBackend.FrameSeconds);
            frames++;
            if (IsComplete()) break;
        }
        return new Stepped(true, frames);
    }

    /// <summary>Whether frame <paramref name="frame"/> is presented; asked again for the same frame, the same answer.</summary>
    public bool Shows(int frame)
    {
        if (frame == decidedFrame) return decided;
        if (!shown && (IsComplete() || frame >= MostHeldFrames)) shown = true;
        // the scene manager ends a change that never settles by itself
        decided = shown && SceneManager.Instance is not { IsChanging: true };
        decidedFrame = frame;
        return decided;
    }
}
