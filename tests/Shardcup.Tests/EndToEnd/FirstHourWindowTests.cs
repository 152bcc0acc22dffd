using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// The first hour's rough edges, played in the real 540×960 window through scripts and checked in the state
/// dumps and in what the window drew: a first launch (the privacy notice, an interstitial, the guidance, a video
/// closed early, the energy note, a skin pressed without the coins) and a returning player on a new day (the
/// refill, a skin that can be bought, its unlock, the question before quitting, and the quit itself).
/// SHARDCUP_FIRST_HOUR_SHOTS=DIR keeps the screenshots.
/// </summary>
[Collection(SharedWindow.Name)]
public class FirstHourWindowTests() : WindowRun("shardcup-firsthour-")
{
    protected override void Dispose(bool disposing)
    {
        if (disposing && Environment.GetEnvironmentVariable("SHARDCUP_FIRST_HOUR_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in Directory.GetFiles(Dir, "*.png")) File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
        base.Dispose(disposing);
    }

    private JsonObject State(string name) => Dump(name + ".json");
    private Shot ShotOf(string name) => Shot.Load(F(name + ".png"));
    private static string? Text(JsonObject state, string path) => (string?)state["texts"]![path];

    private static bool Gold((int R, int G, int B) c) => c.R > 215 && c.G is > 140 and < 225 && c.B < 110;
    private static bool Light((int R, int G, int B) c) => c.R > 200 && c.G > 185 && c.B > 150;
    private static bool Dark((int R, int G, int B) c) => c.R < 110 && c.G < 80 && c.B < 60;

    private const string VitNote = "MainCanvas/MainPanel/nScreen/TopBar/vitNote/noteTxt";
    private const string VitGain = "MainCanvas/MainPanel/nScreen/TopBar/VitBox/AdvGain/gainTxt";
    // under the vitality counter, where the note is written
    private static readonly Box NoteBand = new(600, 158, 1040, 202);
    private const string RefillBanner = "MainCanvas/MainPanel/nScreen/refillBanner/refillTxt";
    // across the top of the big picture, where the day's refill is announced
    private static readonly Box BannerBand = new(200, 580, 880, 680);

    [WindowFact]
    public void A_first_launch_explains_the_notice_the_advert_the_arrow_an_early_close_and_a_skin_out_of_reach()
    {
        var script = $"""
            20 shot {F("1-privacy.png")}
            20 state {F("p20.json")}
            30 click refuseBtn
            100 click StartgameBtn
            112 shot {F("2-interstitial-counting.png")}
            112 state {F("p112.json")}
            300 shot {F("3-interstitial-closable.png")}
            300 state {F("p300.json")}
            310 click AdClose
            400 shot {F("4-guidance.png")}
            400 state {F("p400.json")}
            420 flick 1 600 6
            480 click vitBtn
            500 click AdClose
            512 shot {F("5-closed-early.png")}
            512 state {F("p512.json")}
            640 key Escape
            660 click returnBtn
            700 shot {F("6-energy-note.png")}
            700 state {F("p700.json")}
            720 click BowlGridBtn1/gridBtn
            740 shot {F("7-locked-preview.png")}
            740 state {F("p740.json")}
            """;
        // this seed draws an interstitial at the first press of Play
        Assert.Equal(0, Runner.Run(InWindow(760, data: "first", seed: 11), InputScript.Parse(script)));

        // the notice says the choice can be changed later, its buttons right under its words
        var notice = State("p20");
        Assert.Equal("You can change this choice later in the settings.", Text(notice, "TopCanvas/mPIP/Frame/laterTxt"));

        // the interstitial counts down where its close button will be, and offers the button when the count ends
        var counting = State("p112");
        Assert.Equal("Close in 3", Text(counting, "AdOverlay/AdCloseWait/AdCloseWaitLabel"));
        Assert.Null(counting["targets"]!["AdClose"]);
        var closable = State("p300");
        Assert.NotNull(closable["targets"]!["AdClose"]);
        Assert.Null(Text(closable, "AdOverlay/AdCloseWait/AdCloseWaitLabel"));
        // said once: the line under the picture stays empty for an interstitial
        var underPicture = new Box(200, 1560, 880, 1650);
        Assert.True(ShotOf("2-interstitial-counting").Share(underPicture, Gold) < 0.01);
        var closeBox = new Box(780, 40, 1040, 140);
        Assert.True(ShotOf("2-interstitial-counting").Difference(ShotOf("3-interstitial-closable"), closeBox) > 8, "the close place looks the same counting and closable");

        // the guidance arrow rises from the guided bowl: drawn above it, widest near its top
        var level = State("p400");
        Assert.True((bool)level["guidance"]!);
        var cell = level["targets"]!["cell1"]!;
        float cx = (float)cell["x"]!, cy = (float)cell["y"]!;
        var guide = ShotOf("4-guidance");
        var rows = new List<int>();
        for (var y = cy - 280; y < cy - 40; y += 4)
            rows.Add(guide.Pixels(new Box(cx - 70, y, cx + 70, y + 4)).Count(p => Gold(guide.At(p.X, p.Y))));
        var drawn = rows.Select((n, i) => (n, i)).Where(r => r.n > 0).ToArray();
        Assert.NotEmpty(drawn);
        Assert.True(drawn.MaxBy(r => r.n).i < (drawn[0].i + drawn[^1].i) / 2, "the arrow's head is not at its top");

        // a video closed before its end says why it paid nothing
        var early = State("p512");
        Assert.Equal("Closed before the end: no reward", (string?)early["hint"]);
        var paidVit = (int)early["vit"]!;
        Assert.Equal((int)early["tables"]!["Vitality"]!["f_initial"]! - (int)early["tables"]!["Vitality"]!["f_number"]!, paidVit);

        // back on the main screen below full: the counter says when it is full again, the advert button what it gives
        var main = State("p700");
        Assert.Equal("Full again tomorrow", Text(main, VitNote));
        Assert.Equal("+" + ((int)main["tables"]!["Vitality"]!["f_initial"]! - paidVit), Text(main, VitGain));
        Assert.True(ShotOf("6-energy-note").Share(NoteBand, Light) > 0.02, "no note drawn under the vitality counter");

        // a skin pressed without the coins: shown in the big picture with its price, nothing bought
        var preview = State("p740");
        Assert.Equal("Red Glaze Bowl", Text(preview, "MainCanvas/MainPanel/nScreen/skinTxt"));
        Assert.Equal("500", Text(preview, "MainCanvas/MainPanel/nScreen/skinPreview/tag/priceTxt"));
        Assert.Equal("Not enough coins", (string?)preview["hint"]);
        Assert.Equal(-1, (int)preview["skins"]![1]!);
        Assert.Equal((int)main["money"]!, (int)preview["money"]!);
        Assert.Equal(-1, (int)preview["settings"]!["PrivacyInfo"]!); // refused, and played all the same
    }

    [WindowFact]
    public void A_new_day_announces_the_refill_a_skin_within_reach_glows_its_unlock_plays_centre_stage_and_Quit_quits()
    {
        // yesterday's game left coins for the red bowl and little energy
        var options = InWindow(3000, data: "returning") with { StateOut = F("end.json") };
        var data = options.DataDir!;
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "Settings.json"), """{ "PrivacyInfo": { "int": 0 }, "IsGuidance": { "int": 1 } }""");
        using (var yesterday = new GameRun(data, new DateTime(2026, 3, 9, 20, 0, 0)))
        {
            yesterday.Step(5);
            Player.GetEntity(0).f_money = 600;
            Player.GetEntity(0).f_vit = 12;
            yesterday.Quit();
        }

        var script = $"""
            30 shot {F("8-refilled.png")}
            30 state {F("r30.json")}
            300 shot {F("9-affordable.png")}
            300 state {F("r300.json")}
            310 key Escape
            322 shot {F("10-quit-question.png")}
            322 state {F("r322.json")}
            330 key Escape
            340 state {F("r340.json")}
            350 click BowlGridBtn1/gridBtn
            362 shot {F("11-unlock-reveal.png")}
            362 state {F("r362.json")}
            460 shot {F("12-after-unlock.png")}
            470 click QuitBtn
            490 click QuitPanel/quitBtn
            """;
        Assert.Equal(0, Runner.Run(options, InputScript.Parse(script)));

        var refilled = State("r30");
        Assert.Equal((int)refilled["tables"]!["Vitality"]!["f_initial"]!, (int)refilled["vit"]!);
        Assert.Equal("Energy refilled!", Text(refilled, RefillBanner));
        Assert.Null(Text(refilled, VitNote)); // full: the counter has nothing to add
        Assert.True(ShotOf("8-refilled").Share(BannerBand, Dark) > 0.5, "the refill's banner is not drawn");
        var later = State("r300");
        Assert.Null(Text(later, RefillBanner)); // a moment; full, nothing more to say
        Assert.Null(Text(later, VitNote));
        Assert.True(ShotOf("9-affordable").Share(BannerBand, Dark) < 0.3);

        // the red bowl can be bought: its price alone, no padlock, and a glow round the tile
        Assert.Equal("500", Text(later, "MainCanvas/MainPanel/nScreen/Grid/BowlGridBtn1/gridBtn/priceTxt"));
        Assert.Null(Text(later, "MainCanvas/MainPanel/nScreen/Grid/BowlGridBtn1/gridBtn/curTxt"));
        Assert.Equal(1, (int)later["objects"]!["Lock"]!); // the golden bowl's padlock only

        // Esc asks, a second Esc answers no
        Assert.True((bool)State("r322")["panels"]!["QuitPanel"]!);
        Assert.Equal("cancelBtn", (string?)State("r322")["keys"]!["focus"]);
        Assert.False((bool)State("r340")["panels"]!["QuitPanel"]!);

        // the unlock plays on the centre stage, over the big circle; once it is over the circle is calm again
        var bought = State("r362");
        Assert.Equal(0, (int)bought["skins"]![1]!);
        Assert.Equal(100, (int)bought["money"]!);
        var stage = new Box(200, 300, 880, 1100); // the big circle
        Assert.True(ShotOf("11-unlock-reveal").Difference(ShotOf("12-after-unlock"), stage) > 5, "no reveal drawn on the big circle");
        var halo = new Box(440, 1335, 640, 1375); // just above the red bowl's tile
        Assert.True(ShotOf("9-affordable").Difference(ShotOf("12-after-unlock"), halo) > 4, "no glow round the affordable tile");

        // Quit ends the run at once, through the quit path that saves
        var end = State("end");
        Assert.InRange((int)end["frame"]!, 491, 493);
        using var next = new GameRun(data, new DateTime(2026, 3, 10, 9, 0, 0));
        next.Step(3);
        Assert.Equal(1, Player.GetEntity(0).f_skinindex);
        Assert.Equal(100, Player.GetEntity(0).f_money);
    }
}
