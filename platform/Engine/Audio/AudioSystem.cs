namespace Shardcup.Platform;

/// <summary>
/// Connects audio sources to a device. Each frame it lets the device update, then applies the listener's
/// volume and pause (and the app's pause) to every source's voice. When the catalogue unloads a clip, the
/// sources playing it stop and the device frees what it made from it.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<AudioSource> sources = new();
    private readonly HashSet<AudioSource> tracked = new();
    private AssetCatalogue? catalogue;
    private double lastFrame;

    private AudioSystem(Engine engine, IAudioDevice device)
    {
        AudioListener.Of(engine).Reset();
        device.Attach(engine);
        this.engine = engine;
        Device = device;
        HookCatalogue();
    }

    /// <summary>
    /// Starts audio for an engine with the given device; the listener starts at full volume, unpaused.
    /// The caller keeps the device and disposes it after the engine has stopped. A second call returns the
    /// system already installed.
    /// </summary>
    public static AudioSystem Install(Engine engine, IAudioDevice device) => engine.Install(e => new AudioSystem(e, device));

    public static AudioSystem? Find() => Engine.HasCurrent ? Engine.Current.Services.Find<AudioSystem>() : null;

    public IAudioDevice Device { get; }
    /// <summary>The levels every voice plays at; the game sets them.</summary>
    public AudioMix Mix { get; } = new();
    /// <summary>Audio sources that exist (created and not destroyed): the soak test watches it.</summary>
    public int LiveSourceCount => sources.Count;
    public int PlayingVoiceCount => Device.PlayingVoiceCount;

    internal bool EngineIsPaused => engine.IsPaused;

    internal void Track(AudioSource source)
    {
        if (tracked.Add(source)) sources.Add(source);
    }

    /// <summary>How much of its level the voice of <paramref name="voice"/> may have under the mix's ceiling, <paramref name="from"/> seconds in.</summary>
    internal float FitVoice(AudioSource voice, AudioClip clip, double from, float level, float pan)
    {
        if (float.IsPositiveInfinity(Mix.Ceiling)) return 1;
        var others = Mix.Others();
        foreach (var source in sources)
            if (source != voice && source.Sounding(out var sounding)) others.Add(sounding);
        return Mix.Fit(clip, voice.Loop, from, level, pan, others);
    }

    internal void Untrack(AudioSource source)
    {
        if (tracked.Remove(source)) sources.Remove(source);
    }

    void IEngineSystem.EndOfFrame()
    {
        // the catalogue may have been installed after audio
        if (catalogue is null) HookCatalogue();
        Device.Update();
        var now = engine.Time.RealtimeSinceStartup;
        var seconds = (float)Math.Clamp(now - lastFrame, 0, 0.1);
        lastFrame = now;
        foreach (var source in sources)
        {
            source.Recover(seconds);
            source.Sync();
        }
    }

    private void HookCatalogue()
    {
        catalogue = engine.Services.Find<AssetCatalogue>();
        if (catalogue is not null) catalogue.Unloaded += OnUnloaded;
    }

    private void OnUnloaded(object asset)
    {
        if (asset is not AudioClip clip) return;
        foreach (var source in sources) source.ClipUnloaded(clip);
        Device.ReleaseClip(clip);
    }
}
