using System.Collections;

namespace Shardcup.Platform;

/// <summary>Handle of a running routine; pass it to StopCoroutine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator body) { Owner = owner; Stack.Push(body); }
    internal Behaviour Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal IWait? Waiting;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Something a routine can yield to wait on.</summary>
public interface IWait
{
    bool KeepWaiting(TimeState time);
}

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds : IWait
{
    private readonly float seconds;
    private double until = double.NaN;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public bool KeepWaiting(TimeState time)
    {
        if (double.IsNaN(until)) until = time.Time + seconds;
        return time.Time < until;
    }
}

/// <summary>Waits a number of seconds that ignores the time scale.</summary>
public sealed class WaitForSecondsRealtime : IWait
{
    private readonly float seconds;
    private double until = double.NaN;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public bool KeepWaiting(TimeState time)
    {
        if (double.IsNaN(until)) until = time.RealtimeSinceStartup + seconds;
        return time.RealtimeSinceStartup < until;
    }
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    public bool KeepWaiting(TimeState time) => !condition();
}
