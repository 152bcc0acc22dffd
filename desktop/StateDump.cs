using System.Text.Json;
using System.Text.Json.Nodes;
using Shardcup.Platform;

namespace Shardcup.Desktop;

/// <summary>The state of a run as JSON, for scripts and tests. Reading it never changes the game.</summary>
public static class StateDump
{
    public static JsonObject Build(Engine engine)
    {
        var state = new JsonObject
        {
            ["frame"] = engine.Time.FrameCount,
            ["scenes"] = new JsonArray(engine.World.Scenes.Select(s => (JsonNode?)JsonValue.Create(s.Name)).ToArray()),
        };
        var settings = new JsonObject();
        foreach (var (key, value) in engine.Settings.All)
            settings[key] = value switch { int i => i, float f => f, string s => s, _ => null };
        state["settings"] = settings;
        state["log"] = new JsonArray(engine.Log.Recent.Select(l => (JsonNode?)JsonValue.Create(l)).ToArray());
        return state;
    }

    public static void Write(Engine engine, string path)
    {
        var json = Build(engine).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Shardcup: cannot write state to {path}: {e.Message}");
        }
    }
}
