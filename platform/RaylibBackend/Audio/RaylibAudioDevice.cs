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
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private IAudioDevice? silent;
    private int lastVoice;
    /// <summary>What the opening had to say, until an engine's log takes it.</summary>
    private List<(LogLevel Level, string Line)>? unlogged;

    private sealed class Voice(ClipSounds sounds, int slot, VoiceClock time)
    {
        public readonly ClipSounds Sounds = sounds;
        public readonly int Slot = slot;
        public readonly VoiceClock Time = time;
        public Sound Sound => Sounds[Slot];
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
        if (unlogged is null || !Engine.HasCurrent) return;
        foreach (var (level, line) in unlogged) Engine.Current.Log.Write(level, line);
        unlogged = null;
    }

    public bool IsAudible => silent is null;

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

    public int ClipDataCount => silent?.ClipDataCount ?? clips.Count;

    private double Now => clock.Elapsed.TotalSeconds;

    public int Start(AudioClip clip, bool loop, float volume)
    {
        if (silent is not null) return silent.Start(clip, loop, volume);
        if (clip.IsReleased) return 0;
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
        var voice = new Voice(sounds, sounds.Claim(), new VoiceClock(clip.Length, loop, Now));
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.PlaySound(voice.Sound);
        voices[++lastVoice] = voice;
        return lastVoice;
    }

    public void Prepare(AudioClip clip)
    {
        LogOpening();
        if (silent is not null || clip.IsReleased || clips.ContainsKey(clip)) return;
        if (ClipSounds.Load(clip) is { } sounds) clips[clip] = sounds;
    }

    public void Stop(int voice)
    {
        if (silent is not null) { silent.Stop(voice); return; }
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        v.Sounds.Free(v.Slot);
    }

    public void Pause(int voice)
    {
        if (silent is not null) { silent.Pause(voice); return; }
        if (!voices.TryGetValue(voice, out var v) || v.Time.IsHeld) return;
        v.Time.Hold(Now);
        Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (silent is not null) { silent.Resume(voice); return; }
        if (!voices.TryGetValue(voice, out var v) || !v.Time.IsHeld) return;
        v.Time.Release(Now);
        Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (silent is not null) { silent.SetVolume(voice, volume); return; }
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (silent is not null) { silent.SetLoop(voice, loop); return; }
        if (voices.TryGetValue(voice, out var v)) v.Time.SetLoop(loop, Now);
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
            // a sound has no loop of its own: a looping voice starts again once it has run out
            else if (v.Time.Loop && !v.Time.IsHeld && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
        foreach (var id in ended)
        {
            voices.Remove(id, out var v);
            v!.Sounds.Free(v.Slot);
        }
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (silent is not null) { silent.ReleaseClip(clip); return; }
        if (!clips.Remove(clip, out var sounds)) return;
        ended.Clear();
        foreach (var (id, v) in voices) if (v.Sounds == sounds) ended.Add(id);
        foreach (var id in ended) voices.Remove(id);
        sounds.Unload();
    }

    /// <summary>Frees every sound and closes the device; later calls are answered silently.</summary>
    public void Dispose()
    {
        if (silent is not null) return;
        voices.Clear();
        foreach (var sounds in clips.Values) sounds.Unload();
        clips.Clear();
        Raylib.CloseAudioDevice();
        silent = new NullAudioDevice();
    }
}
