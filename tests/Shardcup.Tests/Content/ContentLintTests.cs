using System.Text.Json.Nodes;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Content;

/// <summary>Rules authored content must follow so that scripts and people can find things by name.</summary>
public class ContentLintTests
{
    public static TheoryData<string> Assets()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(GameRun.ContentDir, "*.json", SearchOption.AllDirectories).Order())
            if (file.Contains(".obj.") || file.Contains(".scene.")) data.Add(Path.GetRelativePath(GameRun.ContentDir, file));
        return data;
    }

    /// <summary>
    /// An object a game component's field references carries that field's name. Exempt: lists, the asset's own
    /// root, and the engine's own members (PascalCase, e.g. a button's TargetGraphic).
    /// </summary>
    [Theory]
    [MemberData(nameof(Assets))]
    public void Referenced_objects_carry_their_fields_name(string relative)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(GameRun.ContentDir, relative)));
        var wrong = new List<string>();
        foreach (var fields in Fields(root))
            foreach (var (key, value) in fields)
                if (value is JsonObject o && o["ref"] is JsonValue r && r.TryGetValue<string>(out var path) && char.IsLower(key[0]))
                {
                    var parts = path.Split('/');
                    if (parts.Length == 1 && relative.Contains(".obj.")) continue;
                    if (parts[^1] != key) wrong.Add($"{key} → {path}");
                }
        Assert.True(wrong.Count == 0, $"{relative}: " + string.Join(", ", wrong));
    }

    private static IEnumerable<JsonObject> Fields(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["fields"] is JsonObject f) yield return f;
                foreach (var (_, v) in o)
                    foreach (var inner in Fields(v)) yield return inner;
                break;
            case JsonArray a:
                foreach (var item in a)
                    foreach (var inner in Fields(item)) yield return inner;
                break;
        }
    }
}
