using System.Numerics;

namespace Shardcup.Platform.Tweening;

/// <summary>The everyday tweens: local moves of a transform and alpha fades of anything tinted.</summary>
public static class MoveAndFade
{
    /// <summary>Moves the local position; the transform is the target, so killing its tweens stops the move.</summary>
    public static Tween MoveLocal(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.RunnerOf(transform).Play(Tweens.Between(() => transform.LocalPosition, p => transform.LocalPosition = p, end, duration)).SetTarget(transform);
    }

    /// <summary>Moves the local y only; x and z are read afresh each frame, so other code may change them meanwhile.</summary>
    public static Tween MoveLocalY(this Transform transform, float endY, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.RunnerOf(transform).Play(Tweens.Between(() => transform.LocalPosition.Y, y =>
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = new Vector3(p.X, y, p.Z);
        }, endY, duration)).SetTarget(transform);
    }

    /// <summary>Fades the alpha, keeping the colour; the tinted object itself is the target.</summary>
    public static Tween FadeTo<T>(this T tinted, float alpha, float duration) where T : Component, IColorTarget
    {
        ArgumentNullException.ThrowIfNull(tinted);
        return Tweens.RunnerOf(tinted).Play(Tweens.Between(() => tinted.Color.A, a => tinted.Color = tinted.Color.WithAlpha(a), alpha, duration)).SetTarget(tinted);
    }
}
