namespace Shardcup.Platform;

/// <summary>
/// The game's screen: always the 1080×1920 design canvas, in pixels with the origin at the bottom left.
/// The window backend letterboxes it into whatever window there is, so the game never sees another size.
/// </summary>
public static class Screen
{
    public static int Width => (int)Engine.Current.Options.DesignSize.X;
    public static int Height => (int)Engine.Current.Options.DesignSize.Y;

    /// <summary>The part of the screen not covered by notches or rounded corners; on the desktop, all of it.</summary>
    public static RectF SafeArea
    {
        get => Engine.PerRun<State>().SafeArea;
        internal set => Engine.PerRun<State>().SafeArea = value;
    }

    private sealed class State { public RectF SafeArea = new(0, 0, Width, Height); }
}
