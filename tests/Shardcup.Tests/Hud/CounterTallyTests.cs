/*
 * Plays throws and vitality changes in a level and compares the player's record in GameTools with
 * the figure drawn on the HUD. The record moves at once, while the drawn figure trails it by
 * whatever is still in flight, so the tests sample the counter after each frame and judge the
 * sequence of changes. Two of the tests take the flight away, one by destroying the coins and one
 * by switching on reduced motion, and expect the figure to equal the record soon after.
 */
using System.Globalization;
using Shardcup.Platform;
using Shardcup.Tests.Gameplay;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Hud;

/// <summary>
/// The HUD's counters count what the player can see arriving: a pay's coins, one a coin (ten at most), each
/// counted in as it lands; a vitality gain flown in before it is counted up, a cost counted down after it. The
/// record itself changes at once, and once nothing is on its way the figure is the record's.
/// </summary>
public class CounterTallyTests
{
    /// <summary>
    /// Reads the label itself and not the record, so it sees what the player sees. A label that is
    /// not a whole number throws and fails the test.
    /// </summary>
    private static int Drawn(Text? counter) => int.Parse(counter!.Content, CultureInfo.InvariantCulture);

    private static int Coins(LevelRun run)
    {
        var coins = new List<CoinShower>();
        run.Hud.GameObject.GetComponentsInChildren(coins);
        return coins.Count;
    }

    /// <summary>Whether the floating "+pay" by the money counter can be seen now.</summary>
    private static bool PayShown(LevelRun run, int pay)
    {
        var texts = new List<MoneyTxt>();
        run.Hud.GameObject.GetComponentsInChildren(texts);
        return texts.Any(t => t.GameObject.ActiveInHierarchy && t.moneyTxt is { } label && label.Content == "+" + pay && label.Color.A > 0);
    }

    /// <summary>
    /// The pay is divided over the coins and the remainder goes to the first ones: 25 over ten
    /// coins is 2 each with 5 left, so five coins carry 3 and five carry 2. A pay of 0 gives no
    /// coin.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(3, new[] { 1, 1, 1 })]
    [InlineData(10, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(25, new[] { 3, 3, 3, 3, 3, 2, 2, 2, 2, 2 })]
    [InlineData(0, new int[0])]
    public void A_pay_flies_as_one_coin_per_coin_and_ten_at_most_that_share_it(int pay, int[] shares) =>
        Assert.Equal(shares, CoinShower.Shares(pay));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(25)]
    public void The_money_counter_counts_the_pay_in_coin_by_coin_as_the_coins_land(int pay)
    {
        var content = TestContent.Copy();
        // The pay comes from the skin's row, so it is set in a private copy of the content, and
        // before the level is built from it.
        TestContent.EditTable(content, "Skin", t => t["rows"]![0]!["values"]!["money"] = pay);
        using var run = new LevelRun(content: content);
        try
        {
            var money = GameTools.PlayerMoney;
            var bowl = run.Bowl(1)!;
            run.LaunchAtFarLine(bowl);
            run.UntilBroken(bowl);

            // credited at the break; the figure waits for the coins
            Assert.Equal(money + pay, GameTools.PlayerMoney);
            // Must be read before another frame runs, while no coin has had time to land.
            Assert.Equal(money, Drawn(run.Hud.moneyTxt));
            Assert.Equal(Math.Min(pay, CoinShower.MostCoins), Coins(run));
            // under the round's title and banner, whose words a coin would cut across
            var order = run.Hud.Transform.Children.Select(c => c.Name).ToList();
            // The last coin has to come before the title among the HUD's children. A missing title
            // would give index -1 and fail, since at least one coin is known to exist here.
            Assert.True(order.LastIndexOf("coin") < order.IndexOf("roundTitle") && order.IndexOf("roundTitle") < order.IndexOf("roundBanner"));

            var steps = new List<int>();
            var pulses = 0;
            var bar = run.Hud.moneyTxt!.Transform.Parent!;
            var last = money;
            // A "+pay" already visible at the break is noted as frame 0, which the range check at
            // the end rejects if the first coin lands later than frame 1.
            int? firstLanding = null, payShown = PayShown(run, pay) ? 0 : null;
            for (var i = 1; i <= 90; i++)
            {
                var grown = bar.LocalScale.X;
                run.Frames();
                var now = Drawn(run.Hud.moneyTxt);
                // Only frames in which the figure changed are kept. Two coins landing in one frame
                // would merge into one larger step and fail the comparison with the shares, so
                // this also checks that they land apart.
                if (now != last) steps.Add(now - last);
                if (now != last) firstLanding ??= i;
                if (PayShown(run, pay)) payShown ??= i;
                // A pulse is counted when the bar's scale crosses from 1 or less to above 1.
                // Landings that come while it is still enlarged add none, which is why only one
                // pulse is demanded below, not one a coin.
                if (bar.LocalScale.X > 1 && grown <= 1) pulses++;
                last = now;
            }
            // Both sides are sorted because only the amounts matter here, not which coin lands
            // first.
            Assert.Equal(CoinShower.Shares(pay).OrderBy(s => s), steps.OrderBy(s => s));
            Assert.Equal(money + pay, last);
            Assert.Equal(0, Coins(run));
            Assert.True(pulses >= 1, "the counter never pulsed as coins landed");
            // "+pay" comes with the first coin, not before it
            Assert.NotNull(payShown);
            Assert.InRange(payShown!.Value, firstLanding!.Value - 1, firstLanding.Value + 1);
        }
        finally { TestTemp.Delete(content); }
    }

    [Fact]
    public void Coins_that_never_land_still_leave_the_figure_at_the_record()
    {
        using var run = new LevelRun();
        var bowl = run.Bowl(1)!;
        run.LaunchAtFarLine(bowl);
        run.UntilBroken(bowl);
        var coins = new List<CoinShower>();
        run.Hud.GameObject.GetComponentsInChildren(coins);
        Assert.NotEmpty(coins);
        // Destroying the coins in mid-flight means no landing will ever add their shares, so the
        // figure has to catch up without them.
        foreach (var coin in coins) EngineObject.Destroy(coin.GameObject);
        run.Frames(2);
        Assert.Equal(GameTools.PlayerMoney.ToString(CultureInfo.InvariantCulture), run.Hud.moneyTxt!.Content);
    }

    [Fact]
    public void A_vitality_gain_flies_in_and_counts_up_before_the_cost_after_it_counts_down()
    {
        using var run = new LevelRun();
        run.Seconds(1);
        var tally = run.Hud.vitTxt!.GameObject.GetComponent<CounterTally>()!;
        var before = GameTools.PlayerVit;
        // an advert's top-up and the round it pays for, in one frame
        GameTools.PlayerVit += 10;
        // Both changes fall between two frames, so the record only shows a net +5. The counter
        // must still treat them as +10 and then -5: it climbs to before + 10 and ends at before +
        // 5.
        GameTools.PlayerVit -= 5;
        var seen = new List<int>();
        var flew = false;
        for (var i = 0; i < 150; i++)
        {
            run.Frames();
            seen.Add(tally.Shown);
            // Both must hold in the same frame: the tally reports the full 10 on its way and the
            // flying object is active.
            flew |= tally.InFlight == 10 && run.Engine.World.FindActive("gain") is not null;
        }
        Assert.True(flew, "the gain never flew in as +10");
        Assert.All(seen, v => Assert.InRange(v, before, before + 10));
        // The first frame at which the whole gain is shown splits the samples into climb and
        // descent. If it is never reached the index is -1 and the next check fails.
        var top = seen.IndexOf(before + 10);
        Assert.True(top > 10, "the gain was counted in before it arrived");
        // A run of samples equal to its own sorted copy never steps back, while repeated values
        // are allowed.
        Assert.True(seen.Take(top).SequenceEqual(seen.Take(top).Order()), "the gain did not count up");
        Assert.True(seen.Skip(top).SequenceEqual(seen.Skip(top).OrderDescending()), "the cost did not count down after the gain");
        Assert.True(seen.Distinct().Count() > 4, "the figure jumped instead of counting");
        Assert.Equal(before + 5, seen[^1]);
        Assert.Equal((before + 5).ToString(CultureInfo.InvariantCulture), run.Hud.vitTxt.Content);
    }

    [Fact]
    public void Under_reduced_motion_nothing_flies_and_the_counters_change_at_once()
    {
        // The setting goes in before the level starts, so that the cost of the first round is
        // already shown without motion.
        using var run = new LevelRun(beforeLevel: r => r.Engine.Settings.SetInt(ReducedMotion.SettingsKey, 1));
        run.Frames(2);
        var vit = run.Hud.vitTxt!.GameObject.GetComponent<CounterTally>()!;
        Assert.Equal(GameTools.PlayerVit, vit.Shown); // the round's cost, at once
        GameTools.PlayerVit += 3;
        run.Frames();
        Assert.Equal(GameTools.PlayerVit, vit.Shown);
        Assert.Null(run.Engine.World.FindActive("gain"));

        var bowl = run.Bowl(1)!;
        var money = GameTools.PlayerMoney;
        run.LaunchAtFarLine(bowl);
        run.UntilBroken(bowl);
        run.Frames();
        Assert.Equal(0, Coins(run));
        Assert.Equal(GameTools.PlayerMoney.ToString(CultureInfo.InvariantCulture), run.Hud.moneyTxt!.Content);
        // The money was read before the throw, so the difference is exactly what this break paid.
        Assert.True(PayShown(run, GameTools.PlayerMoney - money), "no coin flies, so the \"+pay\" shows at the break");
    }
}
