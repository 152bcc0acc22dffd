/*
 * Gives each test its own engine, temporary data directory and loaded game data, since xUnit
 * constructs the test class anew for every test. Derived tests read through the typed row classes
 * or Database, and change the data by editing a parsed copy of the authored asset and passing it
 * to Reload. Dispose ends the engine and removes the directory.
 */
using System.Text.Json.Nodes;
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Database;

/// <summary>A headless engine with the asset catalogue and the authored game data loaded; one per test.</summary>
public abstract class GameDataEngine : IDisposable
{
    public static readonly string ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content");
    public static readonly string AssetPath = Path.Combine(ContentDirectory, "data", "GameData.data.json");

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "shardcup-db-" + Guid.NewGuid().ToString("N"));

    protected GameDataEngine()
    {
        Engine = new Engine(new EngineOptions { DataDirectory = dataDirectory, ContentDirectory = ContentDirectory, LogToFile = false }, new HeadlessBackend());
        AssetCatalogue.Install(Engine);
        Database = GameData.Load(Engine);
    }

    protected Engine Engine { get; }
    protected GameDatabase Database { get; }

    /// <summary>Replaces the store's tables by those of <paramref name="asset"/>, as loading a later data asset would.</summary>
    protected void Reload(JsonNode asset) => Database.Load(System.Text.Encoding.UTF8.GetBytes(asset.ToJsonString()), "edited.data.json");

    /// <summary>
    /// Parses the file afresh on each call, so edits to one tree do not reach the next.
    /// </summary>
    protected static JsonNode AuthoredAsset() => JsonNode.Parse(File.ReadAllText(AssetPath))!;

    /// <summary>
    /// Returns the node inside the asset, so editing it edits the asset; an unknown name throws
    /// from First.
    /// </summary>
    protected static JsonNode TableOf(JsonNode asset, string name) =>
        asset["tables"]!.AsArray().First(t => (string?)t!["name"] == name)!;

    protected static JsonNode FieldOf(JsonNode table, string name) =>
        table["fields"]!.AsArray().First(f => (string?)f!["name"] == name)!;

    protected void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.Step(HeadlessBackend.FrameSeconds);
    }

    public void Dispose()
    {
        // The engine stops before its data directory is deleted.
        Engine.Dispose();
        TestTemp.Delete(dataDirectory);
        GC.SuppressFinalize(this);
    }
}
