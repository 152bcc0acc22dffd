using System.Numerics;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Shardcup.Platform;

/// <summary>The one crossing between our vectors and the physics library's own.</summary>
internal static class AetherConvert
{
    public static AeVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AeVector2 v) => new(v.X, v.Y);

    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;
}
