using System.Numerics;

namespace Shardcup.Platform;

/// <summary>A UI element drawn by its canvas inside its rectangle: images and texts.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    [ContentField] public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this element; a hit element takes the press away from the world.</summary>
    [ContentField] public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier over <see cref="Color"/> that controls (buttons) use for their pressed and disabled looks.</summary>
    internal Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>The canvas this element is drawn on: the nearest one above it.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    internal Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>Whether a screen point hits this element.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform?.Contains(screenPoint) ?? false;

    internal abstract void Emit(RenderList list);

    /// <summary>Adds a quad covering a rectangle of the element's local space.</summary>
    private protected static void AddQuad(RenderList list, Texture? texture, RectF source, Color color, RectF local, in Matrix3x2 toScreen)
    {
        ref var item = ref list.Add();
        item.Kind = DrawKind.Quad;
        item.Texture = texture;
        item.Source = source;
        item.Color = color;
        item.P0 = Vector2.Transform(new Vector2(local.X, local.Y), toScreen);
        item.P1 = Vector2.Transform(new Vector2(local.X, local.YMax), toScreen);
        item.P2 = Vector2.Transform(new Vector2(local.XMax, local.YMax), toScreen);
        item.P3 = Vector2.Transform(new Vector2(local.XMax, local.Y), toScreen);
    }
}
