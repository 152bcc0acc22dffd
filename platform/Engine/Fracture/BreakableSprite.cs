namespace Shardcup.Platform;

/// <summary>The picture a <see cref="Fracturer"/> breaks, and what counts as solid in it.</summary>
public sealed class BreakableSprite : Behaviour
{
    [ContentField] private Sprite? shape;

    /// <summary>The picture to break; the object's sprite renderer's picture unless one is given.</summary>
    public Sprite? Shape
    {
        get => shape ?? GetComponent<SpriteRenderer>()?.Sprite;
        set => shape = value;
    }

    public const int DefaultAlphaThreshold = 128;

    /// <summary>Pixels with at least this alpha (0–255) are solid; the rest is left out of the pieces.</summary>
    [ContentField] public int AlphaThreshold = DefaultAlphaThreshold;

    /// <summary>Solid pixels of this object's piece, set when a fracture makes it (0 before).</summary>
    public int SolidPixels { get; internal set; }
}
