/*
 * Opens the vitality panel from three places and leaves it three ways, giving nine runs of one
 * theory. Each run starts a fresh game with vitality cut to 2, reaches the panel, presses its
 * return or advert button, then checks vitality, the loaded scene and the panels shown. A watched
 * advert has its own checks and returns early. The other two endings share the checks that
 * vitality is unchanged and that the player lands where the opener needs, and only an early close
 * goes on to the hint.
 */
using System.Globalization;
using Shardcup.Platform;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Screens;

/// <summary>The three ways out of the vitality-advert panel, for each screen that opens it.</summary>
public class VitAdvPanelTests
{
    public enum Opener { MainStartButton, PlayAgain, LevelVitalityCheck }
    public enum Ending { ReturnButton, AdvertClosedEarly, AdvertWatched }

    public static TheoryData<Opener, Ending> Cases()
    {
        var data = new TheoryData<Opener, Ending>();
        // Crosses the two enums, 3 x 3 = 9 cases. A value added to either one joins by itself, but
        // a new opener also needs a branch in the first switch, or the panel is never opened.
        foreach (var o in Enum.GetValues<Opener>())
            foreach (var e in Enum.GetValues<Ending>()) data.Add(o, e);
        return data;
    }

    private const int Short = 2;

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_panel_ends_as_its_opener_needs(Opener opener, Ending ending)
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = Short);
        game.AdvertsLoaded();
        switch (opener)
        {
            case Opener.MainStartButton:
                game.Click("StartgameBtn");
                break;
            case Opener.PlayAgain:
                game.LoadScene("LevelScene");
                game.Open("FinishPanel");
                game.Press("FinishPanel/AgainGameBtn");
                Assert.False(game.IsShown("FinishPanel"));
                break;
            case Opener.LevelVitalityCheck:
                game.LoadScene("LevelScene");
                game.Open("VitAdvPanel");
                break;
        }
        game.Step(2);
        Assert.True(game.IsShown("VitAdvPanel"));
        Assert.Equal(ScreenGame.Row(0), game.TextOf("VitAdvPanel/hintTxt"));
        // Taken before the panel is left, so that the play-again case can prove the very same
        // object comes back rather than a new one.
        var finish = game.UI.GetUI("FinishPanel");
        Player.GetEntity(0).f_skinindex = 1; // the re-shown finish panel must show the new reward

        if (ending == Ending.ReturnButton) game.Press("VitAdvPanel/returnBtn");
        else
        {
            game.Press("VitAdvPanel/AdvBtn");
            // Five seconds before the close click counts as watched, one second as closed early;
            // the click itself is the same.
            game.Seconds(ending == Ending.AdvertWatched ? 5 : 1);
            game.Click("AdClose");
        }
        game.Step(4);

        // The gain is capped: with a gain of 5 and a cap of 6, 2 + 5 = 7 becomes 6.
        var refill = Math.Min(Short + game.Vitality.f_tvnumber, game.Vitality.f_initial);
        Assert.False(game.IsShown("VitAdvPanel"));
        if (ending == Ending.AdvertWatched)
        {
            Assert.Equal(opener == Opener.MainStartButton ? ["MainScene"] : ["LevelScene"], game.ContentScenes);
            if (opener == Opener.MainStartButton)
            {
                Assert.Equal(refill, game.Player.f_vit);
                game.Seconds(1.5f); // the gain flies into the counter first
                Assert.Equal(refill.ToString(CultureInfo.InvariantCulture), game.TextOf("VitBox/vitTxt"));
            }
            else Assert.InRange(game.Player.f_vit, refill - game.Vitality.f_number, refill); // the restarted bowls may charge their round
            Assert.False(game.IsShown("FinishPanel"));
            return;
        }
        Assert.Equal(Short, game.Player.f_vit);
        switch (opener)
        {
            case Opener.MainStartButton:
                Assert.Equal(["MainScene"], game.ContentScenes);
                Assert.True(game.IsShown("MainPanel"));
                break;
            case Opener.PlayAgain:
                Assert.Equal(["LevelScene"], game.ContentScenes);
                Assert.Same(finish, game.UI.GetUI("FinishPanel"));
                Assert.True(game.IsShown("FinishPanel"));
                Assert.Equal(" X" + Skin.GetEntity(1).f_award, game.TextOf("FinishPanel/MoneyTxt"));
                break;
            case Opener.LevelVitalityCheck:
                // Without the refill a level that opened the panel itself cannot go on, so the
                // player is back on the main screen.
                Assert.Equal(["MainScene"], game.ContentScenes);
                break;
        }
        if (ending != Ending.AdvertClosedEarly) return;
        // why nothing came is still there to read a second later, wherever the player landed
        game.Seconds(1);
        Assert.True(game.IsShown("HintBox"));
        var hint = game.Find("HintBox/hintTxt")!.GetComponent<Text>()!;
        Assert.Equal(ScreenGame.Row(Varnel.Shardcup.Game.Const.TextRow.AdvertClosedEarly), hint.Content);
        Assert.True(hint.Color.A > 0.9f, "the reason has faded already");
    }
}
