/*
 * Sets up a temporary content folder with the test font, a Raylib backend and an engine, then lets
 * a test draw and read back real frames. A test fills List, calls Capture to present it and gets a
 * Frame of decoded pixels; Settle repeats the presenting until a condition holds. Content, data
 * and screenshots live under one root folder, which Dispose deletes last, after the backend and
 * the engine.
 */
using Xunit;
using Raylib_cs;
using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Window;

/// <summary>An engine with a real window of a given size, drawing a render list the test fills by hand.</summary>
internal sealed class WindowHarness : IDisposable
{
    /// <summary>
    /// A fresh GUID per harness keeps leftovers of one window out of the next.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "shardcup-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Pass false for start when the test hands the engine to the main loop instead of presenting
    /// by hand.
    /// </summary>
    public WindowHarness(int width, int height, bool start = true)
    {
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        // The copy takes the name TestFont.Address, so text items that use that address as their
        // face find it in the content folder.
        File.Copy(TestFont.Path, Path.Combine(content, TestFont.Address));
        Backend = new RaylibBackend.RaylibBackend(new RaylibOptions { WindowSize = (width, height), VSync = false });
        Engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(root, "data"), ContentDirectory = content, LogToFile = false }, Backend);
        if (start) Backend.Start(Engine);
    }

    public RenderList List { get; } = new();
    public RaylibBackend.RaylibBackend Backend { get; }
    public Engine Engine { get; }

    /// <summary>Presents the list, then reads the frame back through a PNG written to disk.</summary>
    public Frame Capture()
    {
        Backend.PollEvents(Engine);
        Backend.Present(List);
        var path = Path.Combine(root, "shots", "frame.png");
        Backend.SaveScreenshot(path);
        return Frame.Decode(File.ReadAllBytes(path));
    }

    /// <summary>Runs frames until the window system has delivered what <paramref name="done"/> waits for.</summary>
    public void Settle(Func<bool> done)
    {
        // At most 100 rounds with 5 ms sleeps, so it waits at least half a second before giving
        // up. It returns normally either way; the caller must assert the outcome.
        for (var i = 0; i < 100 && !done(); i++)
        {
            Backend.PollEvents(Engine);
            Backend.Present(List);
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        Backend.Dispose();
        Engine.Dispose();
        TestTemp.Delete(root);
    }

    internal sealed class Frame(int width, int height, byte[] rgba)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;

        /// <summary>The pixel at window coordinates (origin top-left).</summary>
        public (byte R, byte G, byte B) At(int x, int y)
        {
            // Four bytes per pixel, row by row: in a 540 wide frame (5, 2) starts at (2 × 540 + 5)
            // × 4 = 4340.
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        public static Frame Decode(byte[] png)
        {
            var image = Raylib.LoadImageFromMemory(".png", png);
            // Raylib reports undecodable data as an empty image rather than an exception, so the
            // size is checked before any pixel is read.
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot is not a readable PNG");
            try
            {
                var rgba = new byte[image.Width * image.Height * 4];
                for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    // Reading through GetImageColor yields RGBA whatever pixel format the PNG was
                    // loaded in.
                    var c = Raylib.GetImageColor(image, x, y);
                    var i = (y * image.Width + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
                }
                return new Frame(image.Width, image.Height, rgba);
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
