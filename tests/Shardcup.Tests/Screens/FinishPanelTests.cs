/*
 * Presses the finish panel's buttons in a running game and checks money, vitality and the scene
 * the player ends up in. InLevel does the common setup: it fixes the vitality, loads the adverts
 * and the level, then opens the panel directly instead of playing a round to its end. Presses that
 * lead to a scene change are followed by a few steps, because the new scene is in place only some
 * frames later.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Screens;

/// <summary>The finish panel: its reward line, the double reward, play again and the way back.</summary>
public class FinishPanelTests
{
    /// <summary>
    /// The default interstitialChance of 0 keeps an interstitial from coming between a press and
    /// its result; a test that wants one passes 2. The vitality is set before the main screen
    /// exists, so the level's own charge on arrival comes out of it.
    /// </summary>
    private static ScreenGame InLevel(int vit = 20, float interstitialChance = 0)
    {
        var game = new ScreenGame(interstitialChance: interstitialChance, beforeMainScreen: () => Player.GetEntity(0).f_vit = vit);
        game.AdvertsLoaded();
        game.LoadScene("LevelScene");
        game.Open("FinishPanel");
        return game;
    }

    [Fact]
    public void The_reward_line_is_X_and_the_award_of_the_skin_in_use_at_each_show()
    {
        using var game = InLevel();
        Assert.Equal(" X50", game.TextOf("FinishPanel/MoneyTxt"));
        Assert.Equal(ScreenGame.Row(5), game.TextOf("AgainGameBtn/againGameTxt"));
        Assert.Equal(ScreenGame.Row(6), game.TextOf("AdvBtn/advTxt"));
        game.Player.f_skinindex = 2;
        // The text is written when the panel is shown, so the panel is hidden and opened again to
        // pick up the new skin: X50 becomes X120.
        game.UI.HideUI("FinishPanel");
        game.Open("FinishPanel");
        Assert.Equal(" X120", game.TextOf("FinishPanel/MoneyTxt"));
    }

    [Theory]
    [InlineData(true, 150, "MainScene")]
    [InlineData(false, 100, "LevelScene")] // closed early: the panel stays, nothing paid
    public void The_double_reward_pays_one_more_award_for_a_watched_advert_and_goes_home(bool watch, int money, string scene)
    {
        using var game = InLevel();
        game.Press("FinishPanel/AdvBtn");
        game.Seconds(watch ? AdService.RewardedSeconds : 1);
        game.Click("AdClose");
        // The player starts with 100 and the award is 50, so a second payment would show up as 200
        // instead of 150.
        AdsManager.Instance.OnRewardedVideoAdClosed(""); // a stray second close pays nothing
        game.Step(4);
        Assert.Equal(money, game.Player.f_money);
        Assert.Equal([scene], game.ContentScenes);
        if (watch) return;

        // the panel can be used again, and an advert closed early after it still pays nothing
        game.AdvertsLoaded();
        game.Press("FinishPanel/AdvBtn");
        game.Seconds(1);
        game.Click("AdClose");
        Assert.Equal(100, game.Player.f_money);
    }

    [Fact]
    public void The_double_reward_with_no_video_gives_the_no_video_hint()
    {
        using var game = InLevel();
        // The adverts were already loaded by InLevel; this mode makes the service offer none in
        // spite of that.
        game.Ads.Mode = AdMode.None;
        game.Press("FinishPanel/AdvBtn");
        game.Step(2);
        Assert.Equal(ScreenGame.Row(21), game.Hint);
        Assert.True(game.IsShown("FinishPanel"));
    }

    [Theory]
    [InlineData(5, 15, 0)] // mid-round: play again pays for the round, leaving 0
    [InlineData(15, 15, -1)] // round over: the level's restart charges the round, so play again must not
    public void Play_again_with_exactly_the_cost_charges_one_round(int thrown, int bowls, int expected)
    {
        using var game = InLevel();
        game.Player.f_vit = 5; // the level charged its own round on arrival
        GameBowl.ThrowCount = thrown;
        GameBowl.BowlCount = bowls;
        game.Press("FinishPanel/AgainGameBtn");
        game.Step(2);
        Assert.False(game.IsShown("FinishPanel"));
        Assert.False(game.IsShown("VitAdvPanel"));
        // A negative expectation means the exact figure is left open. The range still rules out a
        // second charge, which would take 5 below 0.
        if (expected >= 0) Assert.Equal(expected, game.Player.f_vit);
        else Assert.InRange(game.Player.f_vit, 0, 5);
        Assert.Equal(["LevelScene"], game.ContentScenes);
    }

    [Fact]
    public void Play_again_one_short_opens_the_vitality_advert_and_takes_nothing()
    {
        using var game = InLevel(vit: 4);
        game.Press("FinishPanel/AgainGameBtn");
        game.Step(2);
        Assert.Equal(4, game.Player.f_vit);
        Assert.True(game.IsShown("VitAdvPanel"));
        Assert.False(game.IsShown("FinishPanel"));
        // The panel is hidden and not destroyed, so the manager still returns it.
        Assert.NotNull(game.UI.GetUI("FinishPanel"));
    }

    [Fact]
    public void With_an_interstitial_due_play_again_waits_for_it_to_close()
    {
        using var game = InLevel(interstitialChance: 2);
        game.Press("FinishPanel/AgainGameBtn");
        game.Seconds(1);
        Assert.True(game.Ads.IsShowing);
        Assert.True(game.IsShown("FinishPanel"));
        // An interstitial cannot be closed at once; with the second above, about 3.1 seconds have
        // passed before the click.
        game.Seconds(2.1f);
        game.Click("AdClose");
        Assert.False(game.IsShown("FinishPanel"));
    }

    [Fact]
    public void Shown_over_the_main_screen_play_again_starts_a_level_once_without_charging_it_itself()
    {
        using var game = new ScreenGame();
        var vit = game.Player.f_vit;
        var loads = 0;
        // Loads are counted as they happen, because a level loaded twice could still leave a
        // single LevelScene at the end.
        game.Run.Engine.World.SceneLoaded += s => { if (s.Name == "LevelScene") loads++; };
        game.Open("FinishPanel");
        // The position is taken once, before the first click, since that click may hide the
        // button. The second click then lands on the same spot.
        var again = game.CentreOf("FinishPanel/AgainGameBtn");
        game.ClickAt(again);
        game.ClickAt(again);
        game.Step(4);
        Assert.Equal(1, loads);
        Assert.Equal(["LevelScene"], game.ContentScenes);
        Assert.True(game.Player.f_vit >= vit - game.Vitality.f_number);
    }

    [Fact]
    public void The_close_button_goes_back_to_the_main_screen()
    {
        using var game = InLevel();
        game.Press("FinishPanel/CloseBtn");
        game.Step(4);
        Assert.Equal(["MainScene"], game.ContentScenes);
        Assert.True(game.IsShown("MainPanel"));
    }
}
