using System.Numerics;
using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>A round outline drawn a little outside a round thing it marks (the chosen bowl), made of short flat segments.</summary>
internal sealed class RingMarker
{
    private const int Segments = 48;
    private const float Gap = 12;
    private readonly GameObject root;
    private readonly RectTransform[] segments = new RectTransform[Segments];
    private readonly float thickness;
    private Vector2 placedAt = new(float.NaN);
    private float placedRadius = float.NaN;

    public RingMarker(Transform overlay, string name, Color color, float thickness)
    {
        this.thickness = thickness;
        root = new GameObject(name, rectTransform: true);
        root.Transform.SetParent(overlay, worldPositionStays: false);
        var rt = root.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        for (var i = 0; i < Segments; i++)
        {
            segments[i] = KeyOverlay.Box(root.Transform, name + "Arc", color);
            segments[i].Pivot = new Vector2(0.5f, 0.5f);
        }
        root.SetActive(false);
    }

    public bool Visible => root.Alive() && root.ActiveSelf;

    /// <summary>The radius of the ring last shown, in screen pixels.</summary>
    public float Radius => placedRadius;

    /// <summary>Shows the ring round the circle that fits a screen rectangle.</summary>
    public void Show(RectF target)
    {
        if (!root.Alive()) return;
        if (!root.ActiveSelf) root.SetActive(true);
        var centre = new Vector2(target.X + target.Width / 2, target.Y + target.Height / 2);
        var radius = MathF.Max(target.Width, target.Height) / 2 + Gap + thickness / 2;
        if (centre == placedAt && radius == placedRadius) return;
        placedAt = centre;
        placedRadius = radius;
        // each segment a little longer than its share of the circumference, so the joins close
        var length = 2 * MathF.PI * radius / Segments * 1.15f;
        for (var i = 0; i < Segments; i++)
        {
            var angle = 2 * MathF.PI * i / Segments;
            var s = segments[i];
            s.AnchoredPosition = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            s.SizeDelta = new Vector2(thickness, length);
            s.LocalRotation = angle * 180 / MathF.PI;
        }
    }

    public void Hide()
    {
        if (root.Alive() && root.ActiveSelf) root.SetActive(false);
    }
}
