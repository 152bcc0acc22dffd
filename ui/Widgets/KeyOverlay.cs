using System.Numerics;
using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// A canvas over every panel for what the keys and the gamepad show: focus rings and the power meter. It has
/// no scaler, so its units are screen pixels from the bottom left, and none of it takes the pointer.
/// </summary>
internal static class KeyOverlay
{
    private const int SortingOrder = 900;

    public static Transform Create(string name, Scene? scene)
    {
        var root = new GameObject(name, rectTransform: true, scene: scene);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        return root.Transform;
    }

    /// <summary>A flat rectangle placed by its lower-left corner in screen pixels.</summary>
    public static RectTransform Box(Transform parent, string name, Color color)
    {
        var obj = new GameObject(name, rectTransform: true);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>Moves a box only when it really moved, so the layout caches below stay valid.</summary>
    public static void Place(RectTransform box, float x, float y, float width, float height)
    {
        var at = new Vector2(x, y);
        var size = new Vector2(MathF.Max(0, width), MathF.Max(0, height));
        if (box.AnchoredPosition != at) box.AnchoredPosition = at;
        if (box.SizeDelta != size) box.SizeDelta = size;
    }

    /// <summary>The screen rectangle a UI element covers.</summary>
    public static RectF ScreenRect(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
