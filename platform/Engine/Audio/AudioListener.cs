namespace Shardcup.Platform;

/// <summary>
/// The one listener: a global volume over every source that does not ignore it, and a pause that holds
/// every source that does not ignore it. Installing an audio system resets both.
/// </summary>
public static class AudioListener
{
    private static float volume = 1f;

    /// <summary>0 (silent) to 1 (full); values outside are clamped.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public static bool Pause { get; set; }

    internal static void Reset()
    {
        volume = 1f;
        Pause = false;
    }
}
