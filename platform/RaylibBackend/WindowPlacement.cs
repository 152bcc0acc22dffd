namespace Shardcup.RaylibBackend;

/// <summary>Window sizes that keep the portrait canvas comfortable on the player's monitor.</summary>
internal static class WindowPlacement
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;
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
}
