namespace Shardcup.Platform;

/// <summary>
/// A service that the engine steps at fixed points of each frame (physics, pointer routing, audio). It runs in
/// the phases <see cref="FrameOrder.Places"/> lists it in, at its place there; the methods of other phases are never called.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After the behaviours' FixedUpdate of one fixed step.</summary>
    void AfterFixedStep(float step) { }

    /// <summary>Before Update: deliver input.</summary>
    void BeforeUpdate() { }

    /// <summary>After LateUpdate: tweens play, and what drawing and sound read comes up to date.</summary>
    void EndOfFrame() { }
}
