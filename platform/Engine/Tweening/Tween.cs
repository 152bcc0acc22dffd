namespace Shardcup.Platform.Tweening;

/// <summary>
/// A running animation and the handle to it. Settings return the tween so they chain, and take effect
/// from the next frame; set delay and loops before the tween is placed in a sequence, whose timeline
/// is laid out from them. Killed tweens stay valid references that simply do nothing.
/// </summary>
public abstract class Tween
{
    private protected float duration;
    private protected Easing easing = Easing.QuadOut;
    private protected int loops = 1;
    private protected LoopMode loopMode = LoopMode.Restart;
    private protected bool autoKill = true;
    private float delay, waited;
    private bool begun, finished, killed, paused;
    private Action? onUpdate, onComplete;

    private protected Tween(float duration)
    {
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero seconds or more");
        this.duration = duration;
    }

    /// <summary>The object this tween animates, for <see cref="Tweens.KillTarget"/>; a destroyed engine object ends it.</summary>
    public object? Target { get; private set; }
    /// <summary>Seconds of one pass (for a sequence: its whole timeline as laid out so far).</summary>
    public float Duration => duration;
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>False once killed, or once finished unless it was told to stay (a kept sequence).</summary>
    public bool IsActive => !killed;
    /// <summary>Active, not paused and not finished; waiting out a delay counts as playing.</summary>
    public bool IsPlaying => !killed && !paused && !finished;

    internal TweenSequence? Sequence { get; set; }

    /// <summary>Seconds from the first frame to the end, delay and every loop included.</summary>
    internal double TotalLength => loops < 0 ? double.PositiveInfinity : delay + (double)duration * loops;

    private bool TargetGone => Target is EngineObject obj && obj.IsDestroyed;

    /// <param name="count">Passes to play; -1 plays for ever.</param>
    /// <param name="mode">Each new pass starts again from the start value, or plays back the way it came.</param>
    public Tween Loops(int count, LoopMode mode = LoopMode.Restart)
    {
        RefuseOnSequence();
        if (count is 0 or < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are -1 (endless) or at least 1");
        loops = count;
        loopMode = mode;
        return this;
    }

    public Tween Ease(Easing curve)
    {
        RefuseOnSequence();
        easing = curve;
        return this;
    }

    /// <summary>Waits this long before starting; the start value is read when the wait is over.</summary>
    public Tween Delay(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero seconds or more");
        delay = seconds;
        return this;
    }

    /// <summary>Runs after every frame the tween plays, once its delay is over.</summary>
    public Tween OnUpdate(Action? callback) { onUpdate = callback; return this; }

    /// <summary>Runs once when the tween reaches its end, or when it is killed with completion.</summary>
    public Tween OnComplete(Action? callback) { onComplete = callback; return this; }

    public Tween SetTarget(object? target) { Target = target; return this; }

    /// <summary>Plays in real time even while the game's time scale is slowed or stopped.</summary>
    public Tween IgnoreTimeScale(bool ignore = true) { IgnoresTimeScale = ignore; return this; }

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>
    /// Stops the tween. Without completion it stays where it is and runs no callback; with completion it
    /// jumps to its end value and runs its completion. A tween whose target was destroyed just stops.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (!complete || finished || TargetGone) { Stop(); return; }
        if (!begun) { begun = true; Begin(); }
        JumpToEnd();
        if (killed) return; // something on the way to the end killed it already
        killed = true;
        finished = true;
        onComplete?.Invoke();
    }

    /// <summary>Advances by <paramref name="seconds"/>; a failing tween is logged and killed so it cannot fail every frame.</summary>
    internal void StepGuarded(float seconds)
    {
        try { Step(seconds); }
        catch (Exception e)
        {
            Stop();
            Log.Error($"Exception in a tween of {Target?.ToString() ?? "no target"}: {e}");
        }
    }

    private void Step(float seconds)
    {
        if (killed || finished || paused) return;
        if (TargetGone) { Stop(); return; }
        if (!begun)
        {
            waited += seconds;
            if (waited < delay) return;
            seconds = waited - delay;
            begun = true;
            Begin();
        }
        var done = Advance(seconds);
        onUpdate?.Invoke();
        if (!done || killed) return;
        finished = true;
        if (autoKill) killed = true;
        onComplete?.Invoke();
    }

    private void Stop()
    {
        killed = true;
        OnStopped();
    }

    /// <summary>Called when the tween is killed without reaching its end.</summary>
    private protected virtual void OnStopped() { }

    /// <summary>Lets a finished tween that was told to stay play again (new parts were added to it).</summary>
    private protected void Reopen()
    {
        if (!killed) finished = false;
    }

    /// <summary>Called once, when the delay is over and the first frame plays.</summary>
    private protected abstract void Begin();

    /// <returns>True when this frame reached the end.</returns>
    private protected abstract bool Advance(float seconds);

    private protected abstract void JumpToEnd();

    private void RefuseOnSequence()
    {
        if (this is TweenSequence)
            throw new NotSupportedException("A sequence plays its timeline once, unshaped; loop or ease the tweens inside it instead");
    }
}
