namespace Shardcup.Platform.Tweening;

/// <summary>The shape of a tween's progress between its start and its end.</summary>
public enum Easing
{
    /// <summary>Fast at first, settling gently on the end: the default, it reads as natural motion.</summary>
    QuadOut,
    Linear,
    SineInOut,
    /// <summary>Overshoots the end a little and comes back, for pops and bounces.</summary>
    BackOut,
}

internal static class EasingCurves
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps linear progress 0..1 onto the curve; every curve passes through 0 and 1 exactly.</summary>
    public static float Apply(Easing easing, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (easing)
        {
            case Easing.Linear: return t;
            case Easing.SineInOut: return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            case Easing.BackOut:
                var u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            default:
                var r = 1f - t;
                return 1f - r * r;
        }
    }
}
