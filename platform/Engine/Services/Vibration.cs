namespace Shardcup.Platform;

public enum VibrationPattern { Pop, Peek, Nope, Plain }

/// <summary>
/// The vibration plugin. The desktop has no motor, so each pattern is a short shake of the world camera;
/// whoever draws the world listens to <see cref="Requested"/>.
/// </summary>
public static class Vibration
{
    public static bool Initialised { get; private set; }

    /// <summary>Raised for every pattern played.</summary>
    public static event Action<VibrationPattern>? Requested;

    public static void Init() => Initialised = true;

    public static void Pop() => Play(VibrationPattern.Pop);
    public static void Peek() => Play(VibrationPattern.Peek);
    public static void Nope() => Play(VibrationPattern.Nope);
    public static void Vibrate() => Play(VibrationPattern.Plain);

    private static void Play(VibrationPattern pattern) => Requested?.Invoke(pattern);
}
