using Shardcup.Platform.Tweening;

namespace Shardcup.Platform;

/// <summary>The points of a frame where the engine runs its systems, in the order a frame meets them.</summary>
public enum FramePhase
{
    /// <summary>Each fixed step, after the behaviours' FixedUpdate: <see cref="IEngineSystem.AfterFixedStep"/>.</summary>
    AfterFixedStep,
    /// <summary>Once the fixed steps are done, before Update: <see cref="IEngineSystem.BeforeUpdate"/>.</summary>
    BeforeUpdate,
    /// <summary>After LateUpdate, before destruction: <see cref="IEngineSystem.EndOfFrame"/>.</summary>
    EndOfFrame,
}

/// <summary>One system at its place in one phase.</summary>
public readonly record struct FramePlace(FramePhase Phase, Type System);

/// <summary>
/// The one place that says where a frame's systems run. A frame is: starts; each fixed step (behaviours'
/// FixedUpdate, then the <see cref="FramePhase.AfterFixedStep"/> systems); the <see cref="FramePhase.BeforeUpdate"/>
/// systems; Update, routines, LateUpdate; the <see cref="FramePhase.EndOfFrame"/> systems; destruction. A system runs
/// in each phase it is listed in and only there, in the order of <see cref="Places"/>, whatever order it was installed in,
/// so a test rig that installs a few of them runs those few exactly as the game does.
/// </summary>
public static class FrameOrder
{
    public static readonly IReadOnlyList<FramePlace> Places =
    [
        new(FramePhase.AfterFixedStep, typeof(PhysicsSystem)),    // bodies move
        new(FramePhase.AfterFixedStep, typeof(MotionSmoothing)),  // the poses the step left are recorded

        new(FramePhase.BeforeUpdate, typeof(AssetCatalogue)),     // finished loads call back before the behaviours run
        new(FramePhase.BeforeUpdate, typeof(PointerRouter)),      // input reaches the handlers

        new(FramePhase.EndOfFrame, typeof(TweenRunner)),          // tweens play what this frame's code set up
        new(FramePhase.EndOfFrame, typeof(RenderSystem)),         // the render list, from the poses the tweens left
        new(FramePhase.EndOfFrame, typeof(VibrationShake)),       // the shake offset onto the fresh render list
        new(FramePhase.EndOfFrame, typeof(CameraPunch)),          // the punch's zoom onto it too
        new(FramePhase.EndOfFrame, typeof(AudioSystem)),          // voices follow their sources
        new(FramePhase.EndOfFrame, typeof(MotionSmoothing)),      // once drawn, the true poses come back
    ];

    /// <summary>Where <paramref name="system"/> runs in <paramref name="phase"/>, or -1 when it has no place there.</summary>
    internal static int PlaceOf(Type system, FramePhase phase)
    {
        for (var i = 0; i < Places.Count; i++)
            if (Places[i].System == system && Places[i].Phase == phase) return i;
        return -1;
    }

    /// <summary>Fails for a system with no place in any phase: an unlisted system would never run.</summary>
    internal static void CheckListed(Type system)
    {
        foreach (var place in Places)
            if (place.System == system) return;
        throw new InvalidOperationException($"{system.Name} has no place in the frame: add it to {nameof(FrameOrder)}.{nameof(Places)}");
    }
}
