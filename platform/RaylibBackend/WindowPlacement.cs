using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>Window sizes that keep the portrait canvas comfortable on the player's monitor.</summary>
internal static class WindowPlacement
{
    public const int MinWidth = 360;
    public const int MinHeight = 640;
    private const float MonitorShare = 0.9f;

    /// <summary>A 9:16 client area about 90% of the monitor's height, narrowed if the monitor is narrower still.</summary>
    public static (int Width, int Height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        var height = (int)(monitorHeight * MonitorShare);
        var width = height * 9 / 16;
        if (width > monitorWidth * MonitorShare)
        {
            width = (int)(monitorWidth * MonitorShare);
            height = width * 16 / 9;
        }
        return (Math.Max(MinWidth, width), Math.Max(MinHeight, height));
    }

    /// <summary>
    /// Where a remembered window goes now: on the monitor that shows most of it (the first monitor when none
    /// does, centred there), no larger than that monitor and wholly inside it. Null when nothing usable was remembered.
    /// </summary>
    public static WindowRect? Restore(WindowRect saved, IReadOnlyList<WindowRect> monitors)
    {
        if (monitors.Count == 0 || saved.Width <= 0 || saved.Height <= 0) return null;
        var best = monitors[0];
        long shown = 0;
        foreach (var m in monitors)
            if (saved.Overlap(m) is var area && area > shown) (best, shown) = (m, area);
        var width = Math.Clamp(saved.Width, MinWidth, Math.Max(MinWidth, best.Width));
        var height = Math.Clamp(saved.Height, MinHeight, Math.Max(MinHeight, best.Height));
        if (shown == 0) return new WindowRect(best.X + Math.Max(0, (best.Width - width) / 2), best.Y + Math.Max(0, (best.Height - height) / 2), width, height);
        return new WindowRect(
            Math.Clamp(saved.X, best.X, Math.Max(best.X, best.X + best.Width - width)),
            Math.Clamp(saved.Y, best.Y, Math.Max(best.Y, best.Y + best.Height - height)), width, height);
    }
}
