using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors on its parent's rectangle, a pivot and a
/// size. The anchored position is what content stores; the local position follows from it, so a parent
/// that changes size keeps its children where their anchors say.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100, 100);
    private float z;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Changed(); } }
    /// <summary>Size beyond what the anchors span (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Changed(); } }

    public override Vector3 LocalPosition
    {
        get { var r = AnchorReference(); return new Vector3(r + anchoredPosition, z); }
        set { anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(); z = value.Z; Changed(); }
    }

    /// <summary>The rectangle in this element's own local units, the pivot at the origin.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return new Vector2(parent.Width * (anchorMax.X - anchorMin.X) + sizeDelta.X,
                               parent.Height * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
        }
    }

    /// <summary>Sets the size whatever the anchors, as a layout would.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect;
        SizeDelta = new Vector2(size.X - parent.Width * (anchorMax.X - anchorMin.X), size.Y - parent.Height * (anchorMax.Y - anchorMin.Y));
    }

    private RectF ParentRect => Parent is RectTransform rt ? rt.Rect : default;

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        var ax = anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X;
        var ay = anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y;
        return new Vector2(parent.X + parent.Width * ax, parent.Y + parent.Height * ay);
    }

    /// <summary>The four corners in world (screen) units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>Whether a world (screen) point lies inside the rectangle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        var p = Vector2.Transform(worldPoint, inv);
        var r = Rect;
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }
}

/// <summary>An axis-aligned rectangle: X, Y of its lower-left corner, width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
