/*
 * Plays the canvas table's bowls through a running game, one pointer position a frame, and checks
 * each bowl's state, place and scale and the throw count. xUnit makes a new instance of the class
 * for each test, so each has its own table and disposes of it afterwards. Hold presses at the
 * bowl's centre and keeps holding, Drag also lets go, and Run.Step lets time pass. A bowl goes
 * from Idle to Drag, then either back to Idle on its cell or through Fly to None.
 */
using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.CanvasLevel;

/// <summary>The canvas table's bowls under the pointer: drag, the screen's edges, take-off, return, the finish.</summary>
public class CanvasBowlTests : IDisposable
{
    private readonly CanvasTable t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The table's far edge in screen pixels, with y growing upwards. A bowl is 240 high and placed
    /// by its centre, so its lower edge lies on this line when its centre is at DeskTop + 120.
    /// </summary>
    private float DeskTop => t.Desk.YMax;

    [Fact]
    public void A_bowl_starts_on_its_cell_with_the_skin_picture_at_its_own_size()
    {
        Assert.Equal(3, t.Level.Bowls.Count);
        for (var cell = 0; cell < 3; cell++)
        {
            var bowl = t.Bowl(cell);
            Assert.Equal(t.Cell(cell), CanvasTable.At(bowl));
            Assert.Equal(BlowState.Idle, bowl.State);
            Assert.Equal(new Vector2(240, 240), CanvasTable.Size(bowl));
            Assert.NotNull(bowl.GetComponent<Image>()!.Sprite);
        }
        Assert.Equal("Wan1", t.Level.SkinName);
        // Both counts are read from the type, not from a bowl, so a new table has to show 3 and 0
        // whatever an earlier test threw.
        Assert.Equal(3, Bowl.BowlCount);
        Assert.Equal(0, Bowl.ThrowCount);
        Assert.True(CanvasTable.At(t.Bowl(0)).Y + 120 < DeskTop, "the bowls start on the table");
    }

    [Fact]
    public void A_dragged_bowl_follows_the_pointer()
    {
        var bowl = t.Bowl(1);
        var start = CanvasTable.At(bowl);
        // The press lands on the bowl's centre, so there is no grab offset and the centre must end
        // exactly on the last point.
        t.Hold(bowl, start + new Vector2(0, 20), start + new Vector2(-60, 200));
        Assert.Equal(BlowState.Drag, bowl.State);
        Assert.Equal(start + new Vector2(-60, 200), CanvasTable.At(bowl));
        Assert.Equal(t.Cell(0), CanvasTable.At(t.Bowl(0))); // the others stay put
    }

    /// <summary>Pointer beyond an edge; the bowl (240 × 240) is held with that edge on the screen's.</summary>
    [Theory]
    [InlineData(-300, 500, 120, 500)]
    [InlineData(1500, 500, 960, 500)]
    [InlineData(400, -80, 400, 120)]
    [InlineData(300, 2400, 300, 1800)]
    public void A_dragged_bowl_is_held_on_the_screen(float px, float py, float x, float y)
    {
        var bowl = t.Bowl(0);
        var start = CanvasTable.At(bowl);
        // The centre stops half a bowl, 120 px, inside each edge: a pointer at x 1500 leaves it at
        // 960, which is 1080 - 120, and one at y 2400 leaves it at 1800, which is 1920 - 120. The
        // other axis still follows the pointer.
        t.Hold(bowl, start + new Vector2(0, 20), new Vector2(px, py));
        Assert.Equal(new Vector2(x, y), CanvasTable.At(bowl));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)] // lower edge a pixel short of the table's far edge
    public void Released_with_its_lower_edge_on_the_table_it_goes_back_to_its_cell(float belowEdge)
    {
        var bowl = t.Bowl(2);
        var start = CanvasTable.At(bowl);
        // With 0 the lower edge lies exactly on the table's edge and still counts as on the table;
        // only a bowl wholly past it flies. The x of 700 shows that it goes back to its own place,
        // not straight down.
        var end = new Vector2(700, DeskTop + 120 + belowEdge);
        t.Drag(bowl, start + new Vector2(0, 20), end);
        Assert.Equal(BlowState.Idle, bowl.State);
        Assert.Equal(start, CanvasTable.At(bowl));
        Assert.Equal(Vector3.One, bowl.Transform.LocalScale);

        t.Drag(bowl, start + new Vector2(0, 30), start + new Vector2(0, 60)); // and can be dragged again
        Assert.Equal(BlowState.Idle, bowl.State);
        Assert.Equal(0, Bowl.ThrowCount);
    }

    [Fact]
    public void Dragged_slowly_past_the_table_it_takes_off_with_its_last_frame_and_stops_after_its_time()
    {
        var bowl = t.Bowl(1);
        var start = CanvasTable.At(bowl);
        var edge = DeskTop + 120;
        // The moves are 15, 5 and 5 px. At the third point the lower edge only touches the line,
        // at the last the bowl is clear and takes off. Its speed is the 5 px of that last frame,
        // not the longer move before or an average.
        t.Hold(bowl, new Vector2(start.X, edge - 20), new Vector2(start.X, edge - 5), new Vector2(start.X, edge), new Vector2(start.X, edge + 5));
        Assert.Equal(BlowState.Fly, bowl.State); // still held
        Assert.Equal(5, bowl.Speed, 3);
        Assert.Contains(t.Run.Log, line => line.Contains("takes off at 5"));
        var takeOff = CanvasTable.At(bowl);

        t.Hold(bowl, new Vector2(100, 1500)); // the pointer no longer moves it
        t.Release(new Vector2(100, 1500));
        // Sixty frames are a second, longer than the 0.8 s flight, so the bowl has stopped by now.
        t.Run.Step(60);
        Assert.Equal(BlowState.None, bowl.State);
        Assert.Equal(1, Bowl.ThrowCount);
        // The way flown should be 5 × 10 × 0.8 = 40 px; the range below runs from 39 to about
        // 41.7, which leaves room for two more frames.
        var stop = CanvasTable.At(bowl);
        Assert.Equal(takeOff.X, stop.X, 3);
        // 5 px a frame × 10 a second, for the 0.8 s of flight
        Assert.InRange(stop.Y - takeOff.Y, 5 * 10 * 0.8f - 1, 5 * 10 * (0.8f + 2 / 60f));
        var k = bowl.Transform.LocalScale.X;
        Assert.True(k is > 0.5f and < 1, $"scale {k}");

        t.Run.Step(30);
        Assert.Equal(stop, CanvasTable.At(bowl)); // it stays where it stopped
        Assert.Equal(1, Bowl.ThrowCount);
    }

    [Fact]
    public void The_third_flight_opens_the_finish_panel_once()
    {
        // Throws one bowl with moves of 400 px a frame, then waits out its flight, so it has
        // stopped before the next bowl is pressed.
        void Flick(int cell)
        {
            var bowl = t.Bowl(cell);
            var start = CanvasTable.At(bowl);
            t.Drag(bowl, start + new Vector2(0, 300), start + new Vector2(0, 700), start + new Vector2(0, 1100));
            t.Run.Step(60);
            Assert.Equal(BlowState.None, bowl.State);
        }

        // The middle bowl goes last, so the finish has to depend on the number of throws and not
        // on the last cell.
        Flick(0);
        Flick(2);
        Assert.Equal(2, Bowl.ThrowCount);
        Assert.Null(UIManager.Instance.GetUI("FinishPanel"));

        Flick(1);
        t.Run.Step(60);
        Assert.Equal(3, Bowl.ThrowCount);
        var finish = UIManager.Instance.GetUI("FinishPanel");
        Assert.True(finish.Alive() && finish.ActiveInHierarchy);
        // A lookup by name gives one object, so a panel opened twice would show only among the
        // parent's children.
        Assert.Single(finish.Transform.Parent!.Children, c => c.Name == "FinishPanel");
    }

    [Fact]
    public void The_pause_button_opens_the_pause_panel_and_the_bowls_fly_on_under_it()
    {
        var bowl = t.Bowl(0);
        var start = CanvasTable.At(bowl);
        t.Hold(bowl, start + new Vector2(0, 400), start + new Vector2(0, 1100));
        t.Release(start + new Vector2(0, 1100));
        // The tap comes right after the release and takes two frames, far less than a flight, so
        // the panel opens while the bowl is in the air.
        t.Tap(t.Level.pauseBtn!.GameObject);
        t.Run.Step(2);
        Assert.True(UIManager.Instance.GetUI("PuasePanel").Alive());
        Assert.True(UIManager.Instance.GetUI("PuasePanel")!.ActiveInHierarchy);
        t.Run.Step(60);
        Assert.Equal(BlowState.None, bowl.State);
    }

    [Fact]
    public void Esc_while_a_bowl_is_dragged_puts_it_back_on_its_cell_and_the_rest_of_the_drag_does_nothing()
    {
        var bowl = t.Bowl(1);
        var start = CanvasTable.At(bowl);
        t.Hold(bowl, start + new Vector2(0, 20), start + new Vector2(-60, 200));
        t.Run.Engine.Input.PressKey("Escape");
        t.Run.Step(3);
        Assert.True(UIManager.Instance.GetUI("PuasePanel")!.ActiveInHierarchy);
        Assert.Equal(BlowState.Idle, bowl.State);
        Assert.Equal(t.Cell(1), CanvasTable.At(bowl));
        Assert.Equal(Vector3.One, bowl.Transform.LocalScale);

        // No release has been sent since the first Hold, so the Hold below is no new press but the
        // old one going on. Its 1100 px upwards would throw a bowl that was still being dragged.
        t.Run.Engine.Input.PressKey("Escape");
        t.Run.Step(2);
        t.Hold(bowl, start + new Vector2(0, 1100)); // the same press goes on: the bowl stays
        t.Release(start + new Vector2(0, 1100));
        t.Run.Step(60);
        Assert.Equal(BlowState.Idle, bowl.State);
        Assert.Equal(t.Cell(1), CanvasTable.At(bowl));
    }

    [Fact]
    public void Destroyed_the_table_leaves_the_panel_registry()
    {
        // The object is destroyed directly, without a call to UIManager, so the destruction itself
        // must lead to the panel's entry and the skin's cached texture being gone two frames
        // later. The main panel has to stay.
        EngineObject.Destroy(t.Level.GameObject);
        t.Run.Step(2);
        Assert.Null(UIManager.Instance.GetUI("LevelPanel"));
        Assert.True(UIManager.Instance.GetUI("MainPanel").Alive());
        Assert.False(TextureAssetManager.Instance.IsCached("Wan1"));
    }
}
