namespace Shardcup.Platform;

public enum VibrationPattern { Pop, Peek, Nope, Plain }

/// <summary>
/// The vibration plugin. The desktop has no motor, so each pattern is a short shake of the world's picture,
/// played by the running engine's <see cref="VibrationShake"/>.
/// </summary>
public static partial class Vibration
{
    [PerRun] public static partial bool Initialised { get; private set; }

    public static void Init() => Initialised = true;

    public static void Pop() => Play(VibrationPattern.Pop);
    public static void Peek() => Play(VibrationPattern.Peek);
    public static void Nope() => Play(VibrationPattern.Nope);

    /// <param name="pattern">The haptic pattern; on the desktop the table's picture shakes in its shape.</param>
    /// <param name="size">1 is the pattern's own size; 0 shakes nothing.</param>
    public static void Play(VibrationPattern pattern, float size = 1)
    {
        if (size <= 0) return;
        if (Engine.HasCurrent) Engine.Current.Services.Find<VibrationShake>()?.Start(pattern, size);
    }
}
