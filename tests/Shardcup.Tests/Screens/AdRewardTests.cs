using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;

namespace Shardcup.Tests.Screens;

/// <summary>A rewarded advert pays once, for itself: never for an earlier advert, never twice, on every screen that offers one.</summary>
public class AdRewardTests
{
    /// <summary>What each collect answers (1 pays, 0 does not) after the events before it.</summary>
    [Theory]
    [InlineData("earn collect", "1")]                      // played to its end, then closed
    [InlineData("earn collect collect", "10")]             // a second close pays nothing more
    [InlineData("earn earn collect collect", "10")]        // two reward events are one reward
    [InlineData("collect", "0")]                           // closed before its end
    [InlineData("earn forget collect", "0")]               // a new advert asked for: the earlier reward is gone
    [InlineData("earn collect earn collect", "11")]
    public void A_reward_is_collected_once_for_each_advert_that_earned_it(string events, string collects)
    {
        var reward = new AdReward();
        var answers = "";
        foreach (var e in events.Split(' '))
            switch (e)
            {
                case "earn": reward.Earn(); break;
                case "forget": reward.Forget(); break;
                default: answers += reward.TryCollect() ? "1" : "0"; break;
            }
        Assert.Equal(collects, answers);
    }

    /// <summary>A screen with an advert button: how it is made, how its advert is asked for, and what the advert pays into.</summary>
    private sealed record Screen(Func<ScreenGame> Make, Action<ScreenGame> Ask, Func<ScreenGame, int> Value, int Paid);

    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["main screen's vitality button"] = new(
            () => new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = 3),
            g => g.Click("VitBox/vitBtn"), g => g.Player.f_vit, 13),
        ["advert skin"] = new(
            () => new ScreenGame(),
            g => g.Click("BowlGridBtn2/gridBtn"), g => g.Player.f_advnum, 1),
        ["vitality advert panel"] = new(
            () => new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = 2),
            g =>
            {
                // an advert that pays nothing sends the panel back to its opener, so it is opened each time
                if (!g.IsShown("VitAdvPanel")) g.Click("StartgameBtn");
                g.Step(2);
                g.Press("VitAdvPanel/AdvBtn");
            },
            g => g.Player.f_vit, 12),
        ["finish panel's double reward"] = new(
            () =>
            {
                var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = 20);
                game.LoadScene("LevelScene");
                game.Open("FinishPanel");
                return game;
            },
            g => g.Press("FinishPanel/AdvBtn"), g => g.Player.f_money, 150),
        ["level's vitality button"] = new(
            () =>
            {
                var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = 17);
                game.LoadScene("LevelScene");
                return game;
            },
            g => g.Press("GamePanel/vitBtn"), g => g.Player.f_vit, 22),
    };

    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Each_screen_pays_a_watched_advert_once_and_an_advert_closed_early_nothing(string name)
    {
        var screen = Screens[name];
        using var game = screen.Make();
        var before = screen.Value(game);
        void Advert(float seconds)
        {
            game.AdvertsLoaded();
            screen.Ask(game);
            Assert.True(game.Ads.IsShowing, $"{name}: no advert");
            game.Seconds(seconds);
            game.Click("AdClose");
            game.Step(2);
        }

        Advert(1);
        Assert.Equal(before, screen.Value(game));
        // the closed advert's reward event arriving after all: the advert was not watched to its end by then
        AdsManager.Instance.OnRewardedVideoAdReward("");
        game.Step(2);
        Assert.Equal(before, screen.Value(game));
        Advert(1);
        Assert.Equal(before, screen.Value(game));

        Advert(AdService.RewardedSeconds);
        Assert.Equal(screen.Paid, screen.Value(game));
        AdsManager.Instance.OnRewardedVideoAdClosed(""); // a stray second close
        game.Step(4);
        Assert.Equal(screen.Paid, screen.Value(game));
    }
}
