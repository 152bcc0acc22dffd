using Shardcup.Platform;
using Shardcup.RaylibBackend;

namespace Shardcup.Desktop;

/// <summary>
/// The window's size, place and full-screen state in the settings, so the next start opens it as it was
/// left. Written whenever it changes, so the settings' own saves (quit, losing focus) carry it.
/// </summary>
internal sealed class WindowMemory
{
    public const string WidthKey = "WindowW", HeightKey = "WindowH", XKey = "WindowX", YKey = "WindowY", FullScreenKey = "FullScreen";

    private WindowRect written;
    private bool writtenFullScreen;

    /// <summary>What the settings file in the data folder remembers, read before the engine (and its settings) exist.</summary>
    public static (WindowRect? Placement, bool FullScreen) Read(string dataDirectory)
    {
        var store = new SettingsStore(Path.Combine(dataDirectory, "Settings.json"));
        store.Load();
        var placement = store.HasKey(WidthKey) && store.HasKey(HeightKey)
            ? new WindowRect(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey))
            : (WindowRect?)null;
        return (placement, store.GetInt(FullScreenKey) == 1);
    }

    public void Write(SettingsStore settings, RaylibBackend.RaylibBackend window)
    {
        var placement = window.Placement;
        if (placement.Width <= 0 || (placement == written && window.IsFullscreen == writtenFullScreen)) return;
        (written, writtenFullScreen) = (placement, window.IsFullscreen);
        settings.SetInt(WidthKey, placement.Width);
        settings.SetInt(HeightKey, placement.Height);
        settings.SetInt(XKey, placement.X);
        settings.SetInt(YKey, placement.Y);
        settings.SetInt(FullScreenKey, window.IsFullscreen ? 1 : 0);
    }
}
