/*
 * Sends pointer input through the engine and checks which collider hears a press, a hold or a
 * release, and in which frame. Each test places objects carrying a PressRecorder, moves or taps
 * the pointer at positions converted by ScreenOf, and then compares the recorded calls. The
 * recorders' lists are never cleared, so later counts in a test include earlier taps.
 */
using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

public sealed class ColliderPointerTests : IDisposable
{
    private readonly SceneRig rig = new();

    /// <summary>
    /// ScreenOf assumes this camera: centred on the world origin at 100 pixels per unit.
    /// </summary>
    public ColliderPointerTests() => rig.AddCamera();

    public void Dispose() => rig.Dispose();

    /// <summary>A bowl-like object: sprite, box collider, kinematic body and a recorder of pointer calls by frame.</summary>
    private static PressRecorder AddPressable(string name, Vector2 position, int sortingOrder = 0)
    {
        // The kinematic body is not pulled by gravity, so the object stays where the test put it
        // while frames run.
        var sprite = SceneRig.AddSprite(name, position, sortingOrder);
        sprite.GameObject.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        sprite.GameObject.AddComponent<BoxCollider2D>();
        return sprite.GameObject.AddComponent<PressRecorder>();
    }

    /// <summary>
    /// World (0.2, -3) becomes (540 + 20, 960 - 300) = (560, 660).
    /// </summary>
    private static Vector2 ScreenOf(Vector2 world) => new(540 + world.X * 100, 960 + world.Y * 100);

    [Fact]
    public void Press_then_held_from_the_next_frame_then_release_wherever_the_pointer_is()
    {
        var bowl = AddPressable("Bowl", new Vector2(0, -3));
        rig.Step();
        // Each rig.Pointer call runs one frame, so the first press falls in the frame after the
        // current one.
        var start = Time.FrameCount + 1;

        rig.Pointer(ScreenOf(new Vector2(0.2f, -3)), true);
        rig.Pointer(ScreenOf(new Vector2(0.2f, -2)), true);
        rig.Pointer(ScreenOf(new Vector2(0.2f, 4)), true);    // far off the bowl: still held
        rig.Pointer(ScreenOf(new Vector2(0.2f, 6)), false);
        rig.Pointer(ScreenOf(new Vector2(0.2f, -3)), false);  // nothing pressed any more

        Assert.Equal([$"press {start}", $"held {start + 1}", $"held {start + 2}", $"release {start + 3}"], bowl.Calls);
    }

    [Fact]
    public void A_press_and_release_read_in_the_same_frame_reach_the_collider_both()
    {
        var bowl = AddPressable("Bowl", new Vector2(0, -3));
        rig.Step();
        var frame = Time.FrameCount + 1;
        // Set directly on the input, without running a frame, so the press is still waiting when
        // the next line adds the release and steps.
        rig.Engine.Input.SetPointer(ScreenOf(new Vector2(0, -3)), true);
        rig.Pointer(ScreenOf(new Vector2(0, -3)), false);
        Assert.Equal([$"press {frame}", $"release {frame}"], bowl.Calls);
    }

    [Fact]
    public void The_topmost_collider_takes_the_press_and_ui_over_it_blocks_it()
    {
        // The offsets decide who overlaps: at x 0.1 the farthest centre is 0.4 away, while at x
        // -0.45 Under is 0.45 away and Over 0.75. Box sizes must keep a half width between 0.45
        // and 0.75, and Later must be created after Under.
        var under = AddPressable("Under", Vector2.Zero, sortingOrder: 5);
        var over = AddPressable("Over", new Vector2(0.3f, 0), sortingOrder: 6);
        var later = AddPressable("Later", new Vector2(-0.3f, 0), sortingOrder: 5);
        rig.Step();

        rig.Tap(ScreenOf(new Vector2(0.1f, 0)));   // all three overlap here: highest order wins
        rig.Tap(ScreenOf(new Vector2(-0.45f, 0))); // Under and Later: same order, later in the hierarchy wins
        Assert.Empty(under.Calls);
        // One tap records two calls, a press and a release.
        Assert.Equal(2, over.Calls.Count);
        Assert.Equal(2, later.Calls.Count);

        var canvas = rig.AddCanvas();
        SceneRig.AddUi(canvas, "Panel", Vector2.Zero, new Vector2(400, 400)).AddComponent<Image>();
        rig.Tap(ScreenOf(new Vector2(0.1f, 0)));
        // Still the two calls from the first tap, as the panel took this one.
        Assert.Equal(2, over.Calls.Count);
    }

    [Fact]
    public void Inactive_or_disabled_objects_get_no_presses()
    {
        var bowl = AddPressable("Bowl", Vector2.Zero);
        bowl.GameObject.SetActive(false);
        rig.Tap(ScreenOf(Vector2.Zero));
        Assert.Empty(bowl.Calls);

        bowl.GameObject.SetActive(true);
        // The object is active again here, so only the component's own switch keeps the press
        // away.
        bowl.Enabled = false;
        rig.Tap(ScreenOf(Vector2.Zero));
        Assert.Empty(bowl.Calls);

        bowl.Enabled = true;
        rig.Pointer(ScreenOf(Vector2.Zero), true);
        bowl.GameObject.SetActive(false); // deactivated mid-press: no held, no release
        rig.Pointer(ScreenOf(Vector2.Zero), true);
        rig.Pointer(ScreenOf(Vector2.Zero), false);
        // The one call is the press made before the object was deactivated.
        Assert.Single(bowl.Calls);
    }

    [Fact]
    public void A_moved_collider_is_pressed_where_it_is_now()
    {
        var bowl = AddPressable("Bowl", Vector2.Zero);
        rig.Step();
        bowl.Transform.Position = new Vector3(3, 3, 0); // moved by game code, no physics step since
        // Tapping the old place first shows that no collider was left behind there.
        rig.Tap(ScreenOf(Vector2.Zero));
        Assert.Empty(bowl.Calls);
        rig.Tap(ScreenOf(new Vector2(3, 3)));
        Assert.Equal(2, bowl.Calls.Count);
    }

    private sealed class PressRecorder : Behaviour, IColliderPointerHandler
    {
        /// <summary>
        /// Each entry carries the frame number, so a comparison covers timing as well as order.
        /// </summary>
        public List<string> Calls { get; } = new();
        public void OnPointerPress() => Calls.Add($"press {Time.FrameCount}");
        public void OnPointerHeld() => Calls.Add($"held {Time.FrameCount}");
        public void OnPointerRelease() => Calls.Add($"release {Time.FrameCount}");
    }
}
