using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Robustness;

/// <summary>
/// Game data that parses but lacks what the game reads (a table, its rows, a field, a field of the right
/// kind) stops the start with exit 1 and the one line, and writes nothing: the player's save, settings and
/// their backups stay byte for byte, and the next start with good data shows the progress.
/// </summary>
public class DamagedGameDataTests
{
    /// <summary>The fields the game reads, by table; the saved ones must stay writable.</summary>
    private static readonly (string Table, string[] Fields, string[] Saved)[] Read =
    [
        ("Player", ["money", "skinindex", "vit", "advnum"], ["money", "skinindex", "vit", "advnum"]),
        ("Skin", ["name", "skin", "type", "state", "get", "skinname", "award", "money"], ["state"]),
        ("Vitality", ["number", "tvnumber", "initial", "compulsorytv"], []),
        ("Locale", ["name"], []),
        ("LocalizeStringGame", ["en"], []),
    ];

    public static TheoryData<string> Cases()
    {
        var cases = new TheoryData<string>();
        foreach (var (table, fields, saved) in Read)
        {
            cases.Add($"{table}: no table");
            cases.Add($"{table}: no rows");
            foreach (var field in fields)
            {
                cases.Add($"{table}.{field}: missing");
                if (table != "LocalizeStringGame") cases.Add($"{table}.{field}: another kind");
            }
            foreach (var field in saved) cases.Add($"{table}.{field}: read-only");
        }
        return cases;
    }

    private static void Damage(JsonObject data, string name)
    {
        var (what, how) = (name[..name.IndexOf(':')], name[(name.IndexOf(':') + 2)..]);
        var tableName = what.Split('.')[0];
        var tables = data["tables"]!.AsArray();
        var table = tables.Single(t => (string)t!["name"]! == tableName)!.AsObject();
        var fields = table["fields"]!.AsArray();
        var rows = table["rows"]!.AsArray();
        if (how == "no table") { tables.Remove(table); return; }
        if (how == "no rows") { rows.Clear(); return; }

        var fieldName = what.Split('.')[1];
        var field = fields.Single(f => (string)f!["name"]! == fieldName)!.AsObject();
        // a field's values go with it (or with its kind), so the file still reads and only the game's needs are broken
        foreach (var row in rows) row!["values"]?.AsObject().Remove(fieldName);
        switch (how)
        {
            case "missing": fields.Remove(field); break;
            case "read-only": field.Remove("writable"); break;
            default:
                field["type"] = (string)field["type"]! switch { "int" => "text", "float" => "int", "localizedText" => "text", _ => "int" };
                field.Remove("writable");
                break;
        }
    }

    private static readonly Lazy<string> Progress = new(() =>
    {
        // progress of 108 coins and 20 vitality, and a backup of 107 and 21, with settings and their backup
        var run = new GameRun();
        (Player.GetEntity(0).f_money, Player.GetEntity(0).f_vit) = (107, 21);
        run.Engine.Settings.SetInt("Probe", 1);
        run.Engine.SetPaused(true);
        run.Engine.Settings.Save();
        (Player.GetEntity(0).f_money, Player.GetEntity(0).f_vit) = (108, 20);
        run.Engine.Settings.SetInt("Probe", 2);
        run.Quit();
        return run.DataDir;
    });

    [Theory]
    [MemberData(nameof(Cases))]
    public void Game_data_without_what_the_game_reads_stops_the_start_and_leaves_the_saves_as_they_were(string damage)
    {
        var place = TestTemp.NewDir("shardcup-damaged-");
        var data = Path.Combine(place, "data");
        Directory.CreateDirectory(data);
        foreach (var file in Directory.GetFiles(Progress.Value)) File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        var before = Files(data);
        var content = ContentWith(place, damage);

        var (exit, error) = Launch(["--headless", "--frames", "30", "--data-dir", data, "--content", content]);

        Assert.True(exit == 1, $"{damage}: exit {exit}, said '{error}'");
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Shardcup: the game data GameData.data in {content} cannot be used: ", line);
        var after = Files(data);
        foreach (var (name, bytes) in before) Assert.True(after.TryGetValue(name, out var now) && now.SequenceEqual(bytes), $"{damage}: {name} changed");
        Assert.Empty(after.Keys.Except(before.Keys));

        using var next = new GameRun(data);
        Assert.Equal((108, 20), (Player.GetEntity(0).f_money, Player.GetEntity(0).f_vit));
    }

    /// <summary>The shipped content through links, with the game data damaged.</summary>
    private static string ContentWith(string place, string damage)
    {
        var content = Path.Combine(place, "content");
        Directory.CreateDirectory(Path.Combine(content, "data"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(GameRun.ContentDir))
            if (Path.GetFileName(entry) != "data") File.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(entry)), entry);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameRun.ContentDir, "data")))
            if (Path.GetFileName(file) != "GameData.data.json") File.CreateSymbolicLink(Path.Combine(content, "data", Path.GetFileName(file)), file);
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(GameRun.ContentDir, "data", "GameData.data.json")))!.AsObject();
        Damage(json, damage);
        File.WriteAllText(Path.Combine(content, "data", "GameData.data.json"), json.ToJsonString());
        return content;
    }

    /// <summary>
    /// Every file of the folder but the log, which says why the run stopped, and the lock, which holds no bytes and
    /// can stay locked a moment after the run (a process another test forks meanwhile shares its handle until exec).
    /// </summary>
    private static Dictionary<string, byte[]> Files(string dir) =>
        Directory.GetFiles(dir).Where(f => Path.GetFileName(f) is not ("Shardcup.log" or DataFolderLock.FileName)).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    private static (int Exit, string Error) Launch(string[] args) => StandardError.Capture(() => Launcher.Run(args));
}
