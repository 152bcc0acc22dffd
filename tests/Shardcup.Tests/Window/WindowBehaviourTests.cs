/*
 * Drives the real window backend through its main loop, pointer input and fullscreen switch. Each
 * test opens its own WindowHarness and disposes it at the end, and the collection attribute keeps
 * these windows from overlapping with other tests in it. Changes made by the window system arrive
 * late, so the fullscreen test runs frames through Settle before it asserts.
 */
using Shardcup.Tests.Support;
using System.Numerics;
using Raylib_cs;
using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Xunit;

namespace Shardcup.Tests.Window;

[Collection(SharedWindow.Name)]
public sealed class WindowBehaviourTests
{
    [WindowFact]
    public void Runs_the_main_loop_with_real_frame_times_and_offers_its_text_measurer()
    {
        using var window = new WindowHarness(540, 960, start: false);
        var frameTimes = new List<float>();

        var frames = MainLoop.Run(window.Engine, maxFrames: 5, afterFrame: (e, _) => frameTimes.Add(e.Time.UnscaledDeltaTime));

        Assert.Equal(5, frames);
        // Frame times must lie between 0.1 ms and 100 ms, so a clock stuck at zero fails.
        Assert.All(frameTimes, dt => Assert.InRange(dt, 1e-4f, 0.1f));
        Assert.IsType<RaylibTextMeasurer>(window.Backend.TextMeasurer);
        Assert.False(window.Engine.IsPaused);
    }

    [WindowFact]
    public void Mouse_in_window_pixels_reaches_the_game_in_design_pixels()
    {
        using var window = new WindowHarness(800, 800);

        Vector2 PointerAt(int x, int y)
        {
            Raylib.SetMousePosition(x, y);
            window.Backend.PollEvents(window.Engine);
            return window.Engine.Input.PointerPosition;
        }

        // The scale is 800 / 1920, so the canvas is 450 px wide behind a 175 px bar: (400 - 175) ×
        // 2.4 = 540 and (800 - 400) × 2.4 = 960.
        Assert.Equal(new Vector2(540, 960), PointerAt(400, 400));
        // Design y points up, so the window's top row maps to 1920.
        Assert.Equal(new Vector2(0, 1920), PointerAt(175, 0));
        Assert.Equal(1080, PointerAt(625, 800).X, 0.5f);
        // The pointer is not clamped to the canvas: (100 - 175) × 2.4 = -180.
        Assert.True(PointerAt(100, 400).X < 0, "a point on the left bar lies left of the canvas");
    }

    [WindowFact]
    public void Fullscreen_covers_the_monitor_and_gives_back_the_previous_window()
    {
        using var window = new WindowHarness(540, 960);
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));

        window.Backend.ToggleFullscreen();
        // Settle gives up without failing, so the asserts after it are what report a switch that
        // did not happen.
        window.Settle(() => Raylib.GetRenderWidth() == monitorWidth);
        Assert.True(window.Backend.IsFullscreen);
        Assert.Equal((monitorWidth, monitorHeight), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        var frame = window.Capture();
        Assert.Equal((monitorWidth, monitorHeight), (frame.Width, frame.Height));

        window.Backend.ToggleFullscreen();
        window.Settle(() => Raylib.GetRenderWidth() == 540);
        Assert.False(window.Backend.IsFullscreen);
        Assert.Equal((540, 960), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
    }
}
