using System.Numerics;

namespace Shardcup.Platform.Tweening;

/// <summary>Starts tweens on the running engine's <see cref="TweenRunner"/>, which must be installed.</summary>
public static class Tweens
{
    private static TweenRunner Runner => Engine.Current.Services.Get<TweenRunner>();

    /// <summary>The tween runner of the engine <paramref name="target"/> lives in, for tweens started on an object.</summary>
    internal static TweenRunner RunnerOf(EngineObject target) => target.Engine.Services.Get<TweenRunner>();

    /// <summary>Tweens a number from its value at the start (read after any delay) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => Runner.Play(Between(getter, setter, end, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Runner.Play(Between(getter, setter, end, duration));

    internal static Tween Between(Func<float> getter, Action<float> setter, float end, float duration) =>
        new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    internal static Tween Between(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new ValueTween<Vector3>(getter, setter, end, duration, static (a, b, t) => Vector3.Lerp(a, b, t));

    /// <summary>An empty sequence; it plays from the runner's next update, with whatever has been appended by then.</summary>
    public static TweenSequence Sequence() => Runner.Play(new TweenSequence());

    /// <inheritdoc cref="TweenRunner.KillTarget"/>
    public static int KillTarget(object target, bool complete = false) => Runner.KillTarget(target, complete);

    /// <inheritdoc cref="TweenRunner.ActiveCount"/>
    public static int ActiveCount => Runner.ActiveCount;
}
