namespace Shardcup.Platform;

/// <summary>
/// A device that plays nothing but keeps every voice's time against the engine's real-time clock (from
/// <see cref="Attach"/> when it is installed), so a non-looping voice finishes once its clip's length has passed,
/// exactly as a real-time wait of that length would. Headless runs advance that clock with the frames. Its voices
/// can be inspected: what would be heard.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, NullVoice> voices = new();
    private readonly HashSet<AudioClip> clips = new();
    private readonly List<int> finished = new();
    // voices that ended, kept to be started again: a sound starting (the room's next pass, say) allocates nothing
    private readonly Stack<NullVoice> spare = new();
    private int lastVoice;
    private TimeState? clock;

    public bool IsAudible => false;

    public int PlayingVoiceCount
    {
        get
        {
            var now = Now;
            var count = 0;
            foreach (var v in voices.Values) if (!v.Clock.ReachedEnd(now)) count++;
            return count;
        }
    }

    public int ClipDataCount => clips.Count;

    /// <summary>The voices not yet forgotten (a finished one stays until the next <see cref="Update"/>).</summary>
    public IReadOnlyCollection<NullVoice> Voices => voices.Values;

    public int Start(AudioClip clip, bool loop, float volume)
    {
        if (clip.IsReleased) return 0;
        clips.Add(clip);
        if (spare.TryPop(out var voice)) voice.Restart(clip, loop, volume, Now);
        else voice = new NullVoice(clip, loop, volume, Now);
        voices[++lastVoice] = voice;
        return lastVoice;
    }

    public void Stop(int voice) => Forget(voice);

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Clock.Hold(Now);
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Clock.Release(Now);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) v.Clock.SetLoop(loop, Now);
    }

    public void SetPan(int voice, float pan)
    {
        if (voices.TryGetValue(voice, out var v)) v.Pan = PanLaw.Clamp(pan);
    }

    public bool IsFinished(int voice) => !voices.TryGetValue(voice, out var v) || v.Clock.ReachedEnd(Now);

    public float TimeOf(int voice) => voices.TryGetValue(voice, out var v) ? (float)v.Clock.PositionAt(Now) : 0f;

    public void Update()
    {
        var now = Now;
        finished.Clear();
        foreach (var (id, v) in voices) if (v.Clock.ReachedEnd(now)) finished.Add(id);
        foreach (var id in finished) Forget(id);
    }

    public void ReleaseClip(AudioClip clip)
    {
        finished.Clear();
        foreach (var (id, v) in voices) if (v.Clip == clip) finished.Add(id);
        foreach (var id in finished) Forget(id);
        clips.Remove(clip);
    }

    public void Dispose()
    {
        voices.Clear();
        spare.Clear();
        clips.Clear();
    }

    private void Forget(int voice)
    {
        if (voices.Remove(voice, out var v)) spare.Push(v);
    }

    public void Attach(Engine engine) => clock = engine.Time;

    private double Now => clock?.RealtimeSinceStartup ?? 0;
}

/// <summary>One voice of the null device: what would be heard.</summary>
public sealed class NullVoice
{
    internal NullVoice(AudioClip clip, bool loop, float volume, double now)
    {
        Clip = clip;
        Volume = volume;
        Clock = new VoiceClock(clip.Length, loop, now);
    }

    internal void Restart(AudioClip clip, bool loop, float volume, double now)
    {
        Clip = clip;
        Volume = volume;
        Pan = 0;
        Clock.Restart(clip.Length, loop, now);
    }

    public AudioClip Clip { get; private set; }
    public float Volume { get; internal set; }
    public float Pan { get; internal set; }
    public bool Loop => Clock.Loop;
    public bool IsHeld => Clock.IsHeld;
    internal VoiceClock Clock { get; }
}
