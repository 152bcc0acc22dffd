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
    /// Only read, through the same guarded reader as the store's (a regular file of at most 1 MiB, never waited
    /// on): an unreadable file is the store's to report and move aside when the engine loads it.
    /// </summary>
    public static (WindowRect? Placement, bool FullScreen) Read(string dataDirectory)
    {
        var read = DiskCalls.Current.ReadRegular(Path.Combine(dataDirectory, "Settings.json"));
        if (read.Outcome != FileReadOutcome.Read) return default;
        try
        {
            var root = JsonNode.Parse(read.Bytes) as JsonObject;
            int? Int(string key) => root?[key] is JsonObject entry && entry["int"] is JsonValue v && v.TryGetValue<int>(out var i) ? i : null;
            var placement = Int(WidthKey) is { } w && Int(HeightKey) is { } h ? new WindowRect(Int(XKey) ?? 0, Int(YKey) ?? 0, w, h) : (WindowRect?)null;
            return (placement, Int(FullScreenKey) == 1);
        }
        // text that is not a JSON object of entries, or holds a key twice
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { return default; }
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
