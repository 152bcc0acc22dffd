/*
 * Presses the HUD's buttons in a running level and checks what changes in the player's record, the
 * saved settings, the bowls and the panels. Adverts are played by a delegate that each case
 * scripts, so a press on the vitality button runs through the same callbacks as a watched,
 * abandoned or missing advert. Each test builds its own run because the starting vitality and
 * settings differ, and Dispose ends it.
 */
using System.Globalization;
using Shardcup.Platform;
using Shardcup.Tests.Gameplay;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;
using BlowState = Varnel.Shardcup.Game.Level.BlowState;

namespace Shardcup.Tests.Hud;

/// <summary>The HUD's buttons, pressed through the pointer.</summary>
public class HudTests : IDisposable
{
    /// <summary>
    /// Assigned inside each test, so it is still null if a test fails before building its run;
    /// Dispose allows for that.
    /// </summary>
    private LevelRun run = null!;
    // the advert put in place by a test goes with its run
    public void Dispose() => run?.Dispose();

    private static string Row(int row) => LocalizeStringGame.GetEntity(row).LocalizedValue;
    /// <summary>
    /// Gives null when the popup was never loaded, which is how a case without a hint is
    /// recognised.
    /// </summary>
    private static string? Hint() => UIManager.Instance.GetUI<HintBox>("HintBox")?.hintTxt?.Content;

    [Theory]
    [InlineData(30, "none", 30, 20)]          // full: no advert is even asked for
    [InlineData(12, "none", 12, 21)]           // no advert to show
    [InlineData(12, "reward", 22, null)]       // watched to its end: +10
    [InlineData(28, "reward", 30, null)]       // never beyond full
    [InlineData(12, "closed early", 12, null)] // closed before its reward: nothing
    public void The_vitality_button_refills_through_a_rewarded_advert(int vit, string advert, int after, int? hintRow)
    {
        var asked = 0;
        run = new LevelRun();
        // Returning false means there was no advert to show. Otherwise start comes first and close
        // last, with the reward between them only if the advert was watched to its end.
        HudRewardAds.Show = (_, reward, _, start, close) =>
        {
            asked++;
            if (advert == "none") return false;
            start?.Invoke();
            if (advert == "reward") reward?.Invoke();
            close?.Invoke();
            return true;
        };
        GameTools.PlayerVit = vit;
        var vitAdv = new GameObject("VitAdvPanel");
        // Registered by hand under the name the UI manager looks up, so the test can see whether
        // the button's handler hides it. It stays active unless the reward was given.
        UIManager.Instance.mAllUIs["VitAdvPanel"] = vitAdv;

        run.Click("vitBtn");
        run.Frames(2);

        Assert.Equal(after, GameTools.PlayerVit);
        // At the full 30 the button must stop before asking; every other case asks exactly once.
        Assert.Equal(vit == 30 ? 0 : 1, asked);
        Assert.Equal(hintRow is { } r ? Row(r) : null, Hint());
        Assert.Equal(advert != "reward", vitAdv.ActiveSelf);
        // both counters refreshed, the changes once they have flown into the counter and been counted in
        run.Seconds(3);
        if (advert == "reward") Assert.Equal(after.ToString(CultureInfo.InvariantCulture), run.Hud.vitTxt!.Content);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    public void The_vibration_switch_toggles_between_peek_and_off_and_saves_at_once(int? stored, int expected)
    {
        // A null case leaves the setting unwritten, so the switch starts from its default.
        run = new LevelRun(beforeLevel: _ => { if (stored is { } s) GameBowl.VibrateType = s; });
        Assert.Equal(GameBowl.VibrateType == 0, run.Hud.vibratecClose!.GameObject.ActiveSelf);
        var saves = run.Engine.Settings.SaveCount;

        run.Click("vibrateBtn");

        // The fallback of -1 matches no expected value, so a setting that was never written cannot
        // pass. Only 0 turns into 2; each other starting value turns into 0.
        Assert.Equal(expected, run.Engine.Settings.GetInt("VT", -1));
        Assert.True(run.Engine.Settings.SaveCount > saves);
        Assert.Equal(expected == 0, run.Hud.vibratecClose.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_freezes_the_table_and_asks_for_the_pause_panel(bool byKey)
    {
        run = new LevelRun();
        if (byKey) { run.Engine.Input.PressKey("Escape"); run.Frames(); }
        else run.Click("pauseBtn");
        run.Frames(2);
        Assert.All(run.Group(0), b => Assert.Equal(BlowState.Disable, b!.state));
        Assert.True(UIManager.Instance.GetUI("PuasePanel") is { } panel && panel.ActiveInHierarchy);
        // Called directly in place of closing the panel: it is what brings the bowls from Disable
        // back to Idle.
        run.Hud.SetBowlEnable();
        Assert.All(run.Group(0), b => Assert.Equal(BlowState.Idle, b!.state));
    }

    [Fact]
    public void The_counters_show_the_player_and_a_paid_throw_refreshes_the_money()
    {
        run = new LevelRun(vit: 22);
        run.Seconds(1);
        // The round costs 5, so 22 becomes 17; the second before it lets the counter finish
        // counting down.
        Assert.Equal("17", run.Hud.vitTxt!.Content);
        Assert.Equal(GameTools.PlayerMoney.ToString(CultureInfo.InvariantCulture), run.Hud.moneyTxt!.Content);
        var bowl = run.Bowl(0)!;
        run.LaunchAtFarLine(bowl);
        run.UntilBroken(bowl);
        run.Seconds(1);
        Assert.Equal(GameTools.PlayerMoney.ToString(CultureInfo.InvariantCulture), run.Hud.moneyTxt.Content);
    }
}
