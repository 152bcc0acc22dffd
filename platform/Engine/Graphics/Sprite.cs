using System.Numerics;

namespace Shardcup.Platform;

/// <summary>A rectangle of a texture with a pivot, measured in world units by pixels per unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectF pixelRect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        PixelRect = pixelRect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Where the picture is in its texture, in pixels, Y measured from the texture's top.</summary>
    public RectF PixelRect { get; }
    /// <summary>Normalised pivot, (0, 0) at the bottom left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice insets in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 BoundsSize => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);
    /// <summary>Size of the sprite's rectangle in its own pixels.</summary>
    public Vector2 RectSize => new(PixelRect.Width, PixelRect.Height);

    /// <summary>Alpha of a pixel of this sprite, (0, 0) at its top-left.</summary>
    public byte AlphaAt(int x, int y) =>
        x < 0 || y < 0 || x >= PixelRect.Width || y >= PixelRect.Height ? (byte)0 : Texture.AlphaAt((int)PixelRect.X + x, (int)PixelRect.Y + y);

    public override string ToString() => $"Sprite({Name})";
}
