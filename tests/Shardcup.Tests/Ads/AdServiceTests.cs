/*
 * Steps the advert service through simulated frames on a bare engine and checks what it reports
 * against what its overlay shows. The constructor asks for one interstitial and one rewarded unit
 * and routes the service's events into a single list, so a test can assert their order as well as
 * their number. Most tests then call Show, which waits out the load, and go on with Seconds, key
 * presses or Click. Nothing happens between steps, so each wait is a count of frames and not real
 * time.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Ads;

/// <summary>Our ad-mediation service alone: loading, the overlay's countdowns and controls, its events, its modes.</summary>
public class AdServiceTests : IDisposable
{
    private const string Insert = "INSERT";
    private const string Reward = "REWARD";

    private readonly TestEngine t = new();
    private readonly AdService ads;
    private readonly List<string> events = new();

    /// <summary>
    /// Both units are requested with autoReload, which is why a test can find a unit ready again
    /// after a show without asking for it. No time passes here: when a test body starts, the loads
    /// are under way but neither unit is ready.
    /// </summary>
    public AdServiceTests()
    {
        PointerRouter.Install(t.Engine);
        ads = AdService.Install(t.Engine);
        ads.NetworkOverride = true;
        ads.Init("APP");
        ads.InterstitialImpression += u => events.Add("impression " + u);
        ads.InterstitialClosed += u => events.Add("closed " + u);
        ads.RewardedImpression += u => events.Add("impression " + u);
        ads.RewardedReward += u => events.Add("reward " + u);
        ads.RewardedClosed += u => events.Add("closed " + u);
        ads.PrepareInterstitial(Insert);
        ads.LoadInterstitial(Insert, autoReload: true);
        ads.PrepareRewarded(Reward);
        ads.LoadRewarded(Reward, autoReload: true);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Turns seconds into whole frames at 60 a second, rounding up so that a wait is never short:
    /// 0.5 gives 30 frames.
    /// </summary>
    private void Seconds(float s) => t.Step((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// Waits a full load, shows the unit and steps one frame, so that on return the impression is
    /// already in the list and the overlay's objects can be found by name. It throws when no advert
    /// came up, which stops a test from going on against an empty screen.
    /// </summary>
    private AdOverlay Show(string unit)
    {
        Seconds(AdService.LoadSeconds);
        if (unit == Insert) ads.ShowInterstitial(unit); else ads.ShowRewarded(unit);
        t.Step();
        return ads.Showing ?? throw new InvalidOperationException("nothing on screen");
    }

    [Fact]
    public void A_unit_is_ready_a_second_after_its_load_and_again_a_second_after_each_show()
    {
        // Half a second is 30 frames, too early for the load; the second half brings the wait to
        // 60 frames and both units are ready.
        Seconds(0.5f);
        Assert.False(ads.IsRewardedReady(Reward));
        Seconds(0.5f);
        Assert.True(ads.IsRewardedReady(Reward));
        Assert.True(ads.IsInterstitialReady(Insert));
        Assert.False(ads.IsRewardedReady(Insert)); // a unit id answers only for its own kind

        // Showing uses the unit up at once, and closing does not bring it back: it takes another
        // full load time after the close.
        ads.ShowRewarded(Reward);
        Assert.False(ads.IsRewardedReady(Reward));
        ads.Showing!.Close();
        t.Step();
        Assert.False(ads.IsRewardedReady(Reward));
        Seconds(AdService.LoadSeconds);
        Assert.True(ads.IsRewardedReady(Reward));
    }

    /// <summary>
    /// The units were already requested in the constructor, so the mode overrides loads under way.
    /// None keeps the network reachable with nothing to show, while Offline also reports the
    /// network as gone, even though NetworkOverride was set to true.
    /// </summary>
    [Theory]
    [InlineData(AdMode.Ready, true, true)]
    [InlineData(AdMode.None, false, true)]
    [InlineData(AdMode.Offline, false, false)]
    public void The_forced_mode_decides_readiness_and_reachability(AdMode mode, bool ready, bool reachable)
    {
        ads.Mode = mode;
        Seconds(2);
        Assert.Equal(ready, ads.IsRewardedReady(Reward));
        Assert.Equal(ready, ads.IsInterstitialReady(Insert));
        Assert.Equal(reachable, ads.IsNetworkReachable);
    }

    /// <summary>
    /// No time has passed, so INSERT is still loading, and UNKNOWN was never requested. Both get
    /// their closed event inside the call, without a step and without an impression, so a caller
    /// waiting for the close is not left hanging.
    /// </summary>
    [Fact]
    public void Showing_what_is_not_ready_reports_it_closed_at_once()
    {
        ads.ShowInterstitial(Insert);
        ads.ShowRewarded("UNKNOWN");
        Assert.False(ads.IsShowing);
        Assert.Equal(["closed INSERT", "closed UNKNOWN"], events);
    }

    [Fact]
    public void An_interstitial_counts_down_in_its_close_buttons_place_and_Esc_obeys_the_same_rule()
    {
        var ad = Show(Insert);
        Assert.Equal(["impression INSERT"], events);
        Assert.Equal("Close in 3", ad.CountdownText);
        Assert.Equal("Close in 3", Find("AdCloseWaitLabel")?.GetComponent<Text>()?.Content);
        Assert.Null(Find("AdClose"));
        Assert.Equal("", Find("AdCountdown")!.GetComponent<Text>()!.Content); // said once, where the button will be

        // Both ways of closing are tried while the count still runs. Neither may take effect now
        // or be remembered for later, which the IsShowing check after the loop confirms.
        t.Engine.Input.PressKey("Escape");
        ad.Close();
        // every frame: the count or the button, never both, never neither
        var counts = new List<string>();
        // 3.1 seconds make 186 frames, just past the three-second wait, so the loop sees the
        // change from count to button.
        for (var frame = 0; frame < 3.1f * 60; frame++)
        {
            t.Step();
            var wait = Find("AdCloseWait");
            var close = Find("AdClose");
            // The two null tests must differ: exactly one of the two objects exists in any frame.
            Assert.True((wait is null) != (close is null), $"frame {frame}: the count and the button {(wait is null ? "both gone" : "together")}");
            Assert.Equal(close is not null, ad.CanClose);
            // A text is kept only when it differs from the last one kept, so some 180 frames of
            // countdown shrink to three entries.
            if (wait is not null && (counts.Count == 0 || counts[^1] != ad.CountdownText)) counts.Add(ad.CountdownText);
        }
        Assert.True(ads.IsShowing);
        Assert.Equal(["Close in 3", "Close in 2", "Close in 1"], counts);
        Assert.Equal("Close", Find("AdCloseLabel")!.GetComponent<Text>()!.Content);

        t.Engine.Input.PressKey("Escape");
        t.Step();
        Assert.False(ads.IsShowing);
        Assert.Equal(["impression INSERT", "closed INSERT"], events);
    }

    /// <summary>
    /// Keyboard and pad presses made during the wait are dropped. The ring appears with the button
    /// because the last input came from keys or pad, and moving the pointer takes it away again.
    /// Enter still closes the advert with no ring showing.
    /// </summary>
    [Fact]
    public void Without_the_mouse_the_close_button_takes_a_ring_and_Enter_once_it_shows()
    {
        var input = t.Engine.Input;
        Show(Insert);
        input.PressKey("Tab");
        t.Step();
        Assert.Null(Find("AdCloseRing")); // nothing to ring yet
        foreach (var key in new[] { "Enter", "Space" })
        {
            input.PressKey(key);
            t.Step();
        }
        // The pad button is pressed for one frame and then released, so that it is not still held
        // when the close button appears.
        input.Pad.SetButton("A", true);
        t.Step();
        input.Pad.SetButton("A", false);
        Seconds(AdService.InterstitialCloseAfter);
        Assert.True(ads.IsShowing); // a press before the button was there pressed nothing
        Assert.NotNull(Find("AdCloseRing"));

        input.SetPointer(new Vector2(100, 100), false); // the mouse moved: its pointer is the way to close now
        t.Step();
        Assert.Null(Find("AdCloseRing"));
        input.PressKey("Enter");
        t.Step();
        Assert.False(ads.IsShowing);
        Assert.Equal(["impression INSERT", "closed INSERT"], events);
    }

    /// <summary>
    /// A rewarded video can be closed from its first frame, so one press right after Show is
    /// enough. The list then holds no reward event.
    /// </summary>
    [Theory]
    [InlineData("B")]
    [InlineData("A")]
    public void The_pads_A_or_B_close_a_video(string button)
    {
        Show(Reward);
        t.Engine.Input.Pad.SetButton(button, true);
        t.Step();
        Assert.False(ads.IsShowing);
        Assert.Equal(["impression REWARD", "closed REWARD"], events);
    }

    [Fact]
    public void A_rewarded_video_offers_its_close_button_from_the_start_and_counts_down_to_the_reward()
    {
        var ad = Show(Reward);
        Assert.NotNull(Find("AdClose"));
        Assert.Null(Find("AdCloseWait"));
        Assert.Equal("Reward in 5 s", ad.CountdownText);
    }

    /// <summary>
    /// Two of the five seconds have run when the button is clicked, so the close comes without a
    /// reward.
    /// </summary>
    [Fact]
    public void A_rewarded_video_closed_early_grants_nothing()
    {
        Show(Reward);
        Seconds(2);
        Click(Centre("AdClose"));
        Assert.False(ads.IsShowing);
        Assert.Equal(["impression REWARD", "closed REWARD"], events);
    }

    [Fact]
    public void A_rewarded_video_grants_its_reward_when_the_countdown_ends_then_closes_when_asked()
    {
        var ad = Show(Reward);
        // The two waits bracket the end of the countdown: 0.2 seconds before it there is no
        // reward, and 0.1 seconds after it there is one.
        Seconds(AdService.RewardedSeconds - 0.2f);
        Assert.Equal(["impression REWARD"], events);
        Seconds(0.3f);
        Assert.Equal(["impression REWARD", "reward REWARD"], events);
        Assert.True(ads.IsShowing); // the player closes it
        // The second call finds the advert already closed and must not raise a second closed
        // event.
        ad.Close();
        ad.Close();
        Assert.Equal(["impression REWARD", "reward REWARD", "closed REWARD"], events);
    }

    /// <summary>
    /// Nothing here presses or calls Close; the service ends the advert itself. Each length is
    /// checked from both sides, still showing 0.2 seconds before the end and gone 0.1 seconds after
    /// it. The rewarded unit also grants its reward before it closes.
    /// </summary>
    [Theory]
    [InlineData(Insert, 3f, new[] { "impression INSERT", "closed INSERT" })]
    [InlineData(Reward, 5f, new[] { "impression REWARD", "reward REWARD", "closed REWARD" })]
    public void Auto_play_runs_every_advert_to_its_end_and_closes_it(string unit, float length, string[] expected)
    {
        ads.AutoPlay = true;
        Show(unit);
        Seconds(length - 0.2f);
        Assert.True(ads.IsShowing);
        Seconds(0.3f);
        Assert.False(ads.IsShowing);
        Assert.Equal(expected, events);
    }

    /// <summary>
    /// Puts a counting button under the advert and clicks where it lies. The last click, made after
    /// the advert has closed, must count: it proves that the button works and that the earlier zero
    /// was the advert's doing.
    /// </summary>
    [Fact]
    public void The_game_below_an_advert_gets_no_pointer_input()
    {
        var clicks = 0;
        var canvas = new GameObject("GameCanvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var buttonObject = new GameObject("Under", rectTransform: true);
        buttonObject.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        buttonObject.RectTransform!.SizeDelta = new Vector2(400, 200);
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var centre = new Vector2(540, 960);

        Show(Reward);
        Click(centre);
        // Keeps the close button's height but moves to the middle of the screen, so the click
        // lands beside the button and must not close the advert.
        Click(Centre("AdClose") with { X = 540 }); // anywhere else on the backdrop
        Assert.Equal(0, clicks);
        Assert.True(ads.IsShowing);

        ads.Showing!.Close();
        t.Step();
        Click(centre);
        Assert.Equal(1, clicks);
    }

    private GameObject? Find(string name) => GameObject.Find(name);

    /// <summary>
    /// Carries the middle of the object's own rectangle through its world matrix, giving the point
    /// that Click hands to the pointer. The object must exist, or this throws.
    /// </summary>
    private Vector2 Centre(string name)
    {
        var rt = Find(name)!.RectTransform!;
        return Vector2.Transform(rt.Rect.Center, rt.WorldMatrix);
    }

    /// <summary>
    /// Press and release each get a frame of their own, since input set twice between two steps
    /// would leave only the release to be seen.
    /// </summary>
    private void Click(Vector2 at)
    {
        t.Engine.Input.SetPointer(at, true);
        t.Step();
        t.Engine.Input.SetPointer(at, false);
        t.Step();
    }

    /// <summary>
    /// The seconds go in as a whole number wherever the translation puts {0}. The last two rows are
    /// formats that string.Format would reject with an exception, for an index without an argument
    /// and for an unclosed brace; the line must come back unchanged instead.
    /// </summary>
    [Theory]
    [InlineData("Close in {0}", 3.0, "Close in 3")]
    [InlineData("{0} 秒后可关闭", 2.0, "2 秒后可关闭")]
    [InlineData("Награда через {0} с", 5.0, "Награда через 5 с")]
    [InlineData("Close in {1}", 3.0, "Close in {1}")] // a mistyped placeholder shows the line as it stands
    [InlineData("Close in {0", 3.0, "Close in {0")]
    public void A_countdown_line_takes_the_seconds_where_its_placeholder_stands(string format, double seconds, string shown) =>
        Assert.Equal(shown, AdTexts.Count(format, seconds));
}
