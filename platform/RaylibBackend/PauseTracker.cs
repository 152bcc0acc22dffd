namespace Shardcup.RaylibBackend;

/// <summary>
/// Turns the window's focus and minimised states into pause and resume edges, each delivered once:
/// the game pauses (and saves) when the player leaves the window and resumes when they come back.
/// </summary>
internal sealed class PauseTracker
{
    public bool Paused { get; private set; }

    /// <returns>The new pause state when it changed, otherwise null.</returns>
    public bool? Update(bool focused, bool minimised)
    {
        var paused = minimised || !focused;
        if (paused == Paused) return null;
        Paused = paused;
        return paused;
    }
}
