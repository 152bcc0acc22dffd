/*
 * Checks how anchors, pivot, anchored position and size delta turn into a rectangle on a 1080 ×
 * 1920 screen whose y axis points up. Tests put elements under a canvas from the rig, set their
 * layout values, and read corners, size or hit tests back at once, without stepping the engine.
 * Expected numbers are screen pixels, with the canvas centre at (540, 960).
 */
using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

public sealed class RectTransformTests : IDisposable
{
    private readonly SceneRig rig = new();

    public void Dispose() => rig.Dispose();

    // anchorMin, anchorMax, pivot, anchored position, size delta → expected bottom-left and top-right on screen
    public static TheoryData<float[], float[], float[], float[], float[], float[], float[]> Layouts => new()
    {
        // centred square
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [100, 100], [490, 910], [590, 1010] },
        // stretched over the canvas with a margin
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-100, -200], [50, 100], [1030, 1820] },
        // pinned to the bottom-left corner by its own bottom-left
        { [0, 0], [0, 0], [0, 0], [10, 20], [100, 50], [10, 20], [110, 70] },
        // pinned to the top-right corner by its own top-right
        { [1, 1], [1, 1], [1, 1], [-10, -20], [100, 50], [970, 1850], [1070, 1900] },
        // a bar stretched across, pivot on its lower edge
        { [0, 0.5f], [1, 0.5f], [0.5f, 0], [0, 100], [-40, 80], [20, 1060], [1060, 1140] },
        // off-centre pivot moves the rectangle, not the anchor point
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.25f, 0.75f], [0, 0], [200, 100], [490, 885], [690, 985] },
    };

    /// <summary>
    /// A size is the anchor span plus the size delta, and the pivot says which part of it sits on
    /// the anchor point. In the last row a 200 × 100 rectangle with pivot (0.25, 0.75) starts at
    /// 540 - 50 = 490 and 960 - 75 = 885. In the bar row the width is 1080 - 40 = 1040.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Corners_follow_anchors_pivot_and_size(float[] aMin, float[] aMax, float[] pivot, float[] pos, float[] size, float[] bottomLeft, float[] topRight)
    {
        var canvas = rig.AddCanvas();
        var rt = SceneRig.AddUi(canvas, "E", Vector2.Zero, Vector2.Zero).RectTransform!;
        rt.AnchorMin = V(aMin);
        rt.AnchorMax = V(aMax);
        rt.Pivot = V(pivot);
        rt.AnchoredPosition = V(pos);
        rt.SizeDelta = V(size);

        Span<Vector2> c = stackalloc Vector2[4];
        // Corners come clockwise from the bottom left: bottom-left, top-left, top-right,
        // bottom-right. The caller supplies room for four.
        rt.GetWorldCorners(c);
        AssertNear(V(bottomLeft), c[0]);
        AssertNear(new Vector2(bottomLeft[0], topRight[1]), c[1]);
        AssertNear(V(topRight), c[2]);
        AssertNear(new Vector2(topRight[0], bottomLeft[1]), c[3]);
        // Size matches the corner distance here because nothing is rotated or scaled.
        AssertNear(V(topRight) - V(bottomLeft), rt.Size);
    }

    [Fact]
    public void Canvas_covers_the_screen_centred()
    {
        var canvas = rig.AddCanvas();
        var rt = canvas.GameObject.RectTransform!;
        Assert.Equal(new Vector2(1080, 1920), rt.Size);
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        AssertNear(Vector2.Zero, c[0]);
        AssertNear(new Vector2(1080, 1920), c[2]);
        Assert.Equal(new RectF(0, 0, 1080, 1920), canvas.PixelRect);
    }

    [Fact]
    public void Stretched_child_follows_its_parent_resizing_and_keeps_local_position_semantics()
    {
        var canvas = rig.AddCanvas();
        var panel = SceneRig.AddUi(canvas, "Panel", Vector2.Zero, new Vector2(400, 400)).RectTransform!;
        // Once the anchors span the whole panel, -20 is a margin taken off its size: 400 - 20 =
        // 380.
        var fill = SceneRig.AddUi(panel, "Fill", Vector2.Zero, new Vector2(-20, -20)).RectTransform!;
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        Assert.Equal(new Vector2(380, 380), fill.Size);

        panel.SetSize(new Vector2(600, 200));
        Assert.Equal(new Vector2(580, 180), fill.Size);

        // local position zero puts the pivot on the parent's pivot, whatever the anchors
        var pinned = SceneRig.AddUi(panel, "Pinned", new Vector2(5, 5), new Vector2(10, 10)).RectTransform!;
        pinned.AnchorMin = pinned.AnchorMax = Vector2.Zero;
        // The panel is 600 × 200 by now, so its bottom-left anchor lies (-300, -100) from its
        // pivot. Reaching the pivot from there takes an anchored position of (300, 100).
        pinned.LocalPosition = Vector3.Zero;
        AssertNear(new Vector2(540, 960), new Vector2(pinned.Position.X, pinned.Position.Y));
        AssertNear(new Vector2(300, 100), pinned.AnchoredPosition);
    }

    [Fact]
    public void Contains_respects_rotation_and_scale()
    {
        var canvas = rig.AddCanvas();
        var rt = SceneRig.AddUi(canvas, "E", Vector2.Zero, new Vector2(200, 20)).RectTransform!;
        // The box spans x 440 to 640 and y 950 to 970. Turned by 90 degrees it spans y 860 to 1060
        // instead, and scale two widens that to 760 to 1160, which is why 1150 is inside at the
        // end.
        Assert.True(rt.Contains(new Vector2(630, 960)));
        rt.LocalRotation = 90;
        Assert.False(rt.Contains(new Vector2(630, 960)));
        Assert.True(rt.Contains(new Vector2(540, 1050)));
        rt.LocalScale = new Vector3(2, 2, 1);
        Assert.True(rt.Contains(new Vector2(540, 1150)));
    }

    private static Vector2 V(float[] a) => new(a[0], a[1]);

    /// <summary>
    /// Allows a hundredth of a pixel for float rounding, and names both points when it fails.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
