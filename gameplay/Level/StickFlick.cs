using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// A quick upward flick of the right stick: from rest to the top, measured by the stick's fastest upward
/// movement on the way. Full travel in a twelfth of a second is the fastest throw, in a third of a second the
/// slowest; slower still falls below it, and the table refuses it as it refuses a lazy flick.
/// </summary>
public sealed class StickFlick
{
    private const float Rest = 0.2f;
    private const float Top = 0.9f;
    /// <summary>Stick travels per second (a full push is 1) at the slowest and the fastest throw.</summary>
    public const float SlowestRate = 3f, FastestRate = 12f;

    private float last;
    private float peak;
    private bool flicking;
    private bool armed = true;

    /// <summary>Feeds one frame; returns the throw speed when the stick has just reached the top.</summary>
    public float? Read(GamepadState pad, float deltaTime, float minSpeed, float maxSpeed)
    {
        var up = MathF.Max(0, -pad.Axis("RightY"));
        var rate = deltaTime > 0 ? (up - last) / deltaTime : 0;
        last = up;
        if (up < Rest)
        {
            flicking = false;
            armed = true;
            return null;
        }
        if (!armed) return null;
        if (!flicking) (flicking, peak) = (true, 0);
        peak = MathF.Max(peak, rate);
        if (up < Top) return null;
        flicking = false;
        armed = false; // back to rest before the next one
        return Speed(peak, minSpeed, maxSpeed);
    }

    public static float Speed(float rate, float minSpeed, float maxSpeed)
    {
        if (rate <= 0) return 0;
        if (rate < SlowestRate) return minSpeed * rate / SlowestRate;
        return minSpeed + (maxSpeed - minSpeed) * MathF.Min(1, (rate - SlowestRate) / (FastestRate - SlowestRate));
    }
}
