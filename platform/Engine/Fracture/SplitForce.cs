using System.Numerics;

namespace Shardcup.Platform;

/// <summary>Pushes a freshly broken piece away from where the whole object was, harder for bigger pieces.</summary>
public sealed class SplitForce : Behaviour
{
    /// <summary>Impulse per solid pixel of the piece; zero leaves the pieces where they lie.</summary>
    [ContentField] public float ForcePerSolidPixel = 0.03f;

    /// <summary>
    /// Degrees per second of spin for every unit per second the push gives: pieces tumble outwards, those left of
    /// the centre one way and those right of it the other, each at its own rate.
    /// </summary>
    [ContentField] public float SpinPerSpeed;

    /// <summary>One impulse of solid pixels × <see cref="ForcePerSolidPixel"/>, pointing from <paramref name="centre"/> to the piece.</summary>
    public void PushAwayFrom(Vector2 centre, int solidPixels)
    {
        if (!Enabled || ForcePerSolidPixel == 0 || GetComponent<Rigidbody2D>() is not { } body) return;
        var p = Transform.Position;
        var away = new Vector2(p.X, p.Y) - centre;
        // the piece that kept the centre has no way to go
        if (away.LengthSquared() < 1e-12f) return;
        var impulse = solidPixels * ForcePerSolidPixel;
        body.AddForce(Vector2.Normalize(away) * impulse, ForceMode.Impulse);
        if (SpinPerSpeed == 0 || body.Mass <= 0) return;
        // no random numbers here: the pieces' own places give each its rate, and the game's random stream is left alone
        var variety = 0.5f + MathF.Abs(MathF.Sin(3 * MathF.Atan2(away.Y, away.X) + away.Length()));
        var outward = away.X >= 0 ? -1 : 1;
        body.AngularVelocity += outward * SpinPerSpeed * impulse / body.Mass * variety;
    }
}
