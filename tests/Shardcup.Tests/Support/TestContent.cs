using System.Text.Json.Nodes;

namespace Shardcup.Tests.Support;

/// <summary>A throw-away copy of the shipped content, for tests that play on changed data.</summary>
internal static class TestContent
{
    public static string Copy()
    {
        var to = TestTemp.NewDir("shardcup-content-");
        foreach (var file in Directory.EnumerateFiles(GameRun.ContentDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(GameRun.ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>Rewrites one table of the copy's game data.</summary>
    public static void EditTable(string content, string table, Action<JsonObject> edit)
    {
        var path = Path.Combine(content, "data", "GameData.data.json");
        var data = JsonNode.Parse(File.ReadAllText(path))!;
        edit(data["tables"]!.AsArray().Single(t => (string?)t!["name"] == table)!.AsObject());
        File.WriteAllText(path, data.ToJsonString());
    }
}
