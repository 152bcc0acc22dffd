namespace Shardcup.Platform;

/// <summary>
/// The frame points the interpolators need: after every fixed step each records its pose, and once the frame has
/// been drawn each takes its true pose back before anything else runs. Installed on first use: its places in
/// <see cref="FrameOrder"/> put it after physics in the fixed step and after drawing at the end of the frame.
/// </summary>
internal sealed class MotionSmoothing : IEngineSystem
{
    private readonly List<MotionInterpolator> interpolators = new();
    private readonly List<MotionInterpolator> walking = new();

    public static MotionSmoothing Install(Engine engine) => engine.Install(static _ => new MotionSmoothing());

    public void Add(MotionInterpolator interpolator)
    {
        if (!interpolators.Contains(interpolator)) interpolators.Add(interpolator);
    }

    public void Remove(MotionInterpolator interpolator) => interpolators.Remove(interpolator);

    void IEngineSystem.AfterFixedStep(float step)
    {
        foreach (var i in Snapshot()) i.RecordFixedStep();
    }

    void IEngineSystem.EndOfFrame()
    {
        foreach (var i in Snapshot()) i.RestoreTrue();
    }

    private List<MotionInterpolator> Snapshot()
    {
        walking.Clear();
        walking.AddRange(interpolators);
        return walking;
    }
}
