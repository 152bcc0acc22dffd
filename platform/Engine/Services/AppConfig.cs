using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shardcup.Platform;

/// <summary>
/// Configuration settings shipped with the content ("GameConfig"): ids that identify the app to outside
/// services. Read by dotted path, e.g. "ads.appId"; a missing file or key reads as empty with a log line.
/// </summary>
public sealed class AppConfig
{
    private readonly JsonObject root;

    private AppConfig(JsonObject root) { this.root = root; }

    public static AppConfig Load(AssetCatalogue catalogue, string address = "GameConfig")
    {
        try
        {
            if (JsonNode.Parse(catalogue.ReadBytes(address)) is JsonObject o) return new AppConfig(o);
            Log.Error($"Configuration '{address}' is not a JSON object");
        }
        catch (Exception e) when (e is ContentException or JsonException or IOException)
        {
            Log.Error($"Configuration '{address}' could not be read: {e.Message}");
        }
        return new AppConfig(new JsonObject());
    }

    /// <summary>Reads the configuration through the engine's catalogue, which must be installed.</summary>
    public static AppConfig Install(Engine engine) => engine.Install(static e => Load(e.Services.Get<AssetCatalogue>()));

    /// <summary>The running engine's configuration; it must be installed.</summary>
    public static AppConfig Current => Engine.Current.Services.Get<AppConfig>();

    /// <summary>A list of texts at a dotted path; missing reads as empty.</summary>
    public IReadOnlyList<string> GetList(string path)
    {
        JsonNode? node = root;
        foreach (var part in path.Split('.')) node = (node as JsonObject)?[part];
        if (node is not JsonArray array) return [];
        return array.OfType<JsonValue>().Select(v => v.TryGetValue<string>(out var s) ? s : null).OfType<string>().ToList();
    }

    public string Get(string path)
    {
        JsonNode? node = root;
        foreach (var part in path.Split('.')) node = (node as JsonObject)?[part];
        if (node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        Log.Warning($"Configuration setting '{path}' is missing");
        return "";
    }
}
