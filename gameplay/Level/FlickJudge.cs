using System.Numerics;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// How fast a flick is and whether it would throw. Pure: the throw evaluation and the flick guide drawn while a
/// bowl is held both ask it, so the guide can never promise a throw the release would refuse.
/// </summary>
public static class FlickJudge
{
    private const float SameSpotSquared = 9.99999944e-11f;

    /// <summary>Flick length over its duration times the factor, capped; no duration or no length is no speed at all.</summary>
    public static float Speed(Vector2 from, Vector2 to, double seconds, float speedFactor, float maxSpeed)
    {
        var speed = (float)(Vector2.Distance(to, from) / seconds) * speedFactor;
        speed = MathF.Min(speed, maxSpeed);
        if (seconds == 0 || (to - from).LengthSquared() < SameSpotSquared) speed = 0;
        return speed;
    }

    /// <summary>A flick at this speed throws (judged before the throw speed is rounded down).</summary>
    public static bool Throws(float speed, float minSpeed) => !(speed < minSpeed);
}
