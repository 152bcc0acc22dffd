namespace Shardcup.Platform;

/// <summary>
/// Local date and time. Normally the machine's clock; a run may pin a start time, after which the clock
/// advances with unscaled game time, so that date-dependent rules can be tested.
/// </summary>
public sealed class GameClock
{
    private readonly DateTime? pinnedStart;
    private readonly Func<double> elapsed;

    public GameClock(DateTime? pinnedStart, Func<double> elapsedSeconds)
    {
        this.pinnedStart = pinnedStart;
        elapsed = elapsedSeconds;
    }

    /// <summary>Replace to simulate any clock in tests.</summary>
    public Func<DateTime>? Override { get; set; }

    public DateTime Now => Override?.Invoke() ?? (pinnedStart is { } start ? Advance(start, elapsed()) : DateTime.Now);

    /// <summary>The pinned start plus game time, held at the last representable moment rather than thrown past it.</summary>
    private static DateTime Advance(DateTime start, double seconds)
    {
        var room = (DateTime.MaxValue - start).TotalSeconds;
        return seconds >= room ? DateTime.MaxValue : start.AddSeconds(Math.Max(0, seconds));
    }
}
