using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

/// <summary>A flick played on the pointer by a key or stick adapter, against the mouse it stands in for.</summary>
public sealed class FlickGestureTests : IDisposable
{
    private readonly SceneRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_played_flick_presses_stands_moves_at_its_speed_releases_and_hands_the_pointer_back()
    {
        var input = rig.Engine.Input;
        var seen = new GameObject("Watch").AddComponent<PointerWatch>().Seen;
        var start = new Vector2(540, 400);
        Assert.True(input.PlayGesture(new FlickGesture(start, new Vector2(0, 600), 25)));
        Assert.False(input.PlayGesture(new FlickGesture(start, Vector2.Zero, 1))); // one at a time
        for (var i = 0; i < 8; i++)
        {
            // the mouse, pressed elsewhere all along, is not heard while the flick plays
            rig.Pointer(new Vector2(10, 10), held: true);
            if (!input.GesturePlaying) break;
        }
        Assert.Equal(
        [
            (start, true, true, false),
            (start, true, false, false),
            (start, true, false, false),
            (start + new Vector2(0, 10), true, false, false),
            (start + new Vector2(0, 20), true, false, false),
            (start + new Vector2(0, 30), true, false, false), // past its length at its own speed, not clamped
            (start + new Vector2(0, 30), false, false, true),
        ], seen.Take(7).Select(s => (Round(s.At), s.Held, s.Down, s.Up)));

        rig.Pointer(new Vector2(10, 10), held: true);
        Assert.Equal((new Vector2(10, 10), true, true, false), seen[^1]);
        Assert.False(input.PlayGesture(new FlickGesture(start, Vector2.Zero, 1))); // not over a held mouse
    }

    private sealed class PointerWatch : Behaviour
    {
        public List<(Vector2 At, bool Held, bool Down, bool Up)> Seen { get; } = new();
        public override void Update() => Seen.Add((Input.PointerPosition, Input.PointerHeld, Input.PointerDown, Input.PointerUp));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    [Fact]
    public void Held_keys_press_once_and_stay_down_until_released()
    {
        var input = rig.Engine.Input;
        input.HoldKey("Space", true);
        rig.Step();
        Assert.True(input.IsKeyHeld("Space"));
        Assert.False(input.WasKeyPressed("Space")); // the edge belonged to the frame just run
        input.HoldKey("Space", true);
        Assert.False(input.WasKeyPressed("Space")); // still held: no second press
        rig.Step(5);
        Assert.True(input.IsKeyHeld("space"));
        input.HoldKey("Space", false);
        Assert.False(input.IsKeyHeld("Space"));
    }
}
