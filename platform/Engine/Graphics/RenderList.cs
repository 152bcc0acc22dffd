using System.Numerics;

namespace Shardcup.Platform;

public enum DrawKind { Quad, Polygon, Text, Quads }

/// <summary>How an item mixes with what is drawn under it.</summary>
public enum DrawBlend { Alpha, Additive }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing to draw, already placed in screen pixels of the design canvas (origin bottom left, y up).
/// Items are drawn in list order: the world by sorting order first, then each canvas over it.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    /// <summary>Null for a flat-coloured shape.</summary>
    public Texture? Texture;
    public Color Color;

    /// <summary>Quad corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2 P0, P1, P2, P3;
    /// <summary>Source rectangle in texture pixels, y measured from the texture's top.</summary>
    public RectF Source;

    /// <summary>Polygon: a convex fan or any simple polygon as triangles (3 vertices each) with texture pixel coordinates.</summary>
    public Vector2[]? Vertices;
    public Vector2[]? TexCoords;
    public int VertexCount;

    /// <summary>Quads: many textured quads in one item (a particle batch), four vertices each in <see cref="Vertices"/> and
    /// <see cref="TexCoords"/>, one colour each here; <see cref="VertexCount"/> counts the vertices.</summary>
    public Color[]? Colors;
    public DrawBlend Blend;

    /// <summary>Text: the string, the font face address, size in pixels, the box it is laid out in (screen pixels).</summary>
    public string? Text;
    public string? FontFace;
    public float FontSize;
    public RectF Box;
    public TextAlign Align;
    /// <summary>The text was wrapped to the box's width; its line breaks are already in <see cref="Text"/>, made with the same measurer, and drawn as they are.</summary>
    public bool Wrap;
    /// <summary>Scale of the text's transform on screen (the box is already scaled).</summary>
    public float TextScale;
}

/// <summary>Where a drawn point lands once the world's shake and zoom are applied (nothing, for UI items).</summary>
public readonly struct WorldWarp(Vector2 offset, Vector2 centre, float zoom)
{
    public static readonly WorldWarp None = new(Vector2.Zero, Vector2.Zero, 1);

    public Vector2 Offset => offset;
    public float Zoom => zoom;

    public Vector2 Map(Vector2 p) => (p - centre) * zoom + centre + offset;

    /// <summary>The warp of a list's world items.</summary>
    public static WorldWarp Of(RenderList list) => new(list.WorldShake, list.WorldZoomCentre, list.WorldZoom);
}

/// <summary>Everything one frame draws, rebuilt each frame without allocating once warm.</summary>
public sealed class RenderList
{
    /// <summary>The portrait canvas this game is made on; engine options may give another.</summary>
    public static readonly Vector2 DesignSize = new(1080, 1920);

    /// <summary>The design canvas this list is drawn on, in design pixels.</summary>
    public Vector2 Size { get; init; } = DesignSize;

    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }
    public Color ClearColor { get; set; } = Color.Black;
    /// <summary>An offset applied to world items only (the camera shake of the vibration patterns).</summary>
    public Vector2 WorldShake { get; set; }
    /// <summary>A zoom of the world items only, about <see cref="WorldZoomCentre"/> (a camera punch); 1 leaves them as they are.</summary>
    public float WorldZoom { get; set; } = 1;
    /// <summary>The design-canvas point the world zooms about.</summary>
    public Vector2 WorldZoomCentre { get; set; }
    /// <summary>How many leading items belong to the world (drawn with the shake); the rest is UI.</summary>
    public int WorldCount { get; set; }

    public ref DrawItem this[int index] => ref items[index];
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawItem Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var item = ref items[Count++];
        item = default;
        item.TextScale = 1;
        return ref item;
    }
}

/// <summary>
/// How wide each character is and how tall a line, in the drawing backend's font; headless runs use an
/// estimate. <see cref="TextLayout"/> breaks lines with it.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance of each code point in design pixels at <paramref name="fontSize"/> (control characters: 0).</summary>
    void Advances(ReadOnlySpan<int> codepoints, string fontFace, float fontSize, Span<float> advances);

    /// <summary>The height of one line in design pixels at <paramref name="fontSize"/>.</summary>
    float LineHeight(string fontFace, float fontSize);
}
