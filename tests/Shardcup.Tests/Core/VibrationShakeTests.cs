/*
 * Checks that each vibration pattern has its own short shake, and that a game run shows it in the
 * render list's WorldShake and then returns to zero.
 */
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

public class VibrationShakeTests
{
    [Fact]
    public void Each_pattern_is_a_distinct_brief_shake_of_the_world_only()
    {
        // Samples each shape from 0 to 0.285 s, rounded to one decimal, so patterns must differ by
        // enough to survive the rounding.
        var shapes = Enum.GetValues<VibrationPattern>()
            .Select(p => string.Join(",", Enumerable.Range(0, 20).Select(i => VibrationShake.ShapeAt(p, i * 0.015f)).Select(v => $"{v.X:0.0}/{v.Y:0.0}")))
            .ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        Assert.All(Enum.GetValues<VibrationPattern>(), p => Assert.True(VibrationShake.Length(p) <= 0.3f));

        using var run = new GameRun();
        var list = run.Engine.Services.Get<RenderSystem>().List;
        Vibration.Nope();
        run.Step(3);
        Assert.NotEqual(System.Numerics.Vector2.Zero, list.WorldShake);
        run.Step(30);
        Assert.Equal(System.Numerics.Vector2.Zero, list.WorldShake);
        Assert.Single(run.Log, l => l.Contains("No rumble motor"));
        Vibration.Pop();
        run.Step(2);
        Assert.Single(run.Log, l => l.Contains("No rumble motor")); // said once
    }
}
