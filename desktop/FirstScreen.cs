using Shardcup.Platform;

namespace Shardcup.Desktop;

/// <summary>
/// The window shows its first frame only once the first screen is whole: the frames that still load what
/// it shows (the main scene, its panel, its background and skin pictures) run without being presented, so
/// a player never sees a half-built screen and the start does not wait for the display between them.
/// </summary>
internal sealed class FirstScreen
{
    /// <summary>A screen that keeps loading for longer (a load that never settles) is shown anyway.</summary>
    public const int MostHeldFrames = 30;
    private bool shown;

    /// <summary>True once nothing the screen asked for is still to load or to be delivered.</summary>
    public static bool IsComplete() => Engine.Current.Services.Find<AssetCatalogue>()?.IsIdle ?? true;

    public bool Shows(int frame)
    {
        if (!shown && (IsComplete() || frame >= MostHeldFrames)) shown = true;
        return shown;
    }
}
