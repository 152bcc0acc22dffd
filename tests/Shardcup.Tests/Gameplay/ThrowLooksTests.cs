using System.Numerics;
using Shardcup.Desktop;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Gameplay;

/// <summary>The looks of a held and a flying bowl, and of its pay, stay pictures: the game's own values do not move.</summary>
public class ThrowLooksTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    private static List<GameObject> Named(GameObject root, string name)
    {
        var found = new List<GameObject>();
        void Walk(Transform t)
        {
            if (t.Name == name && !t.GameObject.IsDestroyed) found.Add(t.GameObject);
            foreach (var c in t.Children) Walk(c);
        }
        Walk(root.Transform);
        return found;
    }

    [Fact]
    public void Held_and_flying_looks_leave_the_bowl_as_the_throw_reads_it_and_go_before_the_chips_are_cut()
    {
        var bowl = run.Bowl(1)!;
        var start = new SceneTargets(run.Engine).Cell(1)!.Value;
        var seen = new List<string>();

        // held: the bowl's transform is exactly the press enlargement, unturned, while its picture on the child wobbles
        run.Pointer(start, true);
        for (var k = 1; k <= 4; k++)
        {
            run.Pointer(start + new Vector2(0, -2 * k), true);
            Assert.Equal(BlowState.Drag, bowl.state);
            Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), bowl.Transform.LocalScale);
            Assert.Equal(0, bowl.Transform.Rotation);
            var picture = Named(bowl.GameObject, "picture").Single().GetComponent<SpriteRenderer>()!;
            Assert.True(picture.Enabled && !bowl.bowlPic!.Enabled);
            Assert.Same(bowl.bowlPic.Sprite, picture.Sprite);
            seen.Add(picture.Transform.LocalScale.ToString());
        }
        Assert.True(seen.Distinct().Count() > 1, "the held picture never squashed");

        // flying: still unturned and at the game's own scale; the picture turns on the child
        for (var k = 1; k <= 6; k++) run.Pointer(start + new Vector2(0, -8 - 100 * k), true);
        run.Pointer(start + new Vector2(0, -700), false);
        Assert.Equal(BlowState.Fly, bowl.state);
        run.Frames(12);
        Assert.Equal(0, bowl.Transform.Rotation);
        Assert.Equal(bowl.Transform.LocalScale.X, bowl.Transform.LocalScale.Y);
        Assert.NotEqual(0, Named(bowl.GameObject, "picture").Single().Transform.LocalRotation);

        run.UntilBroken(bowl);
        var bowls = new List<GameBowl>();
        foreach (var scene in run.Engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
                root.GetComponentsInChildren(bowls);
        var chips = bowls.Where(b => b.state == BlowState.None).ToList();
        Assert.True(chips.Count > 1);
        foreach (var chip in chips.Select(c => c.GameObject))
        {
            Assert.Empty(Named(chip, "look"));
            Assert.True(chip.GetComponent<SpriteRenderer>()!.Enabled, "a chip hidden as the bowl's picture was in flight");
        }
    }

    [Fact]
    public void The_pay_is_credited_at_the_break_and_its_coins_land_in_the_counter_within_half_a_second()
    {
        var bowl = run.Bowl(0)!;
        var money = GameTools.PlayerMoney;
        run.LaunchAtFarLine(bowl);
        run.UntilBroken(bowl);

        Assert.Equal(money + 1, GameTools.PlayerMoney);
        Assert.Equal(GameTools.PlayerMoney.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Hud.moneyTxt!.Content);
        var coins = Named(run.Hud.GameObject, "coin");
        Assert.NotEmpty(coins);
        var bar = run.Hud.moneyTxt.Transform.Parent!;
        var grew = false;
        for (var i = 0; i < 40; i++)
        {
            run.Frames();
            grew |= bar.LocalScale.X > 1.05f;
        }
        Assert.True(grew, "the counter never pulsed");
        Assert.Empty(Named(run.Hud.GameObject, "coin"));
        run.Seconds(0.2f);
        Assert.Equal(Vector3.One, bar.LocalScale);
    }
}
