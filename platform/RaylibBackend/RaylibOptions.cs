using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>How the game window opens.</summary>
public sealed record RaylibOptions
{
    /// <summary>Client area in screen pixels; null fits the monitor's height (about 90%, portrait 9:16).</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Where the window was last time (used when <see cref="WindowSize"/> is null); kept on a monitor that exists.</summary>
    public WindowRect? RememberedPlacement { get; init; }
    /// <summary>A PNG for the window's and the task bar's icon; none when null or unreadable.</summary>
    public string? IconFile { get; init; }
    /// <summary>Start as a borderless window covering the monitor.</summary>
    public bool StartFullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Every frame counts as exactly one target-rate frame of game time (scripted runs repeat exactly).</summary>
    public bool FixedFrameTime { get; init; }
}
