namespace Shardcup.Platform;

/// <summary>A window's client area or a monitor, in screen coordinates.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    /// <summary>The area the two share, in square pixels (0 when they do not meet).</summary>
    public long Overlap(WindowRect other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
