namespace Shardcup.RaylibBackend;

/// <summary>The window system's own count of left-button presses, which sees presses the button's state misses.</summary>
internal interface IPressCounter
{
    /// <summary>The presses since the last call; none when <paramref name="forThisWindow"/> is false (they were another window's).</summary>
    int TakePresses(bool forThisWindow);
}
