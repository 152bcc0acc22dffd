namespace Shardcup.Platform;

/// <summary>
/// Where a voice is in its clip, from the real time it started and the time it spent held: the bookkeeping
/// every audio device shares, so that each agrees on when a voice ends.
/// </summary>
public sealed class VoiceClock
{
    private float length;
    // the real time at which the current pass started; while held, the time the hold began
    private double passStart;
    private double heldAt = double.NaN;

    public VoiceClock(float length, bool loop, double now) => Restart(length, loop, now);

    /// <summary>Starts the clock afresh, as a new voice of <paramref name="length"/> seconds (for a device that reuses its voices).</summary>
    public void Restart(float length, bool loop, double now)
    {
        this.length = length;
        Loop = loop;
        passStart = now;
        heldAt = double.NaN;
    }

    public bool Loop { get; private set; }
    public bool IsHeld => !double.IsNaN(heldAt);

    public double PositionAt(double now)
    {
        var elapsed = (IsHeld ? heldAt : now) - passStart;
        if (Loop && length > 0) elapsed %= length;
        return Math.Min(elapsed, length);
    }

    // compared as the end of a real-time wait is, so that a wait of the clip's length and the voice agree
    public bool ReachedEnd(double now) => !Loop && !IsHeld && now >= passStart + length;

    public void Hold(double now)
    {
        if (!IsHeld) heldAt = now;
    }

    public void Release(double now)
    {
        if (!IsHeld) return;
        passStart += now - heldAt;
        heldAt = double.NaN;
    }

    public void SetLoop(bool loop, double now)
    {
        if (Loop == loop) return;
        // a looping voice that becomes a one-shot finishes the pass it is in
        passStart = (IsHeld ? heldAt : now) - PositionAt(now);
        Loop = loop;
    }
}
