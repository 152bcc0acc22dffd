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

    public DateTime Now => Override?.Invoke() ?? (pinnedStart is { } start ? start.AddSeconds(elapsed()) : DateTime.Now);
}
