using System.Globalization;

namespace Shardcup.Platform;

/// <summary>
/// A device that writes down every voice started on it — its clip, volume and pan, when it started and when it
/// stopped — while another device plays it (by default the silent one): what would be heard, for tests to read.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly IAudioDevice inner;
    private TimeState? clock;
    private readonly List<VoiceRecord> voices = new();
    private readonly Dictionary<int, VoiceRecord> live = new();
    private readonly List<int> ended = new();

    public RecordingAudioDevice(IAudioDevice? inner = null) => this.inner = inner ?? new NullAudioDevice();

    /// <summary>Every voice started, in the order they started.</summary>
    public IReadOnlyList<VoiceRecord> Voices => voices;

    public bool IsAudible => inner.IsAudible;
    public int PlayingVoiceCount => inner.PlayingVoiceCount;
    public int ClipDataCount => inner.ClipDataCount;

    public int Start(AudioClip clip, bool loop, float volume)
    {
        var voice = inner.Start(clip, loop, volume);
        if (voice == 0) return 0;
        var record = new VoiceRecord(clip, loop, volume, Now);
        voices.Add(record);
        live[voice] = record;
        return voice;
    }

    public void Stop(int voice)
    {
        inner.Stop(voice);
        End(voice);
    }

    public void Pause(int voice) => inner.Pause(voice);

    public void Resume(int voice) => inner.Resume(voice);

    public void SetVolume(int voice, float volume)
    {
        inner.SetVolume(voice, volume);
        if (live.TryGetValue(voice, out var record)) record.SetVolume(volume, Now);
    }

    public void SetLoop(int voice, bool loop) => inner.SetLoop(voice, loop);

    public void SetPan(int voice, float pan)
    {
        inner.SetPan(voice, pan);
        if (live.TryGetValue(voice, out var record)) record.Pan = PanLaw.Clamp(pan);
    }

    public bool IsFinished(int voice)
    {
        var finished = inner.IsFinished(voice);
        if (finished) End(voice);
        return finished;
    }

    public float TimeOf(int voice) => inner.TimeOf(voice);

    public void Update()
    {
        ended.Clear();
        foreach (var id in live.Keys) if (inner.IsFinished(id)) ended.Add(id);
        foreach (var id in ended) End(id);
        inner.Update();
    }

    public void ReleaseClip(AudioClip clip)
    {
        ended.Clear();
        foreach (var (id, record) in live) if (record.Clip == clip) ended.Add(id);
        foreach (var id in ended) End(id);
        inner.ReleaseClip(clip);
    }

    public void Prepare(AudioClip clip) => inner.Prepare(clip);

    public void Attach(Engine engine)
    {
        clock = engine.Time;
        inner.Attach(engine);
    }

    public void Dispose()
    {
        foreach (var id in live.Keys.ToList()) End(id);
        inner.Dispose();
    }

    private void End(int voice)
    {
        if (live.Remove(voice, out var record)) record.Stopped = Now;
    }

    private double Now => clock?.RealtimeSinceStartup ?? 0;
}

/// <summary>One voice as it was started and last set: clip, volume, pan; its times are the engine's real time.</summary>
public sealed class VoiceRecord
{
    private readonly List<(double At, float Volume)> volumes = new();

    internal VoiceRecord(AudioClip clip, bool loop, float volume, double started)
    {
        Clip = clip;
        Loop = loop;
        Volume = LoudestVolume = volume;
        Started = started;
        volumes.Add((started, volume));
    }

    public AudioClip Clip { get; }
    public bool Loop { get; }
    /// <summary>The volume it was started at, or last set to.</summary>
    public float Volume { get; private set; }
    /// <summary>The highest volume it ever had.</summary>
    public float LoudestVolume { get; private set; }
    public float Pan { get; internal set; }
    public double Started { get; }
    /// <summary>When it was stopped or found finished; null while it may still sound.</summary>
    public double? Stopped { get; internal set; }

    /// <summary>Every volume it had and from when, starting with the one it started at.</summary>
    public IReadOnlyList<(double At, float Volume)> Volumes => volumes;

    /// <summary>The highest it reaches on its louder speaker, 1 being full scale.</summary>
    public float LoudestPeak => LoudestVolume * ClipEnvelope.Of(Clip).Peak * PanLaw.Loudest(Pan);

    internal void SetVolume(float volume, double at)
    {
        Volume = volume;
        LoudestVolume = MathF.Max(LoudestVolume, volume);
        volumes.Add((at, volume));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Clip.Name} at {Started:0.000}-{Stopped:0.000} volume {Volume:0.###} pan {Pan:0.##}");
}
