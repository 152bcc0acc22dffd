/*
 * Drives the skin grid of the main screen with pointer clicks and compares the result in the
 * player row, the Skin table and the visible labels. A test seeds money, advert count or skin
 * states through beforeMainScreen, because the tiles should start from those values, then clicks a
 * tile and steps frames. States and AssertSelected are the shared checks: the first reads the
 * table, the second requires table, player and screen to agree on one skin. Timed waits let hints,
 * previews and adverts run their course.
 */
using System.Globalization;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.UI;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Screens;

/// <summary>
/// The skin grid through the pointer, over the authored skins: 0 free and in use, 1 bought for 500 coins,
/// 2 unlocked by 3 watched adverts.
/// </summary>
public class SkinGridTests
{
    /// <summary>
    /// Reads the table afresh on each call, in row order, so the array index is the skin's row and
    /// an earlier result does not follow later changes.
    /// </summary>
    private static SkinState[] States() => Enumerable.Range(0, Skin.CountEntities).Select(i => (SkinState)Skin.GetEntity(i).f_state).ToArray();

    /// <summary>
    /// The selection is held in several places: the player's index, the skin's state, the tile's
    /// state, its label and the skin name. A change that updates only some of them fails here.
    /// </summary>
    private static void AssertSelected(ScreenGame game, int skin)
    {
        Assert.Equal(skin, game.Player.f_skinindex);
        Assert.Single(States(), s => s == SkinState.Use);
        Assert.Equal(SkinState.Use, States()[skin]);
        // Pairs each tile with its index before filtering, so the comparison with a one-element
        // list rejects both a wrong tile and a second one marked as in use.
        Assert.Equal([skin], game.Main!.GridButtons.Select((b, i) => (b, i)).Where(p => p.b.State == SkinState.Use).Select(p => p.i));
        Assert.Equal(ScreenGame.Row(11), game.TextOf($"BowlGridBtn{skin}/useTxt"));
        Assert.Equal(Skin.GetEntity(skin).f_skinname, game.TextOf("nScreen/skinTxt"));
    }

    /// <summary>
    /// A hintRow of -1 means no hint is expected. Buying takes the price once: 600 - 500 leaves
    /// 100, and 500 - 500 leaves 0, so the price itself is enough; 499 stays 499.
    /// </summary>
    [Theory]
    [InlineData(1, 600, 0, SkinState.Use, 100, -1)] // enough money
    [InlineData(1, 500, 0, SkinState.Use, 0, -1)] // exactly the price
    [InlineData(1, 499, 0, SkinState.None, 499, 14)] // too little: hint, nothing spent
    [InlineData(2, 100, 3, SkinState.Use, 100, -1)] // the shared advert count already reaches the need
    [InlineData(2, 100, 4, SkinState.Use, 100, -1)]
    public void A_press_on_a_locked_skin_unlocks_it_or_says_why_not(int skin, int money, int advnum, SkinState state, int moneyAfter, int hintRow)
    {
        using var game = new ScreenGame(beforeMainScreen: () =>
        {
            Player.GetEntity(0).f_money = money;
            Player.GetEntity(0).f_advnum = advnum;
        });
        // Before the press, an affordable money skin shows only its price. Otherwise the tile
        // shows progress: 499 coins read "499" and "/500", and the advert skin with a count of 4
        // reads "4" and "/3".
        if (skin == 1 && money >= Skin.GetEntity(1).f_get) Assert.Equal(Skin.GetEntity(1).f_get.ToString(CultureInfo.InvariantCulture), game.TextOf("BowlGridBtn1/priceTxt"));
        else
        {
            Assert.Equal(skin == 1 ? money.ToString(CultureInfo.InvariantCulture) : advnum.ToString(CultureInfo.InvariantCulture), game.TextOf($"BowlGridBtn{skin}/curTxt"));
            Assert.Equal("/" + Skin.GetEntity(skin).f_get, game.TextOf($"BowlGridBtn{skin}/maxTxt"));
        }

        game.Click($"BowlGridBtn{skin}/gridBtn");
        game.Step(2);
        Assert.Equal(state, States()[skin]);
        Assert.Equal(moneyAfter, game.Player.f_money);
        // The advert count is compared with the need, not spent: a count of 4 against a need of 3
        // is still 4 after the unlock.
        Assert.Equal(advnum, game.Player.f_advnum);
        Assert.False(game.Ads.IsShowing);
        Assert.Equal(hintRow < 0 ? null : ScreenGame.Row(hintRow), game.Hint);
        if (state == SkinState.Use)
        {
            AssertSelected(game, skin);
            Assert.Null(game.Find($"BowlGridBtn{skin}/curTxt")); // progress gives way to the in-use label
            Assert.Equal(moneyAfter.ToString(CultureInfo.InvariantCulture), game.TextOf("MoneyBox/moneyTxt"));
        }
        else
        {
            game.Seconds(2.6f); // the big picture shows the skin pressed while the hint says why not
            AssertSelected(game, 0);
        }
    }

    [Theory]
    [InlineData(499, "499", "/500", true)] // still short: the progress under the padlock
    [InlineData(500, null, null, false)] // the coins are there: the price alone, no padlock, and a glow
    [InlineData(650, null, null, false)]
    public void A_money_skin_the_player_can_afford_shows_its_price_alone_and_glows(int money, string? have, string? need, bool padlock)
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_money = money);
        // Find returns only active objects, so null covers a hidden label as well as a missing
        // one, and the null entries in the data mean "not visible".
        string? Shown(string path) => game.Find(path)?.GetComponent<Text>()?.Content;
        Assert.Equal(have, Shown("BowlGridBtn1/curTxt"));
        Assert.Equal(need, Shown("BowlGridBtn1/maxTxt"));
        Assert.Equal(padlock ? null : "500", Shown("BowlGridBtn1/priceTxt"));
        Assert.Equal(padlock, game.Find("BowlGridBtn1/moneyPic/Lock") is not null);
        Assert.Equal(!padlock, game.Main!.GridButtons[1].Affordable);
        Assert.Equal(!padlock, game.Find("Grid/buyGlow") is not null);
        Assert.NotNull(game.Find("BowlGridBtn2/moneyPic/Lock")); // advert skins are never bought with coins
        Assert.Null(game.Find("BowlGridBtn2/priceTxt"));

        // With 499 coins the purchase below would be refused, so that case ends here.
        if (padlock) return;
        game.Click("BowlGridBtn1/gridBtn"); // bought: the tile is an owned skin like any other
        game.Step(2);
        Assert.False(game.Main!.GridButtons[1].Affordable);
        Assert.Null(game.Find("Grid/buyGlow"));
        Assert.Null(game.Find("BowlGridBtn1/priceTxt"));
    }

    [Fact]
    public void The_glow_of_an_affordable_skin_pulses_slowly_and_holds_still_under_reduced_motion()
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_money = 600);
        var glow = game.Find("Grid/buyGlow")!.GetComponent<Image>()!;
        var price = game.Find("BowlGridBtn1/priceTxt")!.Transform;
        // Takes twelve samples about ten frames apart, roughly two seconds in all, long enough for
        // a slow pulse to show its range.
        List<(float Alpha, float Scale)> Watch()
        {
            var seen = new List<(float, float)>();
            for (var i = 0; i < 12; i++)
            {
                game.Seconds(0.15f);
                seen.Add((glow.Color.A, price.LocalScale.X));
            }
            return seen;
        }
        var moving = Watch();
        Assert.InRange(moving.Max(s => s.Alpha) - moving.Min(s => s.Alpha), 0.3f, 1f);
        Assert.InRange(moving.Max(s => s.Scale), 1.04f, 1.1f); // a gentle swell, nothing that jumps

        // The setting changes while the glow is already running, so the animation must pick it up
        // without the screen being rebuilt.
        game.Run.Engine.Settings.SetInt(ReducedMotion.SettingsKey, 1);
        var still = Watch();
        // Distinct compares alpha and scale together, so one remaining element means all twelve
        // samples were exactly equal.
        Assert.Single(still.Distinct());
        Assert.True(still[0].Alpha > 0.3f); // still lit, so it still reads as buyable
        Assert.Equal(1f, still[0].Scale);
    }

    [Fact]
    public void A_locked_money_skin_pressed_without_the_coins_shows_in_the_big_picture_with_its_price_and_is_not_bought()
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_money = 120);
        game.Click("BowlGridBtn1/gridBtn");
        game.Step(2);
        // Only the preview moves to the pressed skin. The name, tag and hint change, while money,
        // skin state and the player's index below must stay as they were.
        Assert.Equal(Skin.GetEntity(1).f_skinname, game.TextOf("nScreen/skinTxt"));
        Assert.Equal("500", game.TextOf("skinPreview/tag/priceTxt"));
        Assert.NotNull(game.Find("skinPreview/tag/lock"));
        Assert.Equal(ScreenGame.Row(14), game.Hint);
        Assert.Equal(120, game.Player.f_money);
        Assert.Equal(SkinState.None, States()[1]);
        Assert.Equal(0, game.Player.f_skinindex);
        Assert.Equal("Hongwan2", game.Find("nScreen/skinPic")!.GetComponent<Image>()!.Sprite?.Name);

        game.Seconds(2.6f); // as long as the hint: then the skin in use is back
        Assert.Null(game.Find("skinPreview/tag"));
        AssertSelected(game, 0);
        Assert.Equal("Tuwan2", game.Find("nScreen/skinPic")!.GetComponent<Image>()!.Sprite?.Name);
    }

    /// <summary>The "not enough coins" of a press on a locked skin goes with its preview when the player presses a skin of theirs.</summary>
    [Theory]
    [InlineData(0)] // the skin in use
    [InlineData(2)] // another skin owned
    public void Choosing_a_skin_after_a_refused_one_clears_the_refusal(int chosen)
    {
        // Skin 2 is made owned but not in use, so pressing it selects it without an advert; 120
        // coins keep skin 1 out of reach.
        using var game = new ScreenGame(beforeMainScreen: () =>
        {
            Player.GetEntity(0).f_money = 120;
            Skin.GetEntity(2).f_state = (int)SkinState.UnUse;
        });
        var hint = game.UI.GetUI<HintBox>("HintBox");
        game.Click("BowlGridBtn1/gridBtn");
        game.Seconds(0.5f);
        // The hint box may not be registered before the first refusal, so it is looked up again
        // once the press has caused one.
        hint ??= game.UI.GetUI<HintBox>("HintBox")!;
        Assert.Equal(ScreenGame.Row(14), game.Hint);
        Assert.Equal(1, hint.hintTxt!.Color.A);

        game.Click($"BowlGridBtn{chosen}/gridBtn");
        // Only about 0.8 seconds have passed since the refusal, well short of the 2.6 seconds
        // after which the preview ends by itself, so the clearing must come from this press.
        game.Seconds(0.3f);
        Assert.Equal(0, hint.hintTxt.Color.A);
        Assert.False(hint.IsShowing);
        Assert.Null(game.Find("skinPreview/tag"));
        AssertSelected(game, chosen);
    }

    /// <summary>
    /// The need is 3: a count of 2 plus one watched advert reaches it, while 0 plus one gives 1 and
    /// leaves the skin locked.
    /// </summary>
    [Theory]
    [InlineData(2, true, SkinState.Use, 3)] // the advert that reaches the count unlocks and selects at once
    [InlineData(0, true, SkinState.None, 1)] // counted, still locked
    [InlineData(2, false, SkinState.None, 2)] // closed before its reward: nothing counted
    public void An_advert_skin_counts_watched_adverts_when_the_advert_closes(int advnum, bool watchToEnd, SkinState state, int advnumAfter)
    {
        using var game = new ScreenGame(beforeMainScreen: () => Player.GetEntity(0).f_advnum = advnum);
        game.AdvertsLoaded();
        game.Click("BowlGridBtn2/gridBtn");
        Assert.True(game.Ads.IsShowing);
        game.Seconds(watchToEnd ? AdService.RewardedSeconds : 1);
        // Even a fully watched advert has not been counted yet; the count may change only once the
        // advert is closed.
        Assert.Equal(advnum, game.Player.f_advnum);
        game.Click("AdClose");
        game.Step(2);
        Assert.Equal(advnumAfter, game.Player.f_advnum);
        Assert.Equal(state, States()[2]);
        AssertSelected(game, state == SkinState.Use ? 2 : 0);
        if (state == SkinState.None) Assert.Equal(advnumAfter.ToString(CultureInfo.InvariantCulture), game.TextOf("BowlGridBtn2/curTxt")); // the tile follows at once
    }

    /// <summary>The advert skin moved to row 1 and the money skin to row 2: each unlock names the skin it unlocked.</summary>
    [Theory]
    [InlineData("money", "Hongwan")]
    [InlineData("advert", "Jinwan")]
    public void An_unlock_reports_the_unlocked_skins_own_name_whatever_row_it_is_on(string kind, string name)
    {
        // The table is edited in a copy, so the reordered rows do not reach the content other
        // tests use.
        var content = TestContent.Copy();
        TestContent.EditTable(content, "Skin", table =>
        {
            var rows = table["rows"]!.AsArray();
            var moneySkin = rows[1]!;
            // The row is removed before it is added again because a JSON node can have only one
            // parent; adding it while still attached would throw. Rows 0, 1, 2 end up as free,
            // advert, money.
            rows.RemoveAt(1);
            rows.Add(moneySkin);
        });
        // Consent is 1 here, since the default of 0 keeps analytics off and no event could be read
        // back. The values seeded below put either skin one action from its unlock: 600 coins
        // cover 500, and 2 adverts need one more.
        using var game = new ScreenGame(privacy: 1, content: content, beforeMainScreen: () =>
        {
            Player.GetEntity(0).f_money = 600;
            Player.GetEntity(0).f_advnum = 2;
        });
        // Confirms the reordering took effect; with the rows in their usual places the name check
        // at the end would prove nothing.
        Assert.Equal(name, Skin.GetEntity(kind == "money" ? 2 : 1).f_name);
        if (kind == "money") game.Click("BowlGridBtn2/gridBtn");
        else
        {
            game.AdvertsLoaded();
            game.Click("BowlGridBtn1/gridBtn");
            game.Seconds(AdService.RewardedSeconds);
            game.Click("AdClose");
        }
        game.Step(2);
        var events = File.ReadAllLines(Shardcup.Platform.AnalyticsService.Current.FilePath).Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!);
        var skinEvent = Assert.Single(events, e => (string?)e["event"] == "newskin");
        Assert.Equal(name, (string?)skinEvent["attributes"]!["skinname"]);
    }

    [Fact]
    public void An_advert_skin_with_no_advert_to_show_gives_the_no_video_hint()
    {
        using var game = new ScreenGame();
        game.Ads.Mode = AdMode.None;
        // The full loading time passes, so the hint comes from there being no advert at all and
        // not from asking too early.
        game.AdvertsLoaded();
        game.Click("BowlGridBtn2/gridBtn");
        game.Step(2);
        Assert.Equal(ScreenGame.Row(21), game.Hint);
        Assert.Equal(SkinState.None, States()[2]);
    }

    [Fact]
    public void Owned_skins_switch_the_in_use_mark_and_pressing_the_one_in_use_changes_nothing()
    {
        using var game = new ScreenGame(beforeMainScreen: () =>
        {
            Skin.GetEntity(1).f_state = (int)SkinState.UnUse;
            Skin.GetEntity(2).f_state = (int)SkinState.UnUse;
        });
        game.Click("BowlGridBtn1/gridBtn");
        game.Step();
        AssertSelected(game, 1);
        Assert.Equal([SkinState.UnUse, SkinState.Use, SkinState.UnUse], States());
        Assert.Null(game.Find("BowlGridBtn0/useTxt")); // the free skin shows its label only while in use

        // The first press hits the skin already in use, and the next two move the mark through
        // skin 2 to skin 0. The unchanged 100 coins show that switching between owned skins costs
        // nothing.
        game.Click("BowlGridBtn1/gridBtn");
        game.Click("BowlGridBtn2/gridBtn");
        game.Click("BowlGridBtn0/gridBtn");
        game.Step();
        AssertSelected(game, 0);
        Assert.Equal([SkinState.Use, SkinState.UnUse, SkinState.UnUse], States());
        Assert.Equal(100, game.Player.f_money);
    }
}
