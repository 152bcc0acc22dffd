namespace Shardcup.Platform.Tweening;

/// <summary>
/// A timeline of tweens, pauses and callbacks played one after another (or side by side with
/// <see cref="Join"/>). Nothing is ever placed before the sequence's current time: a part added while
/// earlier parts still play is queued after them, and a part added to a finished sequence that was told
/// to stay (<see cref="SetAutoKill"/> false) plays at once, from its start over its full duration.
/// Tweens inside follow the sequence's clock, not their own time-scale setting.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Part> parts = new();
    private double position, end, lastStart;

    internal TweenSequence() : base(0f) { }

    /// <summary>Plays <paramref name="tween"/> after everything placed so far.</summary>
    public TweenSequence Append(Tween tween)
    {
        Place(tween, Math.Max(end, position));
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> alongside the part appended last.</summary>
    public TweenSequence Join(Tween tween)
    {
        Place(tween, Math.Max(lastStart, position));
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is zero seconds or more");
        RefuseWhenKilled();
        lastStart = Math.Max(end, position);
        Lengthen(lastStart + seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action? callback)
    {
        RefuseWhenKilled();
        lastStart = Math.Max(end, position);
        parts.Add(new Part(lastStart, null, callback));
        Lengthen(lastStart);
        return this;
    }

    /// <summary>False: the sequence stays alive after it finishes, so that more can be appended to it later.</summary>
    public TweenSequence SetAutoKill(bool kill)
    {
        autoKill = kill;
        return this;
    }

    private void Place(Tween tween, double start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RefuseWhenKilled();
        if (tween is TweenSequence) throw new ArgumentException("A sequence cannot hold another sequence", nameof(tween));
        if (tween.Sequence is not null) throw new ArgumentException("The tween is already in a sequence", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("The tween has been killed", nameof(tween));
        var length = tween.TotalLength;
        if (double.IsInfinity(length)) throw new ArgumentException("An endless tween would hold the sequence for ever", nameof(tween));

        tween.Sequence = this; // the runner lets go of it; from now on this sequence steps it
        parts.Add(new Part(start, tween, null));
        lastStart = start;
        Lengthen(start + length);
    }

    private void Lengthen(double newEnd)
    {
        end = Math.Max(end, newEnd);
        duration = (float)end;
        Reopen();
    }

    private void RefuseWhenKilled()
    {
        if (!IsActive) throw new InvalidOperationException("The sequence has been killed");
    }

    private protected override void Begin() { }

    private protected override bool Advance(float seconds)
    {
        position += seconds;
        // by index: a callback may append parts, which start no earlier than now
        for (var i = 0; i < parts.Count; i++)
        {
            if (!IsActive) return false;
            var part = parts[i];
            if (part.Done || position < part.Start) continue;
            if (part.Tween is null)
            {
                part.Done = true;
                RunCallback(part.Callback);
                continue;
            }
            var feed = position - part.Start - part.Fed;
            part.Fed += feed;
            part.Tween.StepGuarded((float)feed);
            if (!part.Tween.IsActive) part.Done = true;
        }
        if (position < end) return false;
        FinishParts(); // a part the rounding of its fed time left a hair short of its end
        return true;
    }

    private protected override void JumpToEnd() => FinishParts();

    // the parts still to play die with the sequence, so none of them looks alive
    private protected override void OnStopped()
    {
        foreach (var part in parts)
            if (!part.Done) { part.Done = true; part.Tween?.Kill(); }
    }

    private void FinishParts()
    {
        position = Math.Max(position, end);
        for (var i = 0; i < parts.Count; i++)
        {
            if (!IsActive) return;
            var part = parts[i];
            if (part.Done) continue;
            part.Done = true;
            if (part.Tween is null) RunCallback(part.Callback);
            else
            {
                try { part.Tween.Kill(complete: true); }
                catch (Exception e) { Log.Error($"Exception completing a tween of {part.Tween.Target?.ToString() ?? "no target"}: {e}"); }
            }
        }
    }

    // one failing callback is logged and skipped; the rest of the timeline still plays
    private static void RunCallback(Action? callback)
    {
        try { callback?.Invoke(); }
        catch (Exception e) { Log.Error($"Exception in a sequence callback: {e}"); }
    }

    private sealed class Part(double start, Tween? tween, Action? callback)
    {
        public double Start { get; } = start;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        /// <summary>Seconds of the sequence's time already handed to the tween.</summary>
        public double Fed { get; set; }
        public bool Done { get; set; }
    }
}
