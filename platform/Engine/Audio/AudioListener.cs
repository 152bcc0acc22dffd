namespace Shardcup.Platform;

/// <summary>
/// The one listener: a global volume over every source that does not ignore it, and a pause that holds
/// every source that does not ignore it. Each run has its own; installing an audio system resets both.
/// </summary>
public static class AudioListener
{
    internal sealed class State
    {
        private float volume = 1f;

        public float Volume
        {
            get => volume;
            set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        }

        public bool Pause { get; set; }

        public void Reset()
        {
            Volume = 1f;
            Pause = false;
        }
    }

    /// <summary>0 (silent) to 1 (full); values outside are clamped.</summary>
    public static float Volume
    {
        get => Of(Engine.Current).Volume;
        set => Of(Engine.Current).Volume = value;
    }

    public static bool Pause
    {
        get => Of(Engine.Current).Pause;
        set => Of(Engine.Current).Pause = value;
    }

    internal static State Of(Engine engine) => engine.Services.GetOrAdd<State>();
}
