using System.Numerics;
using Shardcup.RaylibBackend;
using Xunit;

namespace Shardcup.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    // exact portrait fit: no bars
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    // too wide: bars left and right
    [InlineData(800, 800, 175, 0, 450, 800)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    // too tall: bars above and below
    [InlineData(540, 1200, 0, 120, 540, 960)]
    public void Fits_the_canvas_and_centres_it(int width, int height, int x, int y, int w, int h) =>
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(width, height));

    [Theory]
    // window point (y down), framebuffer pixels per pointer unit, framebuffer size → design point (y up)
    [InlineData(0, 0, 1, 540, 960, 0, 1920)]
    [InlineData(540, 960, 1, 540, 960, 1080, 0)]
    [InlineData(270, 480, 1, 540, 960, 540, 960)]
    [InlineData(135, 720, 1, 540, 960, 270, 480)]
    // bars left and right: the canvas starts 175 px in; a point on a bar lies outside 0..1080
    [InlineData(175, 0, 1, 800, 800, 0, 1920)]
    [InlineData(400, 400, 1, 800, 800, 540, 960)]
    [InlineData(100, 400, 1, 800, 800, -180, 960)]
    // bars above and below
    [InlineData(270, 120, 1, 540, 1200, 540, 1920)]
    // a Retina-style window: pointer in points, framebuffer twice as large
    [InlineData(270, 480, 2, 1080, 1920, 540, 960)]
    [InlineData(540, 960, 2, 1080, 1920, 1080, 0)]
    [InlineData(50, 200, 2, 800, 800, -180, 960)]
    public void Maps_the_pointer_into_design_pixels_from_the_bottom_left(
        float px, float py, float pixelsPerUnit, int fbWidth, int fbHeight, float dx, float dy)
    {
        var design = Letterbox.PointerToDesign(new Vector2(px, py), new Vector2(pixelsPerUnit), fbWidth, fbHeight);
        Assert.Equal(dx, design.X, 0.5f);
        Assert.Equal(dy, design.Y, 0.5f);
    }

    [Theory]
    [InlineData(1920, 1080, 546, 972)]   // landscape monitor: 90% of its height, 9:16
    [InlineData(2560, 1440, 729, 1296)]
    [InlineData(1080, 1920, 972, 1728)]  // portrait monitor: the width is the limit
    [InlineData(320, 240, 360, 640)]     // never below the minimum, where texts are still read
    public void Default_window_fits_the_monitor_in_portrait(int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), WindowPlacement.DefaultSize(monitorWidth, monitorHeight));
}
