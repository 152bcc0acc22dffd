using System.Globalization;
using Shardcup.Platform;
using Shardcup.Tests.Gameplay;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Hud;

/// <summary>The eight floating money texts of a level.</summary>
public class MoneyTxtTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    private static MoneyTxtManager Pool => MoneyTxtManager.Instance;

    [Fact]
    public void Eight_texts_are_handed_out_and_each_comes_back_half_a_second_after_it_rose()
    {
        Assert.Equal(8, Pool.allTxt!.Count);
        var texts = Enumerable.Range(0, 8).Select(_ => Pool.GetMoneyTxt()).ToList();
        Assert.Equal(8, texts.Distinct().Count());
        Assert.Null(Pool.GetMoneyTxt()); // a ninth throw finds none

        var money = GameTools.PlayerMoney;
        foreach (var text in texts) text!.ChangeTxt(3);
        Assert.Equal(money + 24, GameTools.PlayerMoney);
        Assert.All(texts, t => Assert.Same(run.Hud.moneytf, t!.Transform.Parent));
        run.Seconds(0.45f);
        Assert.Empty(Pool.allTxt);
        run.Seconds(0.1f);
        Assert.Equal(8, Pool.allTxt.Count);
        Assert.All(texts, t => Assert.Equal(25, t!.Transform.LocalPosition.Y, 2));
        Assert.True(texts[0]!.GetComponentInChildren<Text>()!.Color.A > 0); // free while still fading
    }

    [Fact]
    public void A_throw_with_no_free_text_still_pays()
    {
        var held = Enumerable.Range(0, 8).Select(_ => Pool.GetMoneyTxt()).ToList();
        var money = GameTools.PlayerMoney;
        var bowl = run.Bowl(0)!;
        run.LaunchAtFarLine(bowl);
        run.UntilBroken(bowl);
        Assert.Equal(money + 1, GameTools.PlayerMoney);
        Assert.Equal(GameTools.PlayerMoney.ToString(CultureInfo.InvariantCulture), run.Hud.moneyTxt!.Content);
    }

    [Fact]
    public void The_vitality_text_rises_at_the_vitality_counter_and_stays_out_of_the_pool()
    {
        var vitTxt = UIManager.Instance.GetUI<MoneyTxt>("VitTxt")!;
        Assert.Same(run.Hud.vittf, vitTxt.Transform.Parent);
        Assert.Equal("-5", vitTxt.GetComponentInChildren<Text>()!.Content);
        run.Seconds(1.2f);
        Assert.DoesNotContain(vitTxt, Pool.allTxt!);
    }
}
