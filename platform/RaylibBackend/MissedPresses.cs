namespace Shardcup.RaylibBackend;

/// <summary>
/// Sets the presses the window system counted against those the button's state showed, frame by frame, and tells
/// which ones the state missed: a press and release that came between two frames. The two need not report a press in
/// the same frame, so each side gets a frame to catch up with the other: a counted press the state has not shown by
/// then is owed as a click; a press the state showed that the count still lacks a frame later was one the count missed
/// (the window had not the focus yet), and is forgotten.
/// </summary>
internal sealed class MissedPresses
{
    private int pending;
    private bool waited;
    private bool ahead;

    /// <param name="counted">Presses the window system reported since the last frame.</param>
    /// <param name="seen">Whether the button's state went down this frame.</param>
    /// <returns>Whether a click the state missed is to be played this frame (at most one a frame; more wait their turn).</returns>
    public bool Update(int counted, bool seen)
    {
        pending += counted;
        if (pending < 0 && ahead) pending = 0;
        if (seen) pending--;
        ahead = pending < 0;
        if (pending <= 0)
        {
            waited = false;
            return false;
        }
        if (!waited)
        {
            waited = true;
            return false;
        }
        pending--;
        waited = pending > 0;
        return true;
    }
}
