namespace Shardcup.Platform;

/// <summary>
/// The one listener: a global volume over every source that does not ignore it, and a pause that holds
/// every source that does not ignore it. Each run has its own; installing an audio system resets both.
/// </summary>
public static class AudioListener
{
    private sealed class State
    {
        public float Volume = 1f;
        public bool Pause;
    }

    /// <summary>0 (silent) to 1 (full); values outside are clamped.</summary>
    public static float Volume
    {
        get => Engine.PerRun<State>().Volume;
        set => Engine.PerRun<State>().Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public static bool Pause
    {
        get => Engine.PerRun<State>().Pause;
        set => Engine.PerRun<State>().Pause = value;
    }

    internal static void Reset()
    {
        Volume = 1f;
        Pause = false;
    }
}
