using Shardcup.Platform.Tweening;

namespace Shardcup.Platform;

/// <summary>
/// The one place that says in which order a frame's systems run. A frame is: starts; each fixed step
/// (behaviours' FixedUpdate, then <see cref="IEngineSystem.AfterFixedStep"/>); <see cref="IEngineSystem.BeforeUpdate"/>;
/// Update, routines, LateUpdate; <see cref="IEngineSystem.EndOfFrame"/>; destruction. Within each phase the
/// systems run in the order of <see cref="Systems"/>, whatever order they were installed in, so a test rig
/// that installs a few of them runs those few exactly as the game does.
/// </summary>
public static class FrameOrder
{
    public static readonly IReadOnlyList<Type> Systems =
    [
        typeof(AssetCatalogue),   // before update: finished loads call back before the behaviours run
        typeof(TweenRunner),      // end of frame: tweens play what this frame's code set up
        typeof(PhysicsSystem),    // after each fixed step: bodies move
        typeof(PointerRouter),    // before update: input reaches the handlers
        typeof(RenderSystem),     // end of frame: the render list, from the poses the tweens left
        typeof(VibrationShake),   // end of frame: the shake offset onto the fresh render list
        typeof(CameraPunch),      // end of frame: the punch's zoom onto it too
        typeof(AudioSystem),      // end of frame: voices follow their sources
        typeof(MotionSmoothing),  // after physics records poses; after drawing puts the true poses back
    ];

    /// <summary>Where <paramref name="system"/> runs among the others; a system not listed here is a mistake.</summary>
    internal static int RankOf(IEngineSystem system)
    {
        var type = system.GetType();
        for (var i = 0; i < Systems.Count; i++)
            if (Systems[i] == type) return i;
        throw new InvalidOperationException($"{type.Name} has no place in the frame: add it to {nameof(FrameOrder)}.{nameof(Systems)}");
    }
}
