/*
 * Checks the privacy notice from three sides: its layout in each language, a whole scripted
 * session after a refusal, and the first key or pad press. The layout test measures world-space
 * edges in a live run. The other two feed a timed input script to the Runner, which writes the
 * game's state to a JSON file that is then read back. The data folder is what links two launches,
 * so starting again on the same folder shows what was remembered.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Languages;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Scenes;

namespace Shardcup.Tests.Hud;

/// <summary>
/// The privacy notice says the choice can be changed later in the settings, sits snugly round its words in
/// every language, comes back on each launch until answered yes or withdrawn, and never stands in the way of playing.
/// </summary>
public class PrivacyNoticeTests
{
    /// <summary>
    /// Relies on the corner order: the first is at the bottom and the second at the top.
    /// </summary>
    private static (float Bottom, float Top) Edges(GameObject obj)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        obj.RectTransform!.GetWorldCorners(c);
        return (c[0].Y, c[1].Y);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_notice_says_the_choice_can_change_later_and_leaves_no_empty_band_above_its_buttons(string locale, int language)
    {
        using var run = new GameRun(language: language);
        run.Step(3);
        var panel = ProjectScene.PIP!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(locale, Shardcup.Platform.Data.GameDatabase.Current.CurrentLocale);
        var body = panel.bodyTxt!;
        var later = panel.laterTxt!;
        Assert.Equal(ScreenGameRow(Varnel.Shardcup.Game.Const.TextRow.PrivacyLater), later.Content);
        Assert.False(body.IsCutOff, $"{locale}: the notice's text is cut off");
        Assert.False(later.IsCutOff, $"{locale}: the last line is cut off");

        var (bodyBottom, _) = Edges(body.GameObject);
        var (laterBottom, laterTop) = Edges(later.GameObject);
        var (_, buttonsTop) = Edges(panel.refuseBtn!.GameObject);
        // The frame is measured as well, because it has to fit the 1920 units of the screen's
        // height even in the longest translation.
        var (frameBottom, frameTop) = Edges(panel.Frame!.GameObject);
        // the words end where their boxes end, and the buttons follow them closely
        Assert.InRange(body.LayoutSize.Y, body.RectTransform!.Size.Y - 8, body.RectTransform.Size.Y);
        // Both gaps have a lower and an upper limit: a negative value would mean overlapping
        // boxes, a large one an empty band.
        Assert.InRange(bodyBottom - laterTop, 10, 40);
        Assert.InRange(laterBottom - buttonsTop, 20, 70);
        Assert.True(frameBottom >= 0 && frameTop <= 1920, $"{locale}: the notice is taller than the screen");
    }

    public static TheoryData<string, int> Languages => LanguageTour.Languages;

    private static string ScreenGameRow(int row) => Varnel.Shardcup.Database.LocalizeStringGame.GetEntity(row).LocalizedValue;

    [Fact]
    public void After_a_refusal_the_game_plays_and_pays_as_ever_and_the_notice_asks_again_next_launch()
    {
        var dir = TestTemp.NewDir("shardcup-refuse-");
        try
        {
            // Seed, clock and language are fixed so that the scripted clicks and flicks play out
            // the same way each time.
            var options = new RunOptions { Headless = true, DataDir = dir, Seed = 5, Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = 10 };
            var script = """
                30 click refuseBtn
                60 click StartgameBtn
                95 flick 1 600 6
                145 flick 0 600 6
                200 state STATE
                """.Replace("STATE", Path.Combine(dir, "played.json"), StringComparison.Ordinal);
            // The state file is written by the script's last line, so a clean exit has to be
            // confirmed before reading it.
            Assert.Equal(0, Runner.Run(options, InputScript.Parse(script)));
            var played = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "played.json")))!;
            Assert.Equal("LevelScene", (string?)played["scene"]);
            Assert.Equal(2, (int)played["throwCount"]!);
            // The player starts with 100 and both flicks must have paid: with a pay of 1 a coin
            // bowl, that makes 102.
            Assert.Equal(100 + 2 * (int)played["tables"]!["Skin"]![0]!["f_money"]!, (int)played["money"]!);
            Assert.False((bool)played["guidance"]!); // the first throw ended the guidance, as for anyone
            // The refusal is stored as -1, and no analytics file may have been written during the
            // session.
            Assert.Equal(-1, (int)played["settings"]!["PrivacyInfo"]!);
            Assert.False(File.Exists(Path.Combine(dir, "Analytics.jsonl")));

            // A second run on the same folder stands for the next launch, with the stored refusal
            // in place.
            using var again = new GameRun(dir);
            again.Step(3);
            Assert.True(ProjectScene.PIP!.GameObject.ActiveInHierarchy);
        }
        finally
        {
            TestTemp.Delete(dir);
        }
    }

    /// <summary>The first key of a first start, before any ring is drawn, only shows the ring: no choice is made unseen.</summary>
    [Theory]
    [InlineData("20 key Enter")]
    [InlineData("20 key Space")]
    [InlineData("20 pad A 1\n21 pad A 0")]
    public void The_first_key_on_the_notice_shows_the_ring_and_chooses_nothing(string press)
    {
        var dir = TestTemp.NewDir("shardcup-first-key-");
        try
        {
            var options = new RunOptions { Headless = true, DataDir = dir, Seed = 5, Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = 10 };
            var state = Path.Combine(dir, "after.json");
            // The state is taken at 40, well after the press at 20, so a choice made by that press
            // would have closed the notice by then.
            Assert.Equal(0, Runner.Run(options, InputScript.Parse($"{press}\n40 state {state}\n")));
            var after = JsonNode.Parse(File.ReadAllText(state))!;
            // The title still being among the shown texts proves that the notice is open.
            Assert.Equal("Privacy notice", (string?)after["texts"]!["TopCanvas/mPIP/Frame/titleTxt"]);
            Assert.True((bool)after["keys"]!["ring"]!);
            // The ring appears on the refuse button, yet the press that brought it up did not
            // trigger that button.
            Assert.Equal("refuseBtn", (string?)after["keys"]!["focus"]);
        }
        finally
        {
            TestTemp.Delete(dir);
        }
    }
}
