/*
 * Drives the UI with simulated pointer frames and checks which element receives presses, clicks
 * and drags. Buttons made by AddButton append their name to the shared clicks list, so an
 * assertion covers both who was clicked and in what order, accumulated since the test began.
 * Positions are screen pixels relative to Centre, where an element with zero offset sits. The drag
 * test uses DragRecorder instead, which logs every pointer callback it gets.
 */
using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

public sealed class UiPointerTests : IDisposable
{
    private readonly SceneRig rig = new();
    private readonly List<string> clicks = new();

    public UiPointerTests() => rig.AddCamera();

    public void Dispose() => rig.Dispose();

    private Button AddButton(Component parent, string name, Vector2 position, Vector2 size)
    {
        var obj = SceneRig.AddUi(parent, name, position, size);
        // The Image gives the button an area the pointer can hit, and it carries the tint that
        // shows the button's state.
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Canvas sorting order outranks creation order: HighButton is made first yet wins at the
    /// centre. A tap 120 px to the right misses its 50 px half-width but falls within the 150 px of
    /// the lower two, where the later sibling wins.
    /// </summary>
    [Fact]
    public void The_topmost_element_takes_the_click()
    {
        var low = rig.AddCanvas("Low", sortingOrder: 0);
        var high = rig.AddCanvas("High", sortingOrder: 3);
        AddButton(high, "HighButton", Vector2.Zero, new Vector2(100, 100));
        AddButton(low, "Under", Vector2.Zero, new Vector2(300, 300));
        AddButton(low, "Over", Vector2.Zero, new Vector2(300, 300)); // later sibling draws over "Under"

        rig.Tap(Centre);
        rig.Tap(Centre + new Vector2(120, 0));
        Assert.Equal(["HighButton", "Over"], clicks);

        high.Enabled = false;
        rig.Tap(Centre);
        Assert.Equal(["HighButton", "Over", "Over"], clicks);
    }

    [Fact]
    public void A_press_and_release_read_in_the_same_frame_click()
    {
        var canvas = rig.AddCanvas();
        AddButton(canvas, "Tapped", Vector2.Zero, new Vector2(200, 200));
        rig.Step();
        // a touchpad's tap: both edges reach the engine before the frame runs
        rig.Engine.Input.SetPointer(Centre, true);
        // The release overwrites the held state before any frame has seen the press, so the click
        // depends on the input keeping both edges rather than only the latest state.
        rig.Pointer(Centre, false);
        Assert.Equal(["Tapped"], clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_that_took_the_press()
    {
        var canvas = rig.AddCanvas();
        AddButton(canvas, "A", new Vector2(-200, 0), new Vector2(100, 100));
        AddButton(canvas, "B", new Vector2(200, 0), new Vector2(100, 100));

        rig.Pointer(Centre + new Vector2(-200, 0), true);
        rig.Pointer(Centre + new Vector2(200, 0), false); // released over the other button
        rig.Pointer(Centre + new Vector2(-200, 0), true);
        rig.Pointer(Centre + new Vector2(0, 500), false); // released over nothing
        Assert.Empty(clicks);

        // wandering off and back before the release still clicks
        rig.Pointer(Centre + new Vector2(-200, 0), true);
        rig.Pointer(Centre + new Vector2(0, 500), true);
        // This lands 10 px from the press point on each axis, still within A's 50 px half-size:
        // the release must hit the same button, not the same spot.
        rig.Pointer(Centre + new Vector2(-190, 10), false);
        Assert.Equal(["A"], clicks);
    }

    /// <summary>
    /// The label lies over the button's centre and takes the hit, but handles no click itself, so
    /// the click goes up the hierarchy to its parent.
    /// </summary>
    [Fact]
    public void A_press_on_a_child_text_clicks_the_button_above_it()
    {
        var canvas = rig.AddCanvas();
        var button = AddButton(canvas, "Start", Vector2.Zero, new Vector2(300, 100));
        SceneRig.AddUi(button, "Label", Vector2.Zero, new Vector2(280, 80)).AddComponent<Text>().Content = "Start";
        rig.Tap(Centre);
        Assert.Equal(["Start"], clicks);
    }

    [Fact]
    public void Disabled_buttons_ignore_presses_and_look_greyed_while_pressed_buttons_look_darker()
    {
        var canvas = rig.AddCanvas();
        var under = AddButton(canvas, "Under", Vector2.Zero, new Vector2(300, 300));
        var button = AddButton(canvas, "Off", Vector2.Zero, new Vector2(100, 100));
        var graphic = button.GetComponent<Image>()!;

        rig.Pointer(Centre, true);
        Assert.Equal(Button.PressedTint, graphic.Tint);
        rig.Step();
        // Index 0 is Under and index 1 is Off, in drawing order. The pointer is still held during
        // the extra frame, so the pressed tint reaches the draw item.
        Assert.Equal(Button.PressedTint, rig.List[1].Color);
        rig.Pointer(Centre, false);
        Assert.Equal(Color.White, graphic.Tint);
        Assert.Equal(["Off"], clicks);

        button.Interactable = false;
        // The tint follows the setter at once; no frame runs in between.
        Assert.Equal(Button.DisabledTint, graphic.Tint);
        rig.Tap(Centre);
        Assert.Equal(["Off"], clicks); // still takes the hit, so the button under it gets nothing either

        // an inactive button is not there at all
        button.GameObject.SetActive(false);
        rig.Tap(Centre);
        Assert.Equal(["Off", "Under"], clicks);
        // Under could be clicked, so what silenced it earlier was the button on top taking the
        // hit.
        Assert.True(under.Interactable);
    }

    [Fact]
    public void Elements_that_are_not_raycast_targets_let_the_press_through()
    {
        var canvas = rig.AddCanvas();
        AddButton(canvas, "Button", Vector2.Zero, new Vector2(100, 100));
        // The cover is a later sibling, so it lies on top. It has no click handler, yet it
        // swallows the press for as long as it is a raycast target.
        var cover = SceneRig.AddUi(canvas, "Cover", Vector2.Zero, new Vector2(500, 500)).AddComponent<Image>();
        rig.Tap(Centre);
        Assert.Empty(clicks);
        cover.RaycastTarget = false;
        rig.Tap(Centre);
        Assert.Equal(["Button"], clicks);
    }

    /// <summary>
    /// Delta is the movement since the previous frame, not since the press: 15 - 6 = 9, then (20,
    /// 40) - (0, 15) = (20, 25). The first 6 px are reported in no drag event. A drag doesn't
    /// cancel the click when the release is still over the object, and the end of the drag comes
    /// after up and click.
    /// </summary>
    [Fact]
    public void Drags_begin_past_the_threshold_and_report_each_move()
    {
        var canvas = rig.AddCanvas();
        var obj = SceneRig.AddUi(canvas, "Bowl", Vector2.Zero, new Vector2(100, 100));
        obj.AddComponent<Image>();
        var recorder = obj.AddComponent<DragRecorder>();

        rig.Pointer(Centre, true);
        rig.Pointer(Centre + new Vector2(0, 6), true);   // under the threshold
        Assert.Equal(["down"], recorder.Events);
        rig.Pointer(Centre + new Vector2(0, 15), true);  // past it: the drag begins and reports this move
        rig.Pointer(Centre + new Vector2(0, 15), true);  // no movement, no drag event
        rig.Pointer(Centre + new Vector2(20, 40), true);
        rig.Pointer(Centre + new Vector2(20, 40), false);

        Assert.Equal(["down", "begin (540, 975)", "drag (0, 9)", "drag (20, 25)", "up", "click", "end"], recorder.Events);
        Assert.Equal(Centre, recorder.PressPosition);
    }

    /// <summary>
    /// Implements the whole set of handlers so that Events shows their relative order.
    /// PressPosition is taken on the press only, so later moves can't alter it.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();
        public Vector2 PressPosition { get; private set; }

        public void OnPointerDown(PointerEventData e) { Events.Add("down"); PressPosition = e.PressPosition; }
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin ({e.Position.X}, {e.Position.Y})");
        public void OnDrag(PointerEventData e) => Events.Add($"drag ({e.Delta.X}, {e.Delta.Y})");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
