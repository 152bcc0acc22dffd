using System.Numerics;
using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// What the eye gets at a break: a flash of light where the bowl struck, a puff of ceramic dust and a spray of
/// sparkles and crumbs. A gentle throw gives a small pop that is soon gone; the hardest a flash several times as
/// wide and a cloud that spreads further and hangs on longer, so the break answers the flick.
/// </summary>
public class BreakEffects : Behaviour
{
    [ContentField] public ParticleEmitter? flash;
    [ContentField] public ParticleEmitter? dust;
    [ContentField] public ParticleEmitter? sparkles;
    [ContentField] public ParticleEmitter? crumbs;

    /// <summary>Particles at the gentlest and at the hardest throw.</summary>
    [ContentField] public Vector2 DustCount = new(10, 28);
    [ContentField] public Vector2 SparkleCount = new(8, 36);
    [ContentField] public Vector2 CrumbCount = new(6, 18);
    /// <summary>How far and fast the particles go at the gentlest and the hardest throw (1 = the emitter's own speeds).</summary>
    [ContentField] public Vector2 Reach = new(0.6f, 1.5f);
    /// <summary>How long the particles live and how big the dust is, against the emitters' own, gentlest to hardest.</summary>
    [ContentField] public Vector2 Linger = new(1, 1);
    [ContentField] public Vector2 DustSize = new(1, 1);
    /// <summary>The flash's size (world units) and how long it lasts against its emitter's own, gentlest to hardest.</summary>
    [ContentField] public Vector2 FlashSize = new(2.2f, 4.2f);
    [ContentField] public Vector2 FlashTime = new(1, 1);

    /// <param name="at">Where the bowl broke, in world units.</param>
    /// <param name="hardness">0 at the slowest throw, 1 at the fastest.</param>
    public void Play(Vector2 at, float hardness)
    {
        var t = Math.Clamp(hardness, 0, 1);
        var reach = Lerp(Reach, t);
        var linger = Lerp(Linger, t);
        if (flash.Alive() && flash.StartSize > 0) flash.Emit(1, at, 1, Lerp(FlashTime, t), Lerp(FlashSize, t) / flash.StartSize);
        if (dust.Alive()) dust.Emit(Count(DustCount, t), at, reach, linger, Lerp(DustSize, t));
        if (sparkles.Alive()) sparkles.Emit(Count(SparkleCount, t), at, reach, linger);
        if (crumbs.Alive()) crumbs.Emit(Count(CrumbCount, t), at, reach, linger);
        GetComponent<ChipClinks>()?.Burst(t, at.X);
    }

    internal static float Lerp(Vector2 range, float t) => range.X + (range.Y - range.X) * t;
    private static int Count(Vector2 range, float t) => (int)MathF.Round(Lerp(range, t));
}
