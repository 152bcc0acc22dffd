namespace Shardcup.Platform;

/// <summary>
/// Drives the <see cref="MotionInterpolator"/> on its object: once the frame's game logic has run, it shows the
/// object at the frame's place between the last two fixed steps.
/// </summary>
public sealed class MotionInterpolatorUpdater : Behaviour
{
    private MotionInterpolator? interpolator;

    public override void OnEnable() => interpolator = GetComponent<MotionInterpolator>();

    public override void LateUpdate()
    {
        if (!interpolator.Alive()) interpolator = GetComponent<MotionInterpolator>();
        if (interpolator is { IsActiveAndEnabled: true }) interpolator.ShowBetweenSteps(Engine.Time.FixedStepFraction);
    }
}
