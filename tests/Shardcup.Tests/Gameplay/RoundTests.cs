using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;
using BlowState = Varnel.Shardcup.Game.Level.BlowState;

namespace Shardcup.Tests.Gameplay;

/// <summary>Groups, rounds and their vitality.</summary>
public class RoundTests : IDisposable
{
    private LevelRun run = null!;

    public void Dispose() => run?.Dispose();

    private static int Cost => Vitality.GetEntity(0).f_number;

    private bool Shown(int group) => run.Group(group).All(b => b!.GameObject.ActiveSelf);

    /// <summary>Throws every bowl now showing, a few frames apart, and returns once the last has broken.</summary>
    private void ThrowShownGroup(int framesApart = 4)
    {
        var bowls = Enumerable.Range(0, run.Level.GridCount).Select(c => run.Bowl(c)!).ToList();
        foreach (var bowl in bowls)
        {
            run.LaunchAtFarLine(bowl);
            if (bowl != bowls[^1]) run.Frames(framesApart);
        }
        while (bowls.Any(b => b.state != BlowState.None)) run.Frames();
    }

    [Theory]
    [InlineData(0, 0.5f)]    // all at once: half a second after the breaks
    [InlineData(12, 0.1f)]   // 0.2 s apart: the first bowl's check, half a second after its own break, already sees the group done
    [InlineData(40, 0.5f)]   // further apart than the delay: the last bowl's check moves the group on
    public void A_group_moves_on_half_a_second_after_a_break_completes_it_and_only_once(int framesApart, float after)
    {
        run = new LevelRun();
        Assert.Equal(1, run.Level.ResetCount);
        Assert.True(Shown(0));
        Assert.False(Shown(1));

        ThrowShownGroup(framesApart);
        Assert.Equal(run.Level.GridCount, GameBowl.ThrowCount);
        var frames = 0;
        while (!Shown(1) && frames < 120) { run.Frames(); frames++; }
        Assert.InRange(frames / (float)LevelRun.Fps, after - 0.04f, after + 0.04f);
        Assert.Equal(2, run.Level.ResetCount);
        run.Seconds(1.5f);
        Assert.Equal(2, run.Level.ResetCount); // the other bowls' checks find the group already moved on
        Assert.False(Shown(2));
    }

    [Fact]
    public void Each_round_charges_vitality_once_and_brings_a_fresh_table()
    {
        run = new LevelRun(vit: 12);
        Assert.Equal(12 - Cost, GameTools.PlayerVit);
        Assert.Equal(3 * run.Level.GridCount, GameBowl.BowlCount);
        var firstRound = run.Group(0)[0];
        for (var group = 0; group < 3; group++)
        {
            ThrowShownGroup();
            run.Seconds(0.6f);
        }
        Assert.Equal(12 - 2 * Cost, GameTools.PlayerVit);
        Assert.Equal(0, GameBowl.ThrowCount);
        Assert.Equal(1, run.Level.ResetCount);
        Assert.NotSame(firstRound, run.Bowl(0));
        Assert.Equal(BlowState.Idle, run.Bowl(0)!.state);
    }

    [Fact]
    public void A_round_without_enough_vitality_asks_for_the_advert_and_waits_charging_nothing()
    {
        run = new LevelRun();
        var cost = Cost;
        run.Dispose();
        run = new LevelRun(vit: cost); // exactly enough for the first round
        Assert.Equal(0, GameTools.PlayerVit);
        for (var group = 0; group < 3; group++)
        {
            ThrowShownGroup();
            run.Seconds(0.6f);
        }
        Assert.Equal(0, GameTools.PlayerVit);
        Assert.Equal(GameBowl.BowlCount, GameBowl.ThrowCount);
        Assert.True(UIManager.Instance.GetUI("VitAdvPanel") is { } panel && panel.ActiveInHierarchy);
        Assert.Null(run.Bowl(0));

        GameTools.PlayerVit = Cost + 1; // the advert paid out
        run.Hud.ResetBowl();
        run.Frames(3);
        Assert.Equal(1, GameTools.PlayerVit);
        Assert.NotNull(run.Bowl(0));
    }

    [Fact]
    public void Bowls_that_never_arrive_count_as_thrown_so_the_round_still_moves_on()
    {
        var content = CopyOfContent();
        var bowlAsset = Path.Combine(content, "objects", "Bowl.obj.json");
        var saved = File.ReadAllText(bowlAsset);
        // gone after the catalogue has listed it: every instantiation of this round fails
        run = new LevelRun(vit: 20, content: content, beforeLevel: _ => File.Delete(bowlAsset));
        Assert.Equal(15, GameTools.PlayerVit);
        Assert.All(run.Group(0), Assert.Null);
        File.WriteAllText(bowlAsset, saved);

        run.Seconds(0.6f);
        Assert.Equal(2, run.Level.ResetCount);
        run.Seconds(0.6f);
        Assert.Equal(3, run.Level.ResetCount);
        run.Seconds(0.6f);
        Assert.Equal(10, GameTools.PlayerVit); // the next round has started
        Assert.NotNull(run.Bowl(0));
        TestTemp.Delete(content);
    }

    [Theory]
    [InlineData(1)] // the middle bowl of the group on show
    [InlineData(5)] // the last bowl of the second group, shown later
    public void A_group_with_one_bowl_that_never_arrives_moves_on_once_the_others_are_thrown(int failing)
    {
        var content = CopyOfContent();
        var bowlAsset = Path.Combine(content, "objects", "Bowl.obj.json");
        var asset = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(bowlAsset))!;
        asset["components"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""{ "type": "FailingBuild", "fields": { "Armed": true } }"""));
        File.WriteAllText(bowlAsset, asset.ToJsonString());
        Platform.ComponentTypes.Register(typeof(FailingBuild).Assembly);
        FailingBuild.FailAfter(failing);
        run = new LevelRun(vit: 20, content: content);
        var n = run.Level.GridCount;
        Assert.Null(run.Group(failing / n)[failing % n]);

        for (var group = 0; group < 3; group++)
        {
            Assert.Equal(group + 1, run.Level.ResetCount);
            var bowls = run.Group(group).Where(b => b is not null).ToList();
            Assert.Equal(group == failing / n ? n - 1 : n, bowls.Count);
            foreach (var bowl in bowls) run.LaunchAtFarLine(bowl!);
            while (bowls.Any(b => b!.state != BlowState.None)) run.Frames();
            run.Seconds(0.6f);
        }
        Assert.Equal(10, GameTools.PlayerVit); // the next round has started
        Assert.Equal(1, run.Level.ResetCount);
        TestTemp.Delete(content);
    }

    private static string CopyOfContent()
    {
        var to = TestTemp.NewDir("shardcup-content-");
        foreach (var file in Directory.EnumerateFiles(Support.GameRun.ContentDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(Support.GameRun.ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
