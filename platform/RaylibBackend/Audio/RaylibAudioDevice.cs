using System.Diagnostics;
using Raylib_cs;
using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Plays voices on the sound card. Opening it never fails: without a usable device it runs silent, keeping time
/// like the null device, and says so in the log with what the sound libraries reported (in the running engine's,
/// or the first one to use it when it was made before any). Dispose it after the engine's last frame; window and
/// audio may be opened in either order.
/// A one-shot voice ends when its clip's length has passed on the wall clock, not when the mixer says so:
/// a device with no clock of its own (the null sound card of a build machine) drains a sound at once.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, ClipSounds> clips = new();
    // long clips that have had a streamed voice, so that their release is known
    private readonly HashSet<AudioClip> streamedClips = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private IAudioDevice? silent;
    private Engine? engine;
    private int lastVoice;
    /// <summary>What the opening had to say, until an engine's log takes it.</summary>
    private List<(LogLevel Level, string Line)>? unlogged;

    /// <summary>A voice plays a short clip as one of its sounds, or streams a long one.</summary>
    private sealed class Voice(AudioClip clip, ClipSounds? sounds, int slot, StreamedVoice? stream, VoiceClock time)
    {
        public readonly AudioClip Clip = clip;
        public readonly ClipSounds? Sounds = sounds;
        public readonly int Slot = slot;
        public readonly StreamedVoice? Stream = stream;
        public readonly VoiceClock Time = time;
        public Sound Sound => Sounds![Slot];

        public void Play(float volume)
        {
            if (Stream is not null) { Stream.Play(volume); return; }
            Raylib.SetSoundVolume(Sound, volume);
            Raylib.PlaySound(Sound);
        }

        public void Pause() { if (Stream is not null) Stream.Pause(); else Raylib.PauseSound(Sound); }

        public void Resume() { if (Stream is not null) Stream.Resume(); else Raylib.ResumeSound(Sound); }

        public void SetVolume(float volume) { if (Stream is not null) Stream.SetVolume(volume); else Raylib.SetSoundVolume(Sound, volume); }

        /// <param name="raylibPan">raylib's pan: the left speaker's share, 0 to 1.</param>
        public void SetPan(float raylibPan) { if (Stream is not null) Stream.SetPan(raylibPan); else Raylib.SetSoundPan(Sound, raylibPan); }

        public void SetLoop(bool loop, double now)
        {
            Time.SetLoop(loop, now);
            if (Stream is not null) Stream.Loop = loop;
        }

        /// <summary>Keeps it sounding: a stream is fed; a sound has no loop of its own, so a looping one starts again once it has run out.</summary>
        public void Keep()
        {
            if (Time.IsHeld) return;
            if (Stream is not null) Stream.Feed();
            else if (Time.Loop && !Raylib.IsSoundPlaying(Sound)) Raylib.PlaySound(Sound);
        }

        /// <summary>Ends it and gives back what it used.</summary>
        public void End()
        {
            if (Stream is not null) { Stream.Dispose(); return; }
            Raylib.StopSound(Sound);
            Sounds!.Free(Slot);
        }
    }

    public RaylibAudioDevice()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var notes = OpeningNotes.Gather(Raylib.InitAudioDevice);
        unlogged = notes.Select(n => (LogLevel.Info, n)).ToList();
        if (!Raylib.IsAudioDeviceReady())
        {
            unlogged.Insert(0, (LogLevel.Warning, "Audio device unavailable; running silent"));
            silent = new NullAudioDevice();
        }
        LogOpening();
    }

    private void LogOpening()
    {
        if (unlogged is null || engine is null) return;
        foreach (var (level, line) in unlogged) engine.Log.Write(level, line);
        unlogged = null;
    }

    public bool IsAudible => silent is null;

    public void Attach(Engine engine)
    {
        this.engine = engine;
        silent?.Attach(engine);
    }

    public int PlayingVoiceCount
    {
        get
        {
            if (silent is not null) return silent.PlayingVoiceCount;
            var count = 0;
            foreach (var id in voices.Keys) if (!IsFinished(id)) count++;
            return count;
        }
    }

    public int ClipDataCount => silent?.ClipDataCount ?? clips.Count + streamedClips.Count;

    private double Now => clock.Elapsed.TotalSeconds;

    public int Start(AudioClip clip, bool loop, float volume)
    {
        if (silent is not null) return silent.Start(clip, loop, volume);
        if (clip.IsReleased) return 0;
        Voice voice;
        if (StreamedVoice.Suits(clip))
        {
            var stream = new StreamedVoice(clip, loop);
            if (!stream.IsValid)
            {
                Log.Warning($"Clip '{clip.Name}' could not be streamed");
                return 0;
            }
            streamedClips.Add(clip);
            voice = new Voice(clip, null, 0, stream, new VoiceClock(clip.Length, loop, Now));
        }
        else
        {
            if (!clips.TryGetValue(clip, out var sounds))
            {
                sounds = ClipSounds.Load(clip);
                if (sounds is null)
                {
                    Log.Warning($"Clip '{clip.Name}' could not be made into a sound");
                    return 0;
                }
                clips[clip] = sounds;
            }
            voice = new Voice(clip, sounds, sounds.Claim(), null, new VoiceClock(clip.Length, loop, Now));
        }
        // a reused sound keeps the place its last voice had
        voice.SetPan(RaylibPan(0));
        voice.Play(volume);
        voices[++lastVoice] = voice;
        return lastVoice;
    }

    /// <summary>A short clip becomes its sound now; a long one needs nothing made ahead, as it is streamed from its samples.</summary>
    public void Prepare(AudioClip clip)
    {
        LogOpening();
        if (silent is not null || clip.IsReleased || clips.ContainsKey(clip) || StreamedVoice.Suits(clip)) return;
        if (ClipSounds.Load(clip) is { } sounds) clips[clip] = sounds;
    }

    public void Stop(int voice)
    {
        if (silent is not null) { silent.Stop(voice); return; }
        if (voices.Remove(voice, out var v)) v.End();
    }

    public void Pause(int voice)
    {
        if (silent is not null) { silent.Pause(voice); return; }
        if (!voices.TryGetValue(voice, out var v) || v.Time.IsHeld) return;
        v.Time.Hold(Now);
        v.Pause();
    }

    public void Resume(int voice)
    {
        if (silent is not null) { silent.Resume(voice); return; }
        if (!voices.TryGetValue(voice, out var v) || !v.Time.IsHeld) return;
        v.Time.Release(Now);
        v.Resume();
    }

    public void SetVolume(int voice, float volume)
    {
        if (silent is not null) { silent.SetVolume(voice, volume); return; }
        if (voices.TryGetValue(voice, out var v)) v.SetVolume(volume);
    }

    public void SetPan(int voice, float pan)
    {
        if (silent is not null) { silent.SetPan(voice, pan); return; }
        if (voices.TryGetValue(voice, out var v)) v.SetPan(RaylibPan(pan));
    }

    /// <summary>raylib's pan is the left speaker's share, 0 to 1 (0.5 the middle), mixed by the law <see cref="PanLaw"/> follows.</summary>
    private static float RaylibPan(float pan) => (1 - PanLaw.Clamp(pan)) / 2;

    public void SetLoop(int voice, bool loop)
    {
        if (silent is not null) { silent.SetLoop(voice, loop); return; }
        if (voices.TryGetValue(voice, out var v)) v.SetLoop(loop, Now);
    }

    public bool IsFinished(int voice)
    {
        if (silent is not null) return silent.IsFinished(voice);
        return !voices.TryGetValue(voice, out var v) || v.Time.ReachedEnd(Now);
    }

    public float TimeOf(int voice)
    {
        if (silent is not null) return silent.TimeOf(voice);
        return voices.TryGetValue(voice, out var v) ? (float)v.Time.PositionAt(Now) : 0f;
    }

    public void Update()
    {
        LogOpening();
        if (silent is not null) { silent.Update(); return; }
        var now = Now;
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Time.ReachedEnd(now)) ended.Add(id);
            else v.Keep();
        }
        foreach (var id in ended)
        {
            voices.Remove(id, out var v);
            v!.End();
        }
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (silent is not null) { silent.ReleaseClip(clip); return; }
        var sounds = clips.Remove(clip, out var made) ? made : null;
        if (sounds is null && !streamedClips.Remove(clip)) return;
        ended.Clear();
        foreach (var (id, v) in voices) if (v.Clip == clip) ended.Add(id);
        foreach (var id in ended)
        {
            voices.Remove(id, out var v);
            // a sound's voices go with its unloading below
            if (v!.Stream is not null) v.End();
        }
        sounds?.Unload();
    }

    /// <summary>Frees every sound and closes the device; later calls are answered silently.</summary>
    public void Dispose()
    {
        if (silent is not null) return;
        foreach (var v in voices.Values) if (v.Stream is not null) v.End();
        voices.Clear();
        foreach (var sounds in clips.Values) sounds.Unload();
        clips.Clear();
        Raylib.CloseAudioDevice();
        silent = new NullAudioDevice();
        if (engine is not null) silent.Attach(engine);
    }
}
