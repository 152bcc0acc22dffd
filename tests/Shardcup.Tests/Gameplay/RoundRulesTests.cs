using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Gameplay;

/// <summary>
/// A whole round played through the headless runner, its state dump sampled all along and held against a
/// recording made before the throw got its looks: pictures, motion and effects may grow, but every value the
/// recording has (money, vitality, counters, panels, targets, settings, log) must stay as it was. Keys the
/// recording lacks may be new; keys it has may not change. SHARDCUP_RECORD_ROUND=1 writes the recording anew.
/// </summary>
public class RoundRulesTests : IDisposable
{
    private const string Recording = "Gameplay/Golden/round-rules.json";
    /// <summary>Constant game data, checked elsewhere; left out so the recording stays small.</summary>
    private static readonly string[] DataKeys = ["strings", "tables", "locale"];

    private readonly string dir = TestTemp.NewDir("shardcup-round-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    [Fact]
    public void A_whole_round_keeps_every_recorded_value_of_the_state_dump()
    {
        var script = new StringBuilder("""
            30 click agreeBtn
            40 click StartgameBtn
            75 flick 1 600 6
            90 flick 0 900 4
            100 flick 2 300 6
            260 flick 0 150 30
            310 flick 0 700 5
            320 flick 1 500 7
            330 flick 2 800 6
            430 flick 2 600 6
            440 flick 0 400 6
            450 flick 1 1000 3

            """);
        int[] frames = [.. Enumerable.Range(1, 60).Select(i => i * 10), 601, 602, 603];
        foreach (var f in frames) script.AppendLine(CultureInfo.InvariantCulture, $"{f} state {Path.Combine(dir, $"s{f}.json")}");
        var options = new RunOptions { Headless = true, Frames = 610, DataDir = Path.Combine(dir, "data"), Seed = 11, Language = 10, Now = new DateTime(2026, 3, 10, 8, 0, 0) };

        Assert.Equal(0, Runner.Run(options, InputScript.Parse(script.ToString())));

        var run = new JsonObject();
        foreach (var f in frames)
        {
            var state = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, $"s{f}.json")))!.AsObject();
            foreach (var key in DataKeys) state.Remove(key);
            run[f.ToString(CultureInfo.InvariantCulture)] = state;
        }
        var path = Path.Combine(AppContext.BaseDirectory, Recording);
        if (Environment.GetEnvironmentVariable("SHARDCUP_RECORD_ROUND") == "1")
        {
            var source = Path.Combine(SourceDir(), Recording);
            File.WriteAllText(source, run.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return;
        }
        var recorded = JsonNode.Parse(File.ReadAllText(path))!;
        var differences = new List<string>();
        Compare(recorded, run, "", differences);
        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(20)));
        // the recording does cover a round's pay and its end
        Assert.NotEqual((int)recorded["10"]!["money"]!, (int)recorded["600"]!["money"]!);
    }

    /// <summary>Every value of the recording must be found in the run; objects of the run may hold more keys.</summary>
    private static void Compare(JsonNode? recorded, JsonNode? run, string where, List<string> differences)
    {
        if (recorded is JsonObject r)
        {
            if (run is not JsonObject o)
            {
                differences.Add($"{where}: was an object, now {run?.ToJsonString() ?? "missing"}");
                return;
            }
            foreach (var (key, value) in r) Compare(value, o[key], where + "/" + key, differences);
            return;
        }
        if (!JsonNode.DeepEquals(recorded, run))
            differences.Add($"{where}: was {recorded?.ToJsonString() ?? "null"}, now {run?.ToJsonString() ?? "null"}");
    }

    private static string SourceDir([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(Path.GetDirectoryName(file))!;
}
