using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// Smooths the drawing of an object that moves in fixed steps: while enabled (with a
/// <see cref="MotionInterpolatorUpdater"/> to drive it) the object is drawn between its poses after the last two
/// fixed steps, by how far the frame has come towards the next step. The drawn pose is only on the transform
/// from the updater's late update until the frame has been drawn; the rest of the time, and always during fixed
/// steps, the transform holds the true pose the game logic set.
/// </summary>
public sealed class MotionInterpolator : Behaviour
{
    private Pose previous, current, drawn;
    private bool showingDrawn;

    public override void OnEnable()
    {
        previous = current = Pose.Of(Transform);
        showingDrawn = false;
        MotionSmoothing.Install(Engine).Add(this);
    }

    public override void OnDisable()
    {
        RestoreTrue();
        Engine.Services.Find<MotionSmoothing>()?.Remove(this);
    }

    /// <summary>After each fixed step: the pose the step left becomes the newest of the two.</summary>
    internal void RecordFixedStep()
    {
        RestoreTrue();
        previous = current;
        current = Pose.Of(Transform);
    }

    /// <summary>Puts the in-between pose on the transform for drawing; <paramref name="fraction"/> 0 is the older pose.</summary>
    internal void ShowBetweenSteps(float fraction)
    {
        RestoreTrue();
        var now = Pose.Of(Transform);
        // moved outside the fixed steps (placed, reset): that is where it is now, with nothing to smooth
        if (!now.Equals(current)) previous = current = now;
        drawn = Pose.Lerp(previous, current, Math.Clamp(fraction, 0f, 1f));
        drawn.ApplyTo(Transform);
        showingDrawn = true;
    }

    /// <summary>Puts the true pose back, except what other code has written since the drawn pose went on.</summary>
    internal void RestoreTrue()
    {
        if (!showingDrawn) return;
        showingDrawn = false;
        var t = Transform;
        if (t.LocalPosition == drawn.Position) t.LocalPosition = current.Position;
        if (t.LocalRotation == drawn.Rotation) t.LocalRotation = current.Rotation;
        if (t.LocalScale == drawn.Scale) t.LocalScale = current.Scale;
    }

    private readonly record struct Pose(Vector3 Position, float Rotation, Vector3 Scale)
    {
        public static Pose Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);

        public static Pose Lerp(in Pose a, in Pose b, float f) =>
            new(Vector3.Lerp(a.Position, b.Position, f), a.Rotation + (b.Rotation - a.Rotation) * f, Vector3.Lerp(a.Scale, b.Scale, f));

        public void ApplyTo(Transform t)
        {
            t.LocalPosition = Position;
            t.LocalRotation = Rotation;
            t.LocalScale = Scale;
        }
    }
}
