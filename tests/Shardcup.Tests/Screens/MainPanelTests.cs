/*
 * Plays the main screen through real clicks and checks what reaches the player's figures, the
 * counters and the loaded scenes. A ScreenGame is started with the wanted vitality, consent or
 * advert chance, a button is clicked, and steps or seconds are run until the scene or animation
 * has caught up. Money and vitality live in the Player row, while the texts on screen are drawn
 * from it and can lag behind, so several tests check both. The daily refill test runs three games
 * one after another on the same data directory, and their order matters.
 */
using System.Globalization;
using Shardcup.Tests.Support;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.Scenes;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Screens;

/// <summary>The main screen through the pointer: starting a game, the vitality advert, the daily refill, the privacy button.</summary>
public class MainPanelTests
{
    [Theory]
    [InlineData(0, true)] // exactly the cost of a game
    [InlineData(-1, false)] // one short
    public void The_start_button_starts_a_game_only_with_vitality_for_it(int aboveCost, bool starts)
    {
        using var game = new ScreenGame();
        // Set relative to the table's cost, so the two cases stay on either side of the limit if
        // the cost is changed.
        var vit = game.Player.f_vit = game.Vitality.f_number + aboveCost;
        game.Click("StartgameBtn");
        game.Step(4);
        Assert.Equal(starts ? ["LevelScene"] : ["MainScene"], game.ContentScenes);
        Assert.Equal(!starts, game.IsShown("VitAdvPanel"));
        // A lower bound is enough to catch a double charge: if the button charged as well as the
        // level, the figure would be down by twice f_number.
        Assert.True(game.Player.f_vit >= vit - game.Vitality.f_number); // the level charges, the button never does
    }

    [Fact]
    public void With_an_interstitial_due_the_level_loads_only_when_it_closes()
    {
        // A chance of 2 makes the interstitial due on this press.
        using var game = new ScreenGame(privacy: 1, interstitialChance: 2);
        game.AdvertsLoaded();
        game.Click("StartgameBtn");
        game.Seconds(2);
        Assert.Equal(AdKind.Interstitial, game.Ads.Showing?.Kind);
        Assert.Equal(["MainScene"], game.ContentScenes);
        // The event is in the file while the advert is still showing, so it is written at the show
        // and does not wait for the close.
        Assert.Contains("\"watchad\"", File.ReadAllText(AnalyticsService.Current.FilePath));

        // Together with the 2 seconds before, this passes the time during which an interstitial
        // cannot be closed.
        game.Seconds(1.1f);
        game.Click("AdClose");
        game.Step(4);
        Assert.Equal(["LevelScene"], game.ContentScenes);
    }

    [Fact]
    public void With_an_interstitial_due_but_none_loaded_the_game_still_starts()
    {
        using var game = new ScreenGame(interstitialChance: 2);
        // With no advert to show there is no close to wait for, so the start must go on by itself
        // or the player would be stuck on the main screen.
        game.Ads.Mode = AdMode.None;
        game.Click("StartgameBtn");
        game.Step(4);
        Assert.Equal(["LevelScene"], game.ContentScenes);
    }

    [Fact]
    public void A_double_press_on_start_loads_one_level_and_charges_at_most_one_round()
    {
        using var game = new ScreenGame();
        var vit = game.Player.f_vit;
        var loads = 0;
        game.Run.Engine.World.SceneLoaded += s => { if (s.Name == "LevelScene") loads++; };
        // Looked up once and reused, so the second click does not depend on the button still being
        // there.
        var start = game.CentreOf("StartgameBtn");
        game.ClickAt(start);
        game.ClickAt(start);
        game.Step(6);
        Assert.Equal(1, loads);
        Assert.True(game.Player.f_vit >= vit - game.Vitality.f_number);
    }

    [Fact]
    public void A_start_asked_for_after_the_level_has_loaded_but_before_the_main_scene_went_is_ignored()
    {
        using var game = new ScreenGame();
        var loads = 0;
        game.Run.Engine.World.SceneLoaded += s => { if (s.Name == "LevelScene") loads++; };
        var main = game.Main!;
        main.StartGame();
        main.StartGame(); // the scene manager drops a repeat while the level is loading
        // One step brings the two scenes to their overlap: the level is already current and the
        // main scene not yet removed. The third call below falls into that gap, where the check
        // for a level still loading no longer helps.
        game.Step();
        Assert.Equal("LevelScene", SceneManager.Instance!.CurrentScene!.Name);
        Assert.True(main.Alive()); // the old main scene and its buttons are still there for this frame
        main.StartGame();
        game.Step(4);
        Assert.Equal(1, loads);
        Assert.Equal(["LevelScene"], game.ContentScenes);
    }

    [Theory]
    [InlineData(25, 30)] // capped at the full amount
    [InlineData(3, 13)]
    public void A_watched_vitality_advert_refills_and_refreshes_the_counter(int vit, int after)
    {
        // Set before the main screen is built, so the counter's first figure is this one and the
        // later comparison with the old value holds.
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = vit);
        game.AdvertsLoaded();
        game.Click("VitBox/vitBtn");
        game.Seconds(AdService.RewardedSeconds);
        game.Click("AdClose");
        // The payment is in the player's row as soon as the advert closes; the text follows only
        // after the animation. An advert gives 10 up to the full 30, so 25 becomes 30 with "+5" on
        // screen, and 3 becomes 13 with "+10".
        Assert.Equal(after, game.Player.f_vit);
        // the gain flies in as "+N" and is then counted up into the figure
        Assert.Equal(vit.ToString(CultureInfo.InvariantCulture), game.TextOf("VitBox/vitTxt"));
        Assert.Equal("+" + (after - vit).ToString(CultureInfo.InvariantCulture), game.TextOf("gain/amount"));
        game.Seconds(1.5f);
        Assert.Equal(after.ToString(CultureInfo.InvariantCulture), game.TextOf("VitBox/vitTxt"));
    }

    [Theory]
    [InlineData(30, AdMode.Ready, 20)] // already full: no advert
    [InlineData(10, AdMode.None, 21)] // no advert to show
    public void The_vitality_button_says_why_it_shows_no_advert(int vit, AdMode mode, int hintRow)
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = vit);
        // The mode is set before the adverts are loaded. In the first case an advert is ready and
        // full vitality alone refuses it; in the second there is room for more but nothing to
        // show, and the hint rows differ.
        game.Ads.Mode = mode;
        game.AdvertsLoaded();
        game.Click("VitBox/vitBtn");
        game.Step(2);
        Assert.False(game.Ads.IsShowing);
        Assert.Equal(ScreenGame.Row(hintRow), game.Hint);
        Assert.Equal(vit, game.Player.f_vit);
    }

    [Fact]
    public void A_vitality_advert_closed_early_changes_nothing()
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_vit = 4);
        game.AdvertsLoaded();
        game.Click("VitBox/vitBtn");
        game.Seconds(2);
        game.Click("AdClose");
        Assert.Equal(4, game.Player.f_vit);
    }

    [Fact]
    public void A_later_date_refills_vitality_to_the_full_amount_once_and_reports_what_was_spent()
    {
        var day = new DateTime(2026, 3, 10, 22, 0, 0);
        // The shared directory carries the save from one game to the next, so each game has to be
        // closed before the following one opens.
        var dataDir = TestTemp.NewDir("shardcup-game-");
        using (var first = new ScreenGame(dataDir, day, privacy: 1))
        {
            Assert.Equal(30, first.Player.f_vit); // the first start keeps the authored value
            // A value above the full amount shows that the refill sets the figure and does not
            // just top it up: 45 comes back as f_initial.
            first.Player.f_vit = 45;
            // These 5 are kept in the save and reported by the first game of the next day, where
            // the log line is expected.
            SingleBase<Varnel.Shardcup.Game.AnalyticsManager>.Instance.VitConsume(5, false);
            first.Run.Quit();
        }
        // Ten hours after 22:00 is 08:00 on the next day. The calendar date decides, not a full 24
        // hours.
        using (var next = new ScreenGame(dataDir, day.AddHours(10), privacy: 1))
        {
            Assert.Equal(next.Vitality.f_initial, next.Player.f_vit);
            Assert.Equal(next.Vitality.f_initial.ToString(CultureInfo.InvariantCulture), next.TextOf("VitBox/vitTxt"));
            Assert.Contains("体力消耗：5", next.Log);
            // Any value other than the full one will do; it lets the third game tell a kept figure
            // from a refilled one.
            next.Player.f_vit = 7;
            next.Run.Quit();
        }
        // Thirteen hours after 22:00 is 11:00, the same date as the second game, so there is no
        // refill and the amount spent is not reported again.
        using var sameDay = new ScreenGame(dataDir, day.AddHours(13), privacy: 1);
        Assert.Equal(7, sameDay.Player.f_vit);
        Assert.DoesNotContain(sameDay.Log, l => l.StartsWith("体力消耗", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    public void The_privacy_button_hides_only_once_the_player_has_agreed(int consent, bool shown)
    {
        using var game = new ScreenGame(privacy: consent);
        Assert.Equal(shown, game.Find("nScreen/priBtn") is not null);
        // With consent given the button is absent, so there is nothing to click.
        if (!shown) return;
        game.Click("nScreen/priBtn");
        Assert.True(ProjectScene.PIP!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_main_screen_shows_the_skin_in_use_its_counters_and_its_background()
    {
        using var game = new ScreenGame(beforeMainScreen: () =>
        {
            // The skin index and the two state rows are changed together and before the screen is
            // built, so it draws skin 2 from its first frame.
            Player.GetEntity(0).f_skinindex = 2;
            Skin.GetEntity(0).f_state = 1;
            Skin.GetEntity(2).f_state = 0;
        });
        Assert.Equal(Skin.GetEntity(2).f_skinname, game.TextOf("nScreen/skinTxt"));
        Assert.Equal("Jingwan2", game.Find("nScreen/skinPic")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("100", game.TextOf("MoneyBox/moneyTxt"));
        Assert.Equal(ScreenGame.Row(16), game.TextOf("StartgameBtn/startGameTxt"));
        Assert.NotNull(game.Find("objParent/MainBkg"));
        game.Main!.SetSkinPic(3);
        game.Step(2);
        // The call with 3 must leave the picture of the skin in use standing.
        Assert.Equal("Jingwan2", game.Find("nScreen/skinPic")!.GetComponent<Image>()!.Sprite!.Name);
    }

    /// <summary>The ways home from a panel over the main screen: the finish panel's two, and the pause panel's over the canvas table.</summary>
    [Theory]
    [InlineData("FinishPanel", "FinishPanel/CloseBtn")]
    [InlineData("FinishPanel", "FinishPanel/AdvBtn")]
    [InlineData("LevelPanel", "PuasePanel/returnBtn")]
    public void Home_from_a_panel_over_the_main_screen_is_a_fresh_main_screen(string over, string way)
    {
        using var game = new ScreenGame();
        game.AdvertsLoaded();
        game.Open(over);
        // The way home here is on the pause panel, which has to be opened from the canvas table
        // first.
        if (over == "LevelPanel")
        {
            game.Click("LevelPanel/pauseBtn");
            game.Step(2);
        }
        // Neither figure matches a fresh game or a full refill, so a counter left over from the
        // old main screen would be noticed.
        game.Player.f_money = 321;
        game.Player.f_vit = 7;
        Settings.SetString("DateTime", "2026-03-09T08:00:00"); // yesterday: the screen's refill is due
        game.Press(way);
        // This way home goes through a rewarded advert, which has to be watched to its end; closed
        // early, it would leave the panel where it is.
        if (way.EndsWith("AdvBtn", StringComparison.Ordinal))
        {
            game.Seconds(AdService.RewardedSeconds);
            game.Click("AdClose");
        }
        game.Step(6);

        Assert.Equal(["MainScene"], game.ContentScenes);
        Assert.True(game.IsShown("MainPanel"));
        // Exactly one of each may be active: a second would mean that the old main screen was
        // still there under the new one.
        Assert.Single(ActiveNamed(game, "MainBkg"));
        Assert.Single(ActiveNamed(game, "MainPanel"));
        Assert.Equal(game.Vitality.f_initial, game.Player.f_vit);
        Assert.Equal(game.Vitality.f_initial.ToString(CultureInfo.InvariantCulture), game.TextOf("VitBox/vitTxt"));
        // Compared with the player's row and not with 321, because the advert way adds its award
        // to that amount.
        Assert.Equal(game.Player.f_money.ToString(CultureInfo.InvariantCulture), game.TextOf("MoneyBox/moneyTxt"));
        Assert.Equal(game.Player.f_money.ToString(CultureInfo.InvariantCulture), game.TextOf("BowlGridBtn1/curTxt"));
        game.Click("StartgameBtn"); // and it still plays
        game.Step(6);
        Assert.Equal(["LevelScene"], game.ContentScenes);
    }

    /// <summary>
    /// Collects every match over all loaded scenes, so that duplicates show up. Objects under a
    /// hidden parent do not count, even if active themselves.
    /// </summary>
    private static List<GameObject> ActiveNamed(ScreenGame game, string name)
    {
        var found = new List<GameObject>();
        var transforms = new List<Transform>();
        foreach (var scene in game.Run.Engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
            {
                // Emptied for each root, so that no object is added to the result twice.
                transforms.Clear();
                root.GetComponentsInChildren(transforms);
                found.AddRange(transforms.Select(t => t.GameObject).Where(o => o.Name == name && o.ActiveInHierarchy));
            }
        return found;
    }
}
