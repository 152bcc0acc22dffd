namespace Shardcup.Platform;

/// <summary>Something drawn in the world through the main camera, ordered by <see cref="SortingOrder"/>.</summary>
public abstract class Renderer : Behaviour, IColorTarget
{
    /// <summary>Higher draws later (on top); equal orders keep hierarchy order.</summary>
    [ContentField] public int SortingOrder { get; set; }
    [ContentField] public Color Color { get; set; } = Color.White;

    /// <summary>Axis-aligned box around what is drawn, in world units.</summary>
    public abstract RectF Bounds { get; }

    internal abstract void Emit(RenderList list, in CameraView view);

    private protected static RectF BoundsOf(ReadOnlySpan<System.Numerics.Vector2> points)
    {
        if (points.Length == 0) return default;
        float minX = points[0].X, minY = points[0].Y, maxX = minX, maxY = minY;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
