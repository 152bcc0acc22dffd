using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>A rectangular outline drawn a little outside what it marks: the key focus, or the chosen bowl.</summary>
internal sealed class FocusRing
{
    private const float Gap = 10;
    private readonly GameObject root;
    private readonly RectTransform[] sides = new RectTransform[4];
    private readonly float thickness;

    public FocusRing(Transform overlay, string name, Color color, float thickness)
    {
        this.thickness = thickness;
        root = new GameObject(name, rectTransform: true);
        root.Transform.SetParent(overlay, worldPositionStays: false);
        var rt = root.RectTransform!;
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        for (var i = 0; i < sides.Length; i++) sides[i] = KeyOverlay.Box(root.Transform, name + "Side", color);
        root.SetActive(false);
    }

    public bool Visible => root.Alive() && root.ActiveSelf;

    /// <summary>Shows the ring around a screen rectangle.</summary>
    public void Show(RectF target)
    {
        if (!root.Alive()) return;
        if (!root.ActiveSelf) root.SetActive(true);
        float x = target.X - Gap - thickness, y = target.Y - Gap - thickness;
        float w = target.Width + 2 * (Gap + thickness), h = target.Height + 2 * (Gap + thickness);
        // a button at the screen's edge (its name's box reaching past it) keeps the whole ring on screen
        float x1 = MathF.Min(x + w, Screen.Width), y1 = MathF.Min(y + h, Screen.Height);
        x = MathF.Max(x, 0);
        y = MathF.Max(y, 0);
        w = x1 - x;
        h = y1 - y;
        KeyOverlay.Place(sides[0], x, y, w, thickness);
        KeyOverlay.Place(sides[1], x, y + h - thickness, w, thickness);
        KeyOverlay.Place(sides[2], x, y + thickness, thickness, h - 2 * thickness);
        KeyOverlay.Place(sides[3], x + w - thickness, y + thickness, thickness, h - 2 * thickness);
    }

    public void Hide()
    {
        if (root.Alive() && root.ActiveSelf) root.SetActive(false);
    }
}
