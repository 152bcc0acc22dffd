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
/// The HUD's two counters are the one exception: their drawn figures follow the record a step behind, while the
/// coins of a pay or a change of vitality are on their way, and must show the recorded figure once it has stood a second.
/// </summary>
public class RoundRulesTests : IDisposable
{
    private const string Recording = "Gameplay/Golden/round-rules.json";
    /// <summary>Constant game data, checked elsewhere; left out so the recording stays small.</summary>
    private static readonly string[] DataKeys = ["strings", "tables", "locale"];
    /// <summary>Texts whose figure is drawn a step behind the record (the record itself is compared as ever).</summary>
    private static readonly string[] LaggingCounters = ["MainCanvas/GamePanel/MoneyBar/moneyTxt", "MainCanvas/GamePanel/VitBar/vitTxt"];
    private const int SettledFrames = 60;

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
        CompareSettledCounters(recorded, run, frames, differences);
        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(20)));
        // the recording does cover a round's pay and its end
        Assert.NotEqual((int)recorded["10"]!["money"]!, (int)recorded["600"]!["money"]!);
    }

    /// <summary>A counter's figure is held to the recording at every frame where the recording had shown it for a second.</summary>
    private static void CompareSettledCounters(JsonNode recorded, JsonObject run, int[] frames, List<string> differences)
    {
        string? Figure(JsonNode? state, string counter) => (string?)state?["texts"]?[counter];
        var settled = 0;
        foreach (var counter in LaggingCounters)
            foreach (var f in frames)
            {
                var figure = Figure(recorded[Key(f)], counter);
                if (figure is null) continue;
                var stood = frames.Where(g => g <= f && g >= f - SettledFrames).All(g => Figure(recorded[Key(g)], counter) == figure) &&
                    frames.Any(g => g <= f - SettledFrames);
                if (!stood) continue;
                settled++;
                if (Figure(run[Key(f)], counter) is var now && now != figure)
                    differences.Add($"/{f}/texts/{counter}: the recording had shown \"{figure}\" for a second, the run draws \"{now}\"");
            }
        Assert.True(settled > 20, "too few settled counter figures to compare");
    }

    private static string Key(int frame) => frame.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every value of the recording must be found in the run; objects of the run may hold more keys.</summary>
    private static void Compare(JsonNode? recorded, JsonNode? run, string where, List<string> differences)
    {
        if (LaggingCounters.Any(c => where.EndsWith("/texts/" + c, StringComparison.Ordinal))) return;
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
