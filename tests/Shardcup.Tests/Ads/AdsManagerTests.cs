/*
 * Runs the game's advert manager inside a whole running game and checks which of the caller's
 * callbacks run, in what order and how often. Each test passes callbacks made by Note, which write
 * a word into one shared list, then lets the advert play, closes it or has it refused. The
 * refusals matter as much as the shows: a refused interstitial still runs its close callback, so
 * the game's flow goes on. The last test checks the pacing helper alone.
 */
using Shardcup.Platform;
using Shardcup.Tests.Screens;
using Varnel.Shardcup.Game.Ads;

namespace Shardcup.Tests.Ads;

/// <summary>The ads flow over the real game: callback slots, interstitial pacing, the refusals and the no-network path.</summary>
public class AdsManagerTests : IDisposable
{
    private readonly ScreenGame game = new();
    private readonly List<string> calls = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Read anew at each use, so it is the manager of the game this test has just started.
    /// </summary>
    private static AdsManager Ads => AdsManager.Instance;
    private Action Note(string what) => () => calls.Add(what);

    /// <summary>
    /// The patterns check only the form, 32 digits or capital letters A to F. The project id must
    /// also have reached the advert service as its app id.
    /// </summary>
    [Fact]
    public void The_ids_come_from_the_configuration()
    {
        Assert.Matches("^[0-9A-F]{32}$", AdsManager.innerProjectId);
        Assert.Matches("^[0-9A-F]{32}$", AdsManager.innerRewardPosId);
        Assert.Matches("^[0-9A-F]{32}$", AdsManager.innerInsertPosId);
        Assert.Equal(AdsManager.innerProjectId, game.Ads.AppId);
        Assert.Contains("--------------------LoadAdOver", game.Log);
    }

    [Fact]
    public void A_reward_before_the_close_runs_each_callback_once()
    {
        game.AdvertsLoaded();
        Assert.True(Ads.ShowRewardAds("", Note("reward"), null, Note("start"), Note("close")));
        game.Seconds(AdService.RewardedSeconds);
        game.Click("AdClose");
        // Calls the handlers again by hand, as a late or repeated event would. Neither callback
        // may run twice, so the list keeps its three entries.
        Ads.OnRewardedVideoAdClosed("");
        Ads.OnRewardedVideoAdReward("");
        Assert.Equal(["start", "reward", "close"], calls);
        Assert.False(AdsManager.IsPlayingRewardVideo);
    }

    /// <summary>
    /// After an early close the reward callback stays in its slot. It is not run later: the next
    /// request puts its own callback there, so only "second reward" appears and the first one is
    /// lost.
    /// </summary>
    [Fact]
    public void A_close_before_the_reward_runs_only_start_and_close_and_the_reward_waits_for_the_next_request()
    {
        game.AdvertsLoaded();
        Ads.ShowRewardAds("", Note("reward"), null, Note("start"), Note("close"));
        game.Seconds(1);
        game.Click("AdClose");
        Assert.Equal(["start", "close"], calls);
        Assert.NotNull(AdsManager.RewardCallBack);

        // The first show used the video up, so the reload has to finish before the next request.
        game.AdvertsLoaded();
        Ads.ShowRewardAds("", Note("second reward"), null, null, null);
        game.Seconds(AdService.RewardedSeconds);
        Assert.Equal(["start", "close", "second reward"], calls);
    }

    /// <summary>
    /// The start callback runs once the advert is on screen, and the playing flag holds from then
    /// until the close. The extra closed call afterwards changes nothing.
    /// </summary>
    [Fact]
    public void An_interstitial_runs_start_at_impression_and_close_once()
    {
        game.AdvertsLoaded();
        Ads.ShowInterstitial("", Note("start"), Note("close"));
        game.Step();
        Assert.Equal(["start"], calls);
        Assert.True(AdsManager.IsPlayingInterstitial);
        game.Seconds(AdService.InterstitialCloseAfter);
        game.Click("AdClose");
        Ads.OnInterstitialAdClosed("");
        Assert.Equal(["start", "close"], calls);
        Assert.False(AdsManager.IsPlayingInterstitial);
        Assert.Contains("<color=red>播放插屏</color>", game.Log);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void A_shown_advert_is_loaded_again_by_itself_for_the_next_request(AdKind kind)
    {
        game.AdvertsLoaded();
        // Asks only about the unit of the kind under test, as the two kinds are loaded separately.
        bool Ready() => kind == AdKind.Interstitial
            ? game.Ads.IsInterstitialReady(AdsManager.innerInsertPosId)
            : game.Ads.IsRewardedReady(AdsManager.innerRewardPosId);
        if (kind == AdKind.Interstitial) Ads.ShowInterstitial("", null, null);
        else Ads.ShowRewardAds("", null, null, null, null);
        Assert.True(game.Ads.IsShowing);
        Assert.False(Ready());
        // The rewarded length serves both kinds: an interstitial's close button has appeared by
        // then too.
        game.Seconds(AdService.RewardedSeconds);
        game.Click("AdClose");
        Assert.False(game.Ads.IsShowing);

        game.AdvertsLoaded();
        Assert.True(Ready());
    }

    /// <summary>
    /// Only one advert may be up at a time. The interstitial's caller gets its close callback
    /// inside the call and never its start, while the video stays on screen.
    /// </summary>
    [Fact]
    public void An_interstitial_asked_for_while_a_rewarded_video_plays_closes_at_once()
    {
        game.AdvertsLoaded();
        Ads.ShowRewardAds("", null, null, null, null);
        game.Step();
        Ads.ShowInterstitial("", Note("start"), Note("close"));
        Assert.Equal(["close"], calls);
        Assert.Contains("播放插屏-插屏或视频正在播放", game.Log);
        Assert.Equal(AdKind.Rewarded, game.Ads.Showing!.Kind);
    }

    /// <summary>
    /// With the clock set back five minutes, the time since the last interstitial comes out
    /// negative, and that has to count as too soon.
    /// </summary>
    [Fact]
    public void An_interstitial_after_the_clock_went_back_is_refused_as_too_frequent()
    {
        game.AdvertsLoaded();
        Ads.ResetInterstitialTime();
        // The time is read before the override is set, so the override answers with one fixed
        // moment.
        var now = game.Run.Engine.Clock.Now;
        game.Run.Engine.Clock.Override = () => now.AddMinutes(-5);
        Ads.ShowInterstitial("", Note("start"), Note("close"));
        Assert.Equal(["close"], calls);
        Assert.Contains("<color=red>播放插屏-广告太频繁</color>", game.Log);
        Assert.False(game.Ads.IsShowing);
    }

    /// <summary>
    /// Even with no advert to show, the caller hears back through its close callback, and the
    /// playing flag is not left on.
    /// </summary>
    [Fact]
    public void With_nothing_loaded_an_interstitial_still_ends_in_its_close_callback()
    {
        game.Ads.Mode = AdMode.None;
        game.AdvertsLoaded();
        Ads.ShowInterstitial("", Note("start"), Note("close"));
        Assert.Equal(["close"], calls);
        Assert.False(AdsManager.IsPlayingInterstitial);
    }

    /// <summary>
    /// The answer true does not mean that a video plays: offline, the player gets a hint and the
    /// caller its third callback. The second request passes null there, which must be accepted, so
    /// "not" appears once for two requests.
    /// </summary>
    [Fact]
    public void Offline_a_rewarded_request_answers_true_and_shows_the_no_network_hint()
    {
        game.Ads.Mode = AdMode.Offline;
        Assert.True(Ads.ShowRewardAds("", Note("reward"), Note("not"), Note("start"), Note("close")));
        Assert.True(Ads.ShowRewardAds("", Note("reward"), null, Note("start"), Note("close")));
        game.Step(2);
        Assert.Equal(["not"], calls);
        Assert.Equal(ScreenGame.Row(19), game.Hint);
        Assert.False(game.Ads.IsShowing);
    }

    /// <summary>
    /// Unlike the offline case, the answer is false and no hint appears, though the "not" callback
    /// runs in both.
    /// </summary>
    [Fact]
    public void With_no_video_ready_a_rewarded_request_answers_false()
    {
        game.Ads.Mode = AdMode.None;
        game.AdvertsLoaded();
        Assert.False(Ads.ShowRewardAds("", Note("reward"), Note("not"), Note("start"), Note("close")));
        game.Step(2);
        Assert.Equal(["not"], calls);
        Assert.Null(game.Hint);
    }

    /// <summary>
    /// Each letter is one question asked in turn. With a chance of 2 the first, sixth and eleventh
    /// get a yes, with four refusals between them. With zero or less all eleven are refused, and
    /// the counter of refusals stands at 11.
    /// </summary>
    [Theory]
    [InlineData(2f, "TFFFFTFFFFT")]
    [InlineData(0f, "FFFFFFFFFFF")]
    [InlineData(-1f, "FFFFFFFFFFF")]
    public void Interstitial_chances_are_paced(float chance, string expected)
    {
        game.SetInterstitialChance(chance);
        var answers = string.Concat(Enumerable.Range(0, expected.Length).Select(_ => AdsHelper.IsInsertAdReady() ? 'T' : 'F'));
        Assert.Equal(expected, answers);
        if (chance <= 0) Assert.Equal(expected.Length, AdsHelper.NotShowInsertAdCount);
    }
}
