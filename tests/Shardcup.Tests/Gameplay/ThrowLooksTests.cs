using System.Numerics;
using Shardcup.Desktop;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Gameplay;

/// <summary>The looks of a held and a flying bowl stay pictures: the game's own values do not move.</summary>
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

    private static BowlLook Look(GameBowl bowl) => bowl.GetComponentInChildren<BowlLook>()!;

    [Fact]
    public void The_guide_shows_from_the_first_held_frame_grey_until_the_flick_would_throw_then_gold_and_flashes_gold_on_the_throw()
    {
        var bowl = run.Bowl(1)!;
        var start = new SceneTargets(run.Engine).Cell(1)!.Value;
        var line = SceneTargets.WorldCentre(run.Level.dragLimitPos!.Position)!.Value.Y;

        run.Pointer(start, true);
        run.Frames();
        Assert.True(Look(bowl).GuideShown, "no guide on the first held frame");
        Assert.False(Look(bowl).GuideGold);

        // a quick move up that has not reached the drag line yet: the guide says it would throw
        var gold = 0;
        for (var y = start.Y - 30; y > line + 30; y -= 30)
        {
            run.Pointer(new System.Numerics.Vector2(start.X, y), true);
            Assert.Equal(BlowState.Drag, bowl.state);
            Assert.Equal(bowl.PreviewFlick(Time.GameTime, out _), Look(bowl).GuideGold);
            if (Look(bowl).GuideGold) gold++;
        }
        Assert.True(gold > 0, "the guide never turned gold before the throw");

        // across the line: thrown, and the guide flashes gold where it lay, briefly
        run.Pointer(new System.Numerics.Vector2(start.X, line - 30), true);
        Assert.Equal(BlowState.Fly, bowl.state);
        run.Frames(3);
        Assert.True(Look(bowl).GuideShown && Look(bowl).GuideGold, "no gold flash on the taken throw");
        // at one sorting order, what comes later under the look is drawn later: the flash lies under the flying bowl
        var parts = Look(bowl).Transform.Children.Select(c => c.Name).ToList();
        Assert.True(parts.LastIndexOf("guide") < parts.IndexOf("picture") && parts.LastIndexOf("guideEdge") < parts.IndexOf("picture"),
            "the guide is drawn over the bowl");
        run.Seconds(0.3f);
        Assert.False(Look(bowl).GuideShown);
        run.Pointer(new System.Numerics.Vector2(start.X, line - 30), false);
    }

    [Fact]
    public void The_held_picture_leans_towards_the_pointer_by_under_a_third_of_a_bowl_and_eases_back_when_the_flick_is_refused()
    {
        var bowl = run.Bowl(0)!;
        var start = new SceneTargets(run.Engine).Cell(0)!.Value;
        var place = bowl.Transform.Position;
        var radius = GameTools.GetSpriteRanderSize(bowl.bowlPic).X / 2;
        run.Pointer(start, true);
        // slowly, far up and to the right: a flick too lazy to throw
        var longest = 0f;
        for (var k = 1; k <= 40; k++)
        {
            run.Pointer(start + new System.Numerics.Vector2(6 * k, -3 * k), true);
            longest = MathF.Max(longest, Look(bowl).Lean.Length());
            Assert.Equal(place, bowl.Transform.Position);
        }
        Assert.InRange(longest, 0.5f * radius, 0.6f * 1.1f * radius * 1.001f); // clear of the next bowl's mat (the press enlarges the bowl by a tenth)
        Assert.True(Look(bowl).Lean.X > 0 && Look(bowl).Lean.Y > 0, "the picture does not lean the pointer's way");

        run.Pointer(start + new System.Numerics.Vector2(240, -120), false);
        Assert.Equal(BlowState.Discontent, bowl.state);
        Assert.False(bowl.bowlPic!.Enabled, "the picture snapped back instead of easing");
        run.Seconds(0.2f);
        Assert.Equal(System.Numerics.Vector2.Zero, Look(bowl).Lean);
        Assert.True(bowl.bowlPic.Enabled, "the bowl's own picture did not come back");
        Assert.Equal(place, bowl.Transform.Position);
    }

    [Theory]
    [InlineData(0, 150, 3, 0)]     // a gentle flick, stopping on the table by time
    [InlineData(1, 900, 4, 0)]     // the hardest, straight to the far line
    [InlineData(2, 800, 4, 400)]   // hard, turned towards the far corner
    public void The_flying_picture_rises_on_an_arc_and_is_back_on_the_table_where_the_bowl_breaks(int cell, float dy, int frames, float dx)
    {
        var bowl = run.Bowl(cell)!;
        run.Flick(cell, dy, frames, dx);
        Assert.Equal(BlowState.Fly, bowl.state);
        var look = Look(bowl);
        var planned = look.FlightLength;
        var heights = new List<float>();
        while (bowl.state == BlowState.Fly && heights.Count < 300)
        {
            heights.Add(look.Height);
            run.Frames();
        }
        Assert.Equal(planned, bowl.curFlyTime, 4);
        var peak = heights.Max();
        var radius = bowl.bowlPic!.Sprite!.BoundsSize.X / 2;
        Assert.True(peak > 0.4f * radius, $"the picture rose only {peak} units");
        Assert.InRange(heights.IndexOf(peak), heights.Count * 0.3, heights.Count * 0.7);
        Assert.True(heights[^1] < 0.15f * peak, $"still {heights[^1]} units up as it broke");
    }
}
