namespace Shardcup.Platform.Tweening;

/// <summary>
/// Advances every live tween once per frame, after the behaviours' late update, so that what a frame's
/// code set up is drawn already animated. The frame loop allocates nothing here: one list is walked
/// and compacted in place.
/// </summary>
public sealed class TweenRunner : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = new();

    private TweenRunner(Engine engine) { this.engine = engine; }

    /// <summary>Starts tweening on <paramref name="engine"/>; installing twice returns the running one.</summary>
    public static TweenRunner Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Install(static e => new TweenRunner(e));
    }

    /// <summary>Tweens and sequences alive and run by this runner (tweens inside a sequence count as the sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in tweens)
                if (t.IsActive && t.Sequence is null) count++;
            return count;
        }
    }

    internal T Play<T>(T tween) where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }

    public void EndOfFrame()
    {
        var scaled = engine.Time.DeltaTime;
        var unscaled = engine.Time.UnscaledDeltaTime;
        // tweens started by this frame's callbacks are appended behind the walk and play from the next frame
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && tween.Sequence is null)
                tween.StepGuarded(tween.IgnoresTimeScale ? unscaled : scaled);
        }
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && tween.Sequence is null) tweens[kept++] = tween;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (the same object, not its parts or children).</summary>
    /// <returns>How many were killed.</returns>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // a completion may start new tweens; they are not this call's business
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive || tween.Sequence is not null || !ReferenceEquals(tween.Target, target)) continue;
            killed++;
            try { tween.Kill(complete); }
            catch (Exception e) { Log.Error($"Exception completing a tween of {target}: {e}"); }
        }
        return killed;
    }
}
