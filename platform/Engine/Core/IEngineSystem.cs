namespace Shardcup.Platform;

/// <summary>
/// A service that the engine steps at fixed points of each frame (physics, pointer routing, audio).
/// Within each point they run in the order <see cref="FrameOrder.Systems"/> lists them.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After the behaviours' FixedUpdate of one fixed step.</summary>
    void AfterFixedStep(float step) { }

    /// <summary>Before Update: deliver input.</summary>
    void BeforeUpdate() { }

    /// <summary>After LateUpdate and tweens: bring caches up to date for drawing.</summary>
    void EndOfFrame() { }
}
