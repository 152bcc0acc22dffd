using Shardcup.Platform;
using Shardcup.Tests.Gameplay;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Hud;

/// <summary>A round's start and end on the HUD: its title, the group marker and the banner after its last break.</summary>
public class RoundMarksTests
{
    private static RoundMarks Marks(LevelRun run) => run.Hud.GameObject.GetComponent<RoundMarks>()!;

    /// <summary>Throws every waiting bowl of the shown group, each straight to its break.</summary>
    private static void ThrowGroup(LevelRun run)
    {
        for (var cell = 0; cell < run.Level.GridCount; cell++)
        {
            var bowl = run.Bowl(cell)!;
            run.LaunchAtFarLine(bowl);
            run.UntilBroken(bowl);
        }
    }

    [Fact]
    public void A_round_is_named_as_it_begins_marked_group_by_group_and_summed_up_after_its_last_break_without_holding_the_next_one()
    {
        using var run = new LevelRun();
        var marks = Marks(run);
        Assert.Equal("Round 1", marks.Title);
        Assert.Equal("1/3", marks.Group);
        var money = GameTools.PlayerMoney;
        var pay = Skin.GetEntity(0).f_money;

        ThrowGroup(run);
        run.Seconds(0.6f);
        Assert.Equal("2/3", marks.Group);
        ThrowGroup(run);
        run.Seconds(0.6f);
        Assert.Equal("3/3", marks.Group);
        Assert.Null(marks.Title);
        ThrowGroup(run);
        run.Frames();

        // the banner: what the round earned and how far the next skin is
        Assert.Equal($"Round 1 complete! | +{3 * run.Level.GridCount * pay} | {money + 9 * pay} / 500 · Red Glaze Bowl", marks.Banner);
        // the next round's bowls come as ever and take a flick while the banner is still up
        run.Seconds(0.6f);
        Assert.NotNull(marks.Banner);
        Assert.Equal("1/3", marks.Group);
        var bowl = run.Bowl(1)!;
        run.Flick(1, 600, 6);
        Assert.Equal(BlowState.Fly, bowl.state);
        Assert.NotNull(marks.Banner);
        Assert.Null(marks.Title); // the next round's title waits for the banner

        run.Seconds(0.7f);
        Assert.Null(marks.Banner);
        Assert.Equal("Round 2", marks.Title);
        run.Seconds(RoundMarks.TitleTime);
        Assert.Null(marks.Title);
    }

    [Theory]
    [InlineData(-1, -1, 0, "120 / 500 · Red Glaze Bowl")]   // the money skin is next: coins against its price
    [InlineData(1, -1, 2, "2 / 3 · Golden Bowl")]           // bought: the advert skin, by adverts watched
    [InlineData(1, 1, 0, "Every bowl is yours!")]
    public void The_banner_names_the_next_locked_skin_and_how_far_the_player_is_from_it(int red, int gold, int adverts, string line)
    {
        using var run = new LevelRun();
        GameTools.PlayerMoney = 120;
        Skin.GetEntity(1).f_state = red;
        Skin.GetEntity(2).f_state = gold;
        Player.GetEntity(0).f_advnum = adverts;
        var marks = Marks(run);
        marks.End();
        Assert.EndsWith(" | " + line, marks.Banner);
        run.Frames(2);
        var coin = run.Engine.World.FindActive("nextCoin");
        var advert = run.Engine.World.FindActive("nextAdvert");
        Assert.Equal((red == -1, red != -1 && gold == -1), (coin is not null, advert is not null));
    }
}
