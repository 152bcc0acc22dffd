/*
 * Times warm field reads and the save and load of the game database on a headless engine. Setup
 * loads the database once and keeps one saved byte array; the benchmarks then share that state,
 * reading rows through the static Player and Skin accessors.
 */
using BenchmarkDotNet.Attributes;
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;

namespace Shardcup.Bench;

/// <summary>Field reads happen on every display refresh and throw; saves on every pause.</summary>
[MemoryDiagnoser]
public class GameDataBenchmarks
{
    private Engine engine = null!;
    private GameDatabase database = null!;
    private byte[] saved = null!;
    private string dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "shardcup-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine(new EngineOptions { DataDirectory = dataDirectory, ContentDirectory = EngineOptions.DefaultContentDirectory(), LogToFile = false }, new HeadlessBackend());
        AssetCatalogue.Install(engine);
        database = GameData.Load(engine);
        // Changed before SaveChanges, so the kept bytes come from a database with a modified
        // field.
        Player.GetEntity(0).f_money = 1234;
        saved = database.SaveChanges();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        // Runs after the engine is disposed; an IOException only leaves the temporary folder
        // behind.
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public int WarmMoneyRead() => Player.GetEntity(0).f_money;

    /// <summary>
    /// Chains two row lookups: the player's f_skinindex selects the Skin row whose f_money is read.
    /// </summary>
    [Benchmark]
    public int WarmSkinPayRead() => Skin.GetEntity(Player.GetEntity(0).f_skinindex).f_money;

    [Benchmark]
    public void SaveAndLoad() => database.LoadChanges(database.SaveChanges());

    /// <summary>
    /// Reloads the same bytes each time, so SaveAndLoad minus this approximates the cost of saving.
    /// </summary>
    [Benchmark]
    public void LoadSaved() => database.LoadChanges(saved);
}
