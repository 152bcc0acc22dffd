/*
 * Checks the camera's conversion between screen pixels and world units in both directions, and
 * which camera Camera.Main picks. The expected numbers assume a 1080 by 1920 screen with its
 * origin at the bottom left and y pointing up.
 */
using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

public sealed class CameraTests : IDisposable
{
    private readonly SceneRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(540, 960, 1, 2)]        // screen centre is the camera's position
    [InlineData(540, 1920, 1, 11.6f)]   // top edge is +9.6 above it
    [InlineData(540, 0, 1, -7.6f)]
    [InlineData(1080, 960, 6.4f, 2)]    // 100 pixels per unit: half the width is 5.4 units
    [InlineData(0, 0, -4.4f, -7.6f)]
    public void Screen_points_map_to_the_world_by_the_orthographic_size(float sx, float sy, float wx, float wy)
    {
        // The default size must be 9.6 for the rows to hold: 960 pixels of half height / 9.6 = 100
        // pixels per unit. So x 1080 gives 1 + (1080 - 540) / 100 = 6.4.
        var camera = rig.AddCamera(new Vector2(1, 2));
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void A_larger_size_shows_more_world()
    {
        var camera = rig.AddCamera(Vector2.Zero, size: 12);
        Assert.Equal(12f, camera.ScreenToWorldPoint(new Vector3(540, 1920, 0)).Y, 3);
        // Size is half the visible height, so 960 / 12 = 80.
        Assert.Equal(80f, camera.PixelsPerUnit, 3);
    }

    [Fact]
    public void Main_prefers_the_marked_camera_then_the_first_enabled()
    {
        var first = rig.AddCamera();
        var second = rig.AddCamera();
        Assert.Same(first, Camera.Main);
        second.IsMain = true;
        Assert.Same(second, Camera.Main);
        // The mark on the second camera stays set, but an inactive object takes its camera out of
        // the choice.
        second.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
