namespace Shardcup.Platform;

/// <summary>
/// The game's screen: always the 1080×1920 design canvas, in pixels with the origin at the bottom left.
/// The window backend letterboxes it into whatever window there is, so the game never sees another size.
/// </summary>
public static class Screen
{
    public static int Width => Engine.Current.ScreenWidth;
    public static int Height => Engine.Current.ScreenHeight;

    /// <summary>The part of the screen not covered by notches or rounded corners; on the desktop, all of it.</summary>
    public static RectF SafeArea => new(0, 0, Width, Height);
}
