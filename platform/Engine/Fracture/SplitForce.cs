using System.Numerics;

namespace Shardcup.Platform;

/// <summary>Pushes a freshly broken piece away from where the whole object was, harder for bigger pieces.</summary>
public sealed class SplitForce : Behaviour
{
    /// <summary>Impulse per solid pixel of the piece; zero leaves the pieces where they lie.</summary>
    [ContentField] public float ForcePerSolidPixel = 0.03f;

    /// <summary>One impulse of solid pixels × <see cref="ForcePerSolidPixel"/>, pointing from <paramref name="centre"/> to the piece.</summary>
    public void PushAwayFrom(Vector2 centre, int solidPixels)
    {
        if (!Enabled || ForcePerSolidPixel == 0 || GetComponent<Rigidbody2D>() is not { } body) return;
        var p = Transform.Position;
        var away = new Vector2(p.X, p.Y) - centre;
        // the piece that kept the centre has no way to go
        if (away.LengthSquared() < 1e-12f) return;
        body.AddForce(Vector2.Normalize(away) * (solidPixels * ForcePerSolidPixel), ForceMode.Impulse);
    }
}
