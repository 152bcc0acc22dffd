using System.Text.Json;
using System.Text.Json.Nodes;
using Shardcup.Platform;

namespace Shardcup.Desktop;

/// <summary>
/// The window's size and place in the settings, so the next start opens it as it was left, in full screen when
/// `FullScreen` says so (that key is the player settings' own: the full-screen switch writes it). Written whenever
/// the placement changes, so the settings' own saves (quit, losing focus) carry it.
/// </summary>
internal sealed class WindowMemory
{
    public const string WidthKey = "WindowW", HeightKey = "WindowH", XKey = "WindowX", YKey = "WindowY";
    public const string FullScreenKey = Varnel.Shardcup.Game.Utilities.PlayerSettings.FullScreenKey;

    private WindowRect written;

    /// <summary>
    /// What the settings file in the data folder remembers, read before the engine (and its settings store) exist.
    /// Only read: an unreadable file is the store's to report and move aside when the engine loads it.
    /// </summary>
    public static (WindowRect? Placement, bool FullScreen) Read(string dataDirectory)
    {
        JsonObject? root;
        try { root = JsonNode.Parse(File.ReadAllBytes(Path.Combine(dataDirectory, "Settings.json"))) as JsonObject; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { return default; }
        int? Int(string key) => root?[key] is JsonObject entry && entry["int"] is JsonValue v && v.TryGetValue<int>(out var i) ? i : null;
        var placement = Int(WidthKey) is { } w && Int(HeightKey) is { } h ? new WindowRect(Int(XKey) ?? 0, Int(YKey) ?? 0, w, h) : (WindowRect?)null;
        return (placement, Int(FullScreenKey) == 1);
    }

    public void Write(SettingsStore settings, IBackend window)
    {
        if (window.Placement is not { Width: > 0 } placement || placement == written) return;
        written = placement;
        settings.SetInt(WidthKey, placement.Width);
        settings.SetInt(HeightKey, placement.Height);
        settings.SetInt(XKey, placement.X);
        settings.SetInt(YKey, placement.Y);
    }
}
