using System.Diagnostics;

namespace Shardcup.Platform;

/// <summary>Drives an engine with its backend until the player quits or a frame budget runs out.</summary>
public static class MainLoop
{
    /// <param name="engine">The engine to drive; its backend polls, paces and presents.</param>
    /// <param name="maxFrames">Stop after this many frames; null runs until the player quits.</param>
    /// <param name="afterFrame">After each frame's step, before it is presented: the engine and the frame's number from 1.</param>
    /// <param name="startBackend">False when the caller has started the backend already.</param>
    /// <param name="frameTimed">
    /// After each frame: milliseconds since the previous frame began (0 for the first) and milliseconds of the
    /// engine's own work (input, fixed steps, behaviours, routines, the render list), without drawing or the wait for the display.
    /// </param>
    /// <param name="shows">Whether the frame just stepped is presented (all are when none is given).</param>
    /// <param name="afterPresent">After each presented frame, with its number.</param>
    /// <param name="framesDone">Frames the engine has already stepped (they count towards <paramref name="maxFrames"/>).</param>
    /// <returns>The number of frames run, those done before included.</returns>
    public static int Run(Engine engine, int? maxFrames = null, Action<Engine, int>? afterFrame = null, bool startBackend = true,
        Action<double, double>? frameTimed = null, Func<Engine, int, bool>? shows = null, Action<Engine, int>? afterPresent = null,
        int framesDone = 0)
    {
        var backend = engine.Backend;
        if (startBackend) backend.Start(engine);
        var frames = framesDone;
        long previous = 0;
        while (!engine.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            var began = Stopwatch.GetTimestamp();
            if (!backend.PollEvents(engine)) break;
            engine.Step(backend.NextFrame(engine));
            var worked = Stopwatch.GetTimestamp();
            frames++;
            afterFrame?.Invoke(engine, frames);
            if (shows is null || shows(engine, frames))
            {
                backend.Present(engine.Services.Find<RenderSystem>()?.List);
                afterPresent?.Invoke(engine, frames);
            }
            else backend.Hold();
            frameTimed?.Invoke(previous == 0 ? 0 : Stopwatch.GetElapsedTime(previous, began).TotalMilliseconds, Stopwatch.GetElapsedTime(began, worked).TotalMilliseconds);
            previous = began;
        }
        engine.Quit();
        return frames;
    }
}
