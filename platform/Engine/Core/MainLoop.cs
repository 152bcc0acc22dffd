namespace Shardcup.Platform;

/// <summary>Drives an engine with its backend until the player quits or a frame budget runs out.</summary>
public static class MainLoop
{
    /// <returns>The number of frames run.</returns>
    public static int Run(Engine engine, int? maxFrames = null, Action<Engine, int>? afterFrame = null, bool startBackend = true)
    {
        var backend = engine.Backend;
        if (startBackend) backend.Start(engine);
        var frames = 0;
        while (!engine.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            if (!backend.PollEvents(engine)) break;
            engine.Step(backend.NextFrame(engine));
            frames++;
            afterFrame?.Invoke(engine, frames);
            backend.Present(engine.Services.Find<RenderSystem>()?.List);
        }
        engine.Quit();
        return frames;
    }
}
