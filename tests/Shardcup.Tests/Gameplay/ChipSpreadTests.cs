using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Gameplay;

/// <summary>
/// The shipped table's tuning: a broken bowl's chips slide apart on the table by a visible amount, whatever the
/// throw speed, and come to rest before they fade, instead of staying heaped or flying off the screen.
/// </summary>
public class ChipSpreadTests
{
    [Theory]
    [InlineData(false)] // the slowest accepted throw
    [InlineData(true)]  // the fastest
    public void Chips_slide_a_bowls_width_or_so_and_settle_before_they_fade(bool fastest)
    {
        using var run = new LevelRun();
        var level = run.Level;
        var bowl = run.Bowl(1)!;
        var breakAt = Flat(bowl.GameObject);

        // a flight that ends on its first step, where the bowl stands
        bowl.initialSpeed = fastest ? level.MaxSpeed : level.MinSpeed;
        bowl.speed = 0;
        bowl.fallTime = -1;
        bowl.state = BlowState.Fly;
        run.Frames(1);
        var chips = BrokenPieces(run.Engine);
        Assert.True(chips.Count >= 3, $"{chips.Count} chips");
        var start = chips.ToDictionary(c => c, Flat);
        run.Seconds(1.2f); // the chips fade from 1.5 s

        var slide = chips.Max(c => Vector2.Distance(Flat(c), start[c]));
        Assert.InRange(slide, 0.5f, 1.5f);
        Assert.All(chips, c => Assert.True(c.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.2f, $"{c.Name} still moving"));
        // nothing pulls them towards the bottom of the screen
        Assert.InRange(chips.Average(c => c.Transform.Position.Y) - breakAt.Y, -0.3f, 0.3f);
    }

    private static Vector2 Flat(GameObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    /// <summary>The chips are copies of the bowl whose flight is over.</summary>
    private static List<GameObject> BrokenPieces(Engine engine)
    {
        var bowls = new List<GameBowl>();
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects()) root.GetComponentsInChildren(bowls);
        return bowls.Where(b => b.state == BlowState.None).Select(b => b.GameObject).ToList();
    }
}
