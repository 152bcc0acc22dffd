using System.Numerics;
using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// What the eye gets at a break: a flash of light where the bowl struck, a puff of ceramic dust and a spray of
/// sparkles and crumbs, more of them and thrown wider the harder the throw.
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
    /// <summary>The flash's size at the gentlest and the hardest throw.</summary>
    [ContentField] public Vector2 FlashSize = new(2.2f, 4.2f);

    /// <param name="at">Where the bowl broke, in world units.</param>
    /// <param name="hardness">0 at the slowest throw, 1 at the fastest.</param>
    public void Play(Vector2 at, float hardness)
    {
        var t = Math.Clamp(hardness, 0, 1);
        var reach = Lerp(Reach, t);
        if (flash.Alive())
        {
            flash.StartSize = Lerp(FlashSize, t);
            flash.EndSize = flash.StartSize * 1.3f;
            flash.Emit(1, at);
        }
        if (dust.Alive()) dust.Emit(Count(DustCount, t), at, reach);
        if (sparkles.Alive()) sparkles.Emit(Count(SparkleCount, t), at, reach);
        if (crumbs.Alive()) crumbs.Emit(Count(CrumbCount, t), at, reach);
    }

    private static float Lerp(Vector2 range, float t) => range.X + (range.Y - range.X) * t;
    private static int Count(Vector2 range, float t) => (int)MathF.Round(Lerp(range, t));
}
