using Shardcup.Platform;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Screens;

/// <summary>
/// Energy that explains itself: the day's refill is announced, a counter below full says when it is full
/// again, the advert buttons say what a video gives (from the table, less what the daily full leaves no room
/// for), and a video closed before its end says why it paid nothing.
/// </summary>
public class EnergyNoteTests
{
    private static readonly DateTime Today = new(2026, 3, 10, 8, 0, 0);

    private static string? Shown(ScreenGame game, string path) => game.Find(path)?.GetComponent<Text>()?.Content;

    [Theory]
    [InlineData(true, 12, null, null)] // the start gave the day's refill: full, and the banner says so
    [InlineData(false, 12, "Full again tomorrow", "+10")]
    [InlineData(false, 25, "Full again tomorrow", "+5")] // the advert tops up to the daily full, no further
    [InlineData(false, 30, null, null)] // full: nothing to explain, nothing an advert would give
    public void The_vitality_counter_says_what_happened_and_what_comes(bool newDay, int vit, string? note, string? gain)
    {
        using var game = new ScreenGame(now: Today, beforeMainScreen: () =>
        {
            Player.GetEntity(0).f_vit = vit;
            Settings.SetString("DateTime", newDay ? "2026-03-09T08:00:00" : "2026-03-10T07:00:00");
        });
        const string Banner = "nScreen/refillBanner/refillTxt";
        Assert.Equal(newDay ? game.Vitality.f_initial : vit, game.Player.f_vit);
        Assert.Equal(note, Shown(game, "TopBar/vitNote/noteTxt"));
        Assert.Equal(note is null ? null : "notePlate", game.Find("TopBar/vitNote/notePlate")?.Name); // on a plate of its own
        Assert.Equal(gain, Shown(game, "VitBox/AdvGain/gainTxt"));
        Assert.Equal(newDay ? "Energy refilled!" : null, Shown(game, Banner));

        // the refill is a moment of its own, seconds long; the note stays as long as it is true
        game.Seconds(3.5f);
        Assert.Equal(newDay ? "Energy refilled!" : null, Shown(game, Banner));
        game.Seconds(1.5f);
        Assert.Null(Shown(game, Banner));
        Assert.Equal(note, Shown(game, "TopBar/vitNote/noteTxt"));
    }

    [Fact]
    public void The_out_of_energy_panel_says_when_energy_is_full_again_and_what_a_video_gives()
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = 2);
        game.Click("StartgameBtn");
        game.Step(3);
        Assert.True(game.IsShown("VitAdvPanel"));
        Assert.Equal("Full again tomorrow", Shown(game, "VitAdvPanel/vitNote/noteTxt"));
        Assert.Equal("+" + game.Vitality.f_tvnumber, Shown(game, "VitAdvPanel/AdvBtn/AdvGain/gainTxt"));
        Assert.NotNull(game.Find("AdvBtn/AdvGain/gainIcon"));
    }

    [Fact]
    public void The_gain_follows_the_table_not_the_text()
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = 1);
        Shardcup.Platform.Data.GameDatabase.Current.ReplaceField(Vitality.TableId,
            new Shardcup.Platform.Data.IntField(Vitality._f_tvnumber.Id, "tvnumber", [7]));
        game.Step(2);
        Assert.Equal("+7", Shown(game, "VitBox/AdvGain/gainTxt"));
    }

    [Theory]
    [InlineData("VitBox/vitBtn", false)]
    [InlineData("VitBox/vitBtn", true)]
    [InlineData("BowlGridBtn2/gridBtn", false)]
    public void A_video_closed_before_its_end_says_that_is_why_nothing_came(string button, bool toTheEnd)
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = 12);
        game.AdvertsLoaded();
        game.Click(button);
        Assert.True(game.Ads.IsShowing);
        game.Seconds(toTheEnd ? AdService.RewardedSeconds : 1);
        game.Click("AdClose");
        game.Step(2);
        var closedEarly = ScreenGame.Row(Varnel.Shardcup.Game.Const.TextRow.AdvertClosedEarly);
        if (toTheEnd) Assert.NotEqual(closedEarly, game.Hint);
        else Assert.Equal(closedEarly, game.Hint);
        Assert.Equal(toTheEnd ? 22 : 12, game.Player.f_vit);
        Assert.Equal(0, game.Player.f_advnum);
    }
}
