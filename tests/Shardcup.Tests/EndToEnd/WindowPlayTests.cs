using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// A first session in the real window, through the program's own run path and an input script: the privacy
/// notice, a whole round of three groups, a rewarded advert for vitality, the pause, back to the main screen,
/// and the quit when the frames run out. Each step is checked in the state dumps and in what the window actually drew.
/// </summary>
[Collection(SharedWindow.Name)]
public class WindowPlayTests() : WindowRun("shardcup-e2e-")
{
    private const int LevelShown = 94;
    private const int FirstFlick = FirstRound.FirstFlick;
    private const int Frames = 1100;
    private static readonly Box Desk = new(120, 760, 960, 1320);
    private static readonly Box AboveTable = new(100, 580, 980, 660);
    // where thrown bowls fly: above the bowls' row and the guidance hand, below the hint line
    private static readonly Box TableTop = new(80, 680, 1000, 1300);
    private static readonly Box PanelMiddle = new(160, 580, 920, 1260);

    private JsonObject State(int frame) => Dump($"s{frame}.json");
    private Shot ShotAt(int frame) => Shot.Load(F($"f{frame}.png"));
    private static int Int(JsonNode? n) => (int)n!;

    [WindowFact]
    public void A_first_round_in_the_window_draws_the_table_breaks_bowls_into_chips_pays_shows_an_advert_and_pauses() =>
        PlayAndCheck((options, script) => Runner.Run(options, InputScript.Parse(script)));

    [PublishedGameFact(window: true)]
    public void The_published_build_plays_the_same_first_round_in_the_window() =>
        PlayAndCheck((options, script) => PublishedGame.Run(PublishedGame.Program!, options, script, F("script.txt")));

    private void PlayAndCheck(Func<RunOptions, string, int> run)
    {
        var script = new StringBuilder(FirstRound.Script + """
            570 click vitBtn
            920 click pauseBtn
            980 click returnBtn

            """);
        int[] states = [50, LevelShown, .. Enumerable.Range(FirstFlick + 1, 80), 320, 440, 560, 600, 900, 950, 1060];
        int[] shots = [LevelShown, .. Enumerable.Range(FirstFlick + 10, 70), 600, 950];
        foreach (var f in states) script.AppendLine(CultureInfo.InvariantCulture, $"{f} state {F($"s{f}.json")}");
        foreach (var f in shots) script.AppendLine(CultureInfo.InvariantCulture, $"{f} shot {F($"f{f}.png")}");
        var options = InWindow(Frames) with { Ads = "ready", AdsAuto = true, StateOut = F("end.json") };

        Assert.Equal(0, run(options, script.ToString()));

        // the main screen after the privacy notice was accepted
        var main = State(50);
        Assert.Equal("MainScene", (string?)main["scene"]);
        Assert.True((bool)main["panels"]!["MainPanel"]!);
        Assert.Equal(1, Int(main["settings"]!["PrivacyInfo"])); // agreed
        var money = Int(main["money"]);
        var vit = Int(main["vit"]);

        // the level: the round is charged once, the table and its three bowls are drawn
        var level = State(LevelShown);
        var pay = Int(level["tables"]!["Skin"]![0]!["f_money"]);
        var cost = Int(level["tables"]!["Vitality"]!["f_number"]);
        Assert.Equal("LevelScene", (string?)level["scene"]);
        Assert.Equal(vit - cost, Int(level["vit"]));
        var table = ShotAt(LevelShown);
        Assert.True(table.Share(Desk, Shot.Wood) > 0.7, $"the desk area is {table.Share(Desk, Shot.Wood):P0} wood");
        Assert.True(table.Share(AboveTable, Shot.Wood) < 0.2, $"the background above the table is {table.Share(AboveTable, Shot.Wood):P0} wood");
        var cells = new List<(float X, float Y, float H)>();
        for (var cell = 0; cell < 3; cell++)
        {
            var box = level["targets"]![$"cell{cell}"] ?? throw new Xunit.Sdk.XunitException($"no bowl waiting on cell {cell}");
            cells.Add(((float)box["x"]!, (float)box["y"]!, (float)box["h"]!));
            // a bowl covers its straw mat, and its pale rim stands out from the wood
            var (x, y, h) = cells[cell];
            var mat = table.Share(Box.Around(x, y, h * 0.15f), Shot.Straw);
            var rim = table.Share(Box.Around(x, y, h * 0.45f), Shot.Pale);
            Assert.True(mat < 0.2 && rim > 0.02, $"no bowl drawn on cell {cell} (mat {mat:P0} showing, rim {rim:P0})");
        }

        // the first break: found in the dumps, then seen in the shots around it
        var broke = Enumerable.Range(FirstFlick + 1, 80).First(f => Int(State(f)["throwCount"]) == 1);
        Assert.Equal(money + pay, Int(State(broke)["money"]));
        Assert.InRange(broke, FirstFlick + 11, FirstFlick + 70); // flight in between, and the shots cover it
        var before = ShotAt(broke - 1);
        var bare = before.Share(Box.Around(cells[1].X, cells[1].Y, cells[1].H * 0.15f), Shot.Straw);
        Assert.True(bare > 0.6, $"the thrown bowl's mat is not bare ({bare:P0} straw)");
        var after = ShotAt(broke + 6);
        var bowlAt = table.ChangedCentre(before, TableTop) ?? throw new Xunit.Sdk.XunitException("no flying bowl drawn before the break");
        var there = Box.Around(bowlAt.X, bowlAt.Y, 90);
        Assert.True(after.Difference(before, there) > 6, $"nothing changed where the bowl broke ({after.Difference(before, there):0.0})");
        Assert.True(after.Difference(table, there) > 2.5, $"no chips where the bowl broke ({after.Difference(table, there):0.0})");
        // the impact lights up where the bowl broke, for a moment only
        var glowBefore = before.Share(there, Shot.Glow);
        var glowAt = ShotAt(broke).Share(there, Shot.Glow);
        var glowLater = ShotAt(broke + 30).Share(there, Shot.Glow);
        Assert.True(glowAt > 0.25 && glowBefore < 0.05 && glowLater < 0.05, $"flash: {glowBefore:P0} before, {glowAt:P0} at the break, {glowLater:P0} half a second on");

        // the groups follow one another and the round pays every break; the next round is charged again
        Assert.Equal(3, Int(State(320)["throwCount"]));
        Assert.Equal(2, Int(State(320)["resetCount"]));
        Assert.Equal(6, Int(State(440)["throwCount"]));
        Assert.Equal(vit - cost, Int(State(440)["vit"]));
        var nextRound = State(560);
        Assert.Equal(0, Int(nextRound["throwCount"]));
        Assert.Equal(money + 9 * pay, Int(nextRound["money"]));
        Assert.Equal(vit - 2 * cost, Int(nextRound["vit"]));

        // the vitality button's advert covers the screen, plays to its end by itself and tops vitality up
        var advert = State(600);
        Assert.NotNull(advert["targets"]!["AdClose"]);
        var changed = ShotAt(600).Difference(table, Desk);
        Assert.True(changed > 30, $"the advert does not cover the table (mean difference {changed:0.0})");
        var topped = State(900);
        Assert.Null(topped["targets"]!["AdClose"]);
        var vitality = topped["tables"]!["Vitality"]!;
        Assert.Equal(Math.Min(vit - 2 * cost + Int(vitality["f_tvnumber"]), Int(vitality["f_initial"])), Int(topped["vit"]));

        // the pause panel on top of the level
        var paused = State(950);
        Assert.True((bool)paused["panels"]!["PuasePanel"]!);
        var pauseShot = ShotAt(950);
        Assert.True(pauseShot.Share(PanelMiddle, Shot.Cream) > 0.3, $"the middle of the screen is {pauseShot.Share(PanelMiddle, Shot.Cream):P0} panel cream");
        Assert.True(table.Share(PanelMiddle, Shot.Cream) < 0.05, "the level itself is not cream in the middle");

        // back on the main screen, and the run ends through the quit path with the progress saved
        var back = State(1060);
        Assert.Equal("MainScene", (string?)back["scene"]);
        Assert.Equal(money + 9 * pay, Int(back["money"]));
        var end = JsonNode.Parse(File.ReadAllText(F("end.json")))!.AsObject();
        Assert.Equal(money + 9 * pay, Int(end["money"]));
        Assert.True(File.Exists(Path.Combine(F("data"), "Save.dat")), "quitting did not save");
    }
}
