/*
 * Plays single throws on a level of their own, since xUnit builds the class, and with it a
 * LevelRun, anew for each case. A flick sent through the pointer either puts the bowl in Fly or is
 * refused into Discontent, and a flight ends at the far line or when its time is up. The
 * end-of-flight cases set the bowl's motion directly to get exact speeds. UntilBroken then runs
 * the flight out, and money, flight time and place are compared with values read beforehand.
 */
using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Gameplay;

/// <summary>Flicks through the real pointer path, and how a flight ends.</summary>
public class FlightTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    private static string TooGentle => LocalizeStringGame.GetEntity(15).LocalizedValue;

    /// <summary>
    /// The pace is dy over frames: 600 / 6 is 100 pixels a frame and 100 / 2 is 50, against 5 for
    /// 150 / 30 and about 2.9 for 200 / 70.
    /// </summary>
    [Theory]
    [InlineData(600, 6, true, true)]     // quick: crosses the drag line while held
    [InlineData(100, 2, true, false)]    // short and quick, released below the line: judged on release
    [InlineData(150, 30, false, false)]  // lazy
    [InlineData(200, 70, false, false)]  // under 4 pixels a frame the flick keeps starting again
    public void A_quick_flick_throws_and_a_lazy_one_is_refused_with_the_hint(int dy, int frames, bool thrown, bool smoothed)
    {
        var bowl = run.Bowl(0)!;
        var money = GameTools.PlayerMoney;
        run.Flick(0, dy, frames);

        if (!thrown)
        {
            Assert.Equal(BlowState.Discontent, bowl.state);
            Assert.Equal(Vector3.One, bowl.Transform.LocalScale);
            run.Frames(2);
            Assert.Equal(TooGentle, HintText());
            Assert.Equal(money, GameTools.PlayerMoney);
            Assert.Same(bowl, run.Bowl(0)); // still waiting for a better flick
            return;
        }
        Assert.Equal(BlowState.Fly, bowl.state);
        // The interpolator is on only for the flick that crossed the line while held; the one
        // judged on release flies without it.
        Assert.Equal(smoothed, bowl.GetComponent<MotionInterpolator>()!.Enabled);
        run.UntilBroken(bowl);
        Assert.Equal(money + Skin.GetEntity(0).f_money, GameTools.PlayerMoney);
        // ThrowCount is static, so a count of 1 holds only if each run starts it from zero.
        Assert.Equal(1, GameBowl.ThrowCount);
        Assert.Null(HintText());
    }

    [Fact]
    public void A_refused_bowl_can_be_pressed_again_and_grows_again()
    {
        var bowl = run.Bowl(1)!;
        // Read before the first flick, because that flick's press already raises the layer by one
        // and the press below by another.
        var layer = bowl.bowlPic!.SortingOrder;
        run.Flick(1, 150, 30);
        var at = new Shardcup.Desktop.SceneTargets(run.Engine).Cell(1)!.Value;
        run.Pointer(at, true);
        Assert.Equal(BlowState.Drag, bowl.state);
        // Still 1.1 on the second press, so growth does not build up from one press to the next.
        Assert.Equal(1.1f, bowl.Transform.LocalScale.X, 4);
        Assert.Equal(layer + 2, bowl.bowlPic.SortingOrder); // raised on each press, never lowered
        run.Pointer(at, false);
    }

    [Fact]
    public void A_quick_flick_reaches_the_far_edge_before_its_time_is_up()
    {
        var bowl = run.Bowl(2)!;
        run.Flick(2, 600, 6);
        var (at, height) = run.UntilBroken(bowl);
        Assert.True(bowl.curFlyTime < bowl.fallTime);
        // The place is the bowl's centre, so half its height is added to get the edge that meets
        // the far line.
        var top = at.Y + height / 2;
        Assert.True(top > run.Level.Limit.Top, $"broke at {top}, the far line is at {run.Level.Limit.Top}");
    }

    [Theory]
    [InlineData(14f, "far line")]
    [InlineData(0f, "time out")]     // rests where it was thrown until its time runs out
    [InlineData(2f, "time out")]     // slows to a stop on the table, then waits
    public void Every_flight_ends_by_the_far_line_or_by_time_and_always_pays_and_breaks(float speed, string end)
    {
        var bowl = run.Bowl(1)!;
        var level = run.Level;
        var start = bowl.Transform.Position;
        var money = GameTools.PlayerMoney;
        if (end == "far line") run.LaunchAtFarLine(bowl);
        else
        {
            bowl.speed = bowl.initialSpeed = speed;
            bowl.dir = Vector2.UnitY;
            bowl.state = BlowState.Fly;
        }
        var (at, _) = run.UntilBroken(bowl);

        Assert.Equal(money + 1, GameTools.PlayerMoney);
        if (end == "far line")
        {
            Assert.True(bowl.curFlyTime < bowl.fallTime);
            return;
        }
        Assert.True(bowl.curFlyTime > bowl.fallTime && bowl.curFlyTime < bowl.fallTime + 0.05f, $"{bowl.curFlyTime}");
        var travelled = at.Y - start.Y;
        // Constant braking covers v² / 2a: a speed of 2 stops after 2 / SpeedDamp units, and a
        // speed of 0 gives 0.
        var stopsAfter = speed * speed / (2 * level.SpeedDamp);
        Assert.Equal(stopsAfter, travelled, 1);
        Assert.Equal(0f, bowl.speed);
    }

    [Fact]
    public void A_bowl_frozen_in_flight_stops_and_flies_on_when_released()
    {
        var bowl = run.Bowl(0)!;
        run.Flick(0, 600, 6);
        run.Frames(3);
        run.Level.SetBowlDisable();
        var where = bowl.Transform.Position;
        // Flight time must stand still along with the place, or a long freeze would use up the
        // flight and break the bowl.
        var flown = bowl.curFlyTime;
        run.Frames(20);
        Assert.Equal(where, bowl.Transform.Position);
        Assert.Equal(flown, bowl.curFlyTime);
        run.Level.SetBowlEnable();
        Assert.Equal(BlowState.Fly, bowl.state);
        run.UntilBroken(bowl);
    }

    private static string? HintText() =>
        Varnel.Shardcup.Game.UI.UIManager.Instance.GetUI<HintBox>("HintBox")?.hintTxt?.Content;
}
