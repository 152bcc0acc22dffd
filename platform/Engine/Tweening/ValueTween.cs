namespace Shardcup.Platform.Tweening;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly T end;
    private T start;
    private double elapsed;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.end = end;
        this.lerp = lerp;
    }

    /// <summary>Where the last pass stops: a back-and-forth with an even number of legs ends home.</summary>
    private float FinalProgress => loopMode == LoopMode.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;

    private protected override void Begin() => start = getter();

    private protected override bool Advance(float seconds)
    {
        elapsed += seconds;
        if (duration <= 0f || (loops > 0 && elapsed >= (double)duration * loops))
        {
            Show(FinalProgress);
            return true;
        }
        var passes = elapsed / duration;
        var pass = Math.Floor(passes);
        var t = (float)(passes - pass);
        if (loopMode == LoopMode.Yoyo && pass % 2 == 1) t = 1f - t;
        Show(EasingCurves.Apply(easing, t));
        return false;
    }

    private protected override void JumpToEnd() => Show(FinalProgress);

    // the ends are written exactly: interpolation at 1 can miss the end value by a rounding step
    private void Show(float progress) => setter(progress == 1f ? end : progress == 0f ? start : lerp(start, end, progress));
}
