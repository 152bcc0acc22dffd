using System.Numerics;

namespace Shardcup.Platform;

/// <summary>One live particle of an emitter, in world units; a plain value so the pool is one array.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Degrees, and degrees per second.</summary>
    public float Rotation;
    public float Spin;
    /// <summary>This particle's share of the emitter's sizes (the size jitter).</summary>
    public float SizeScale;
}
