namespace Shardcup.Platform;

/// <summary>
/// The engine's clocks for the current frame. Game code reads them through <see cref="Time"/>. Absolute times
/// are doubles: a float that is added to every frame loses milliseconds within days (after a week it no
/// longer moves by a frame's length), while steps and durations stay short enough for floats.
/// </summary>
public sealed class TimeState
{
    /// <summary>Scaled game time in seconds since start; during fixed steps, the fixed-step time.</summary>
    public double Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public double FixedTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Wall time since start; in a headless run it advances exactly with the frames.</summary>
    public double RealtimeSinceStartup { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Fraction of a fixed step that has passed since the last one, for smoothing drawn motion.</summary>
    public float FixedStepFraction { get; internal set; }
}

/// <summary>Static view of the running engine's clocks.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.Time;
    /// <summary>Scaled game time in seconds (the fixed-step time inside FixedUpdate).</summary>
    public static double GameTime => S.InFixedStep ? S.FixedTime : S.Time;
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static double UnscaledTime => S.UnscaledTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static double RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static int FrameCount => S.FrameCount;
}
