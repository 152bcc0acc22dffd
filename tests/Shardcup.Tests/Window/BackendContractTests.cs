using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Window;

/// <summary>The headless and the window backend keep the same contract with the engine.</summary>
[Collection(SharedWindow.Name)]
public sealed class BackendContractTests
{
    [Fact]
    public void The_headless_backend_keeps_the_contract()
    {
        using var run = new TestEngine();
        Check(run.Backend, run.Engine, new RenderList(), face: "");
    }

    [WindowFact]
    public void The_window_backend_keeps_the_contract()
    {
        using var window = new WindowHarness(540, 960);
        Check(window.Backend, window.Engine, window.List, TestFont.Address);
    }

    private static void Check(IBackend backend, Engine engine, RenderList list, string face)
    {
        // the input feed runs on every poll, after the machine's own input, and its pointer is the one the game sees
        var fed = 0;
        backend.InputFeed = e => { fed++; e.Input.SetPointer(new Vector2(300, 400), held: true); };
        Assert.True(backend.PollEvents(engine));
        Assert.True(backend.PollEvents(engine));
        Assert.Equal(2, fed);
        Assert.Equal(new Vector2(300, 400), engine.Input.PointerPosition);
        Assert.True(engine.Input.PointerHeld);
        backend.InputFeed = null;

        Assert.InRange(backend.NextFrame(engine), 1e-4f, 0.1f);

        // wide characters measure wider than narrow ones, in proportion to the size
        var advances = new float[2];
        backend.TextMeasurer.Advances(TextLayout.Codepoints("a你"), face, 40, advances);
        Assert.All(advances, a => Assert.True(a > 0));
        Assert.True(advances[1] > advances[0]);
        Assert.True(backend.TextMeasurer.LineHeight(face, 40) > 30);

        // presenting nothing, then a list with a texture, and letting the texture go
        var texture = new Texture("Tiny", 1, 1, [255, 255, 255, 255]);
        ref var item = ref list.Add();
        item.Kind = DrawKind.Quad;
        item.Texture = texture;
        item.Color = Color.White;
        item.Source = new RectF(0, 0, 1, 1);
        (item.P0, item.P1, item.P2, item.P3) = (new Vector2(0, 0), new Vector2(0, 100), new Vector2(100, 100), new Vector2(100, 0));
        backend.Present(null);
        backend.Present(list);
        Assert.Equal(backend is not HeadlessBackend, texture.Handle is not null); // only a window uploads
        backend.ReleaseTexture(texture);
        Assert.Null(texture.Handle);
        backend.ReleaseTexture(texture); // twice is harmless

        var shot = Path.Combine(TestTemp.NewDir("shardcup-contract-"), "shot.png");
        var warnings = engine.Log.Recent.Count(l => l.StartsWith("[warning]", StringComparison.Ordinal));
        backend.SaveScreenshot(shot);
        backend.SaveScreenshot(shot);
        var warned = engine.Log.Recent.Count(l => l.StartsWith("[warning]", StringComparison.Ordinal)) - warnings;

        Assert.Equal(backend.CanTakeScreenshots, File.Exists(shot));
        // what a backend cannot do it says once, however often it is asked
        Assert.Equal(backend.CanTakeScreenshots ? 0 : 1, warned);

        // full screen is the game's choice: a window goes there and back, a backend without one remembers it;
        // the placement to remember is the window's, full screen or not, and it lies on a monitor
        var placed = backend.Placement;
        backend.IsFullscreen = true;
        Assert.True(backend.IsFullscreen);
        Assert.Equal(placed, backend.Placement);
        backend.IsFullscreen = false;
        Assert.False(backend.IsFullscreen);
        Assert.Equal(placed, backend.Placement);
        if (backend is HeadlessBackend)
        {
            Assert.Null(placed);
            Assert.Empty(backend.Monitors);
        }
        else Assert.Contains(backend.Monitors, m => m.Overlap(placed!.Value) == (long)placed.Value.Width * placed.Value.Height);
    }
}
