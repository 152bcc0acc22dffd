using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// A straight flick played on the pointer, as a finger would: a press at <c>start</c>, the pointer held still
/// there for two frames (a flick measured from a standing pointer starts from there), then a move at a constant
/// velocity until it has travelled <c>length</c>, and a release in the frame after. Positions follow the game
/// clock, so the measured speed is the velocity whatever the frames last.
/// </summary>
public sealed class FlickGesture
{
    private const int StillFrames = 2;
    /// <summary>A gesture whose clock stands (a frozen game) lets go rather than hold the pointer for ever.</summary>
    private const int MaxFrames = 600;

    private readonly Vector2 start;
    private readonly Vector2 velocity;
    private readonly float length;
    private Vector2 last;
    private double moveStart;
    private int frame;
    private bool arrived;

    /// <param name="start">Screen point of the press.</param>
    /// <param name="velocity">Screen pixels per second of game time.</param>
    /// <param name="length">Screen pixels to travel before the release.</param>
    public FlickGesture(Vector2 start, Vector2 velocity, float length)
    {
        this.start = last = start;
        this.velocity = velocity;
        this.length = length;
    }

    /// <summary>Where the pointer is this frame and whether it is held; false once the release has been given.</summary>
    internal bool Next(double time, out Vector2 position, out bool held)
    {
        frame++;
        held = true;
        if (arrived || frame > MaxFrames)
        {
            position = last;
            held = false;
            return false;
        }
        if (frame <= 1 + StillFrames)
        {
            moveStart = time;
            position = start;
            return true;
        }
        // no clamp at the end: the last step stays at the flick's own speed
        var offset = velocity * (float)(time - moveStart);
        position = last = start + offset;
        arrived = offset.Length() >= length;
        return true;
    }
}
