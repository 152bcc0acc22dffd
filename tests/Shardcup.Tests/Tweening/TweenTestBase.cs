using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Tweening;

/// <summary>One headless engine per test, with the tween runner installed and a scene to put objects in.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Frame = 1f / 60;
    private readonly string directory;
    protected readonly Engine engine;

    protected TweenTestBase()
    {
        directory = Path.Combine(Path.GetTempPath(), "shardcup-tweens-" + Guid.NewGuid().ToString("N"));
        engine = new Engine(new EngineOptions { DataDirectory = directory, ContentDirectory = directory, LogToFile = false }, new HeadlessBackend());
        engine.World.CreateScene("Tweens");
        TweenRunner.Install(engine);
    }

    /// <summary>Runs whole frames adding up to <paramref name="seconds"/>.</summary>
    protected void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) engine.Step(Frame);
    }

    protected static (GameObject obj, Tint tint) MakeTinted(string name)
    {
        var obj = new GameObject(name);
        return (obj, obj.AddComponent<Tint>());
    }

    public void Dispose()
    {
        engine.Dispose();
        TestTemp.Delete(directory);
        GC.SuppressFinalize(this);
    }

    /// <summary>Stands in for a sprite renderer or a UI graphic.</summary>
    public sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }
}
