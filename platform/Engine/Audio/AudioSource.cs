namespace Shardcup.Platform;

/// <summary>
/// Plays one clip at a time through the running audio system. <see cref="Play"/> on a paused source resumes
/// it where it was; on a playing or stopped one it starts the clip from the beginning. A source with no
/// audio system, no clip, or a clip the catalogue has unloaded stays silent and never reports playing.
/// Disabling or deactivating the source stops it. Each voice plays at the source's volume times the mix's gain for
/// its clip, held under the mix's ceiling when it starts (<see cref="AudioMix"/>), and placed by <see cref="Pan"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pan;
    // the mix's gain for the voice playing, and how much of it the ceiling lets it have now
    private float gain = 1f;
    private float fit = 1f;
    private bool loop;
    private State state;
    private int voice;
    private AudioSystem? system;
    // what the device was last told, so that each frame only changes reach it
    private float appliedVolume;
    private bool appliedHold;

    private enum State { Stopped, Playing, Paused }

    [ContentField]
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            // the voice plays the old clip's data
            Stop();
            clip = value;
        }
    }

    /// <summary>0 to 1, multiplied by the listener's volume unless <see cref="IgnoreListenerVolume"/>.</summary>
    [ContentField]
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Sync();
        }
    }

    /// <summary>Where the sound is between the speakers: −1 left, 0 the middle, 1 right.</summary>
    [ContentField]
    public float Pan
    {
        get => pan;
        set
        {
            var p = PanLaw.Clamp(value);
            if (p == pan) return;
            pan = p;
            if (voice != 0) system?.Device.SetPan(voice, pan);
        }
    }

    [ContentField]
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (voice != 0) system?.Device.SetLoop(voice, value);
        }
    }

    [ContentField] public bool IgnoreListenerVolume { get; set; }
    [ContentField] public bool IgnoreListenerPause { get; set; }

    /// <summary>True from Play until the clip ends or the source is stopped or paused; a listener pause does not end it.</summary>
    public bool IsPlaying
    {
        get
        {
            DropFinishedVoice();
            return state == State.Playing;
        }
    }

    public bool IsPaused => state == State.Paused;

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    public float Time
    {
        get
        {
            DropFinishedVoice();
            return voice != 0 && system is not null ? system.Device.TimeOf(voice) : 0f;
        }
    }

    public void Play()
    {
        if (state == State.Paused && voice != 0)
        {
            UnPause();
            return;
        }
        Stop();
        if (clip is null || clip.IsReleased) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{GameObject.Name}' is inactive; it does not play");
            return;
        }
        system ??= Engine.Services.Find<AudioSystem>();
        if (system is null) return;
        system.Track(this);
        gain = system.Mix.GainOf(clip);
        fit = system.FitVoice(this, clip, 0, volume * gain, pan);
        appliedVolume = EffectiveVolume;
        appliedHold = false;
        voice = system.Device.Start(clip, loop, appliedVolume);
        if (voice == 0) return;
        if (pan != 0) system.Device.SetPan(voice, pan);
        state = State.Playing;
        Sync();
    }

    public void Stop()
    {
        if (voice != 0) system?.Device.Stop(voice);
        voice = 0;
        state = State.Stopped;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        state = State.Paused;
        Sync();
    }

    public void UnPause()
    {
        if (state != State.Paused) return;
        state = State.Playing;
        Sync();
    }

    private float EffectiveVolume => MathF.Min(1, (IgnoreListenerVolume ? volume : volume * AudioListener.Of(Engine).Volume) * gain * fit);

    /// <summary>A voice held under the ceiling comes back up as far as what else sounds now lets it, a little each frame.</summary>
    internal void Recover(float seconds)
    {
        if (fit >= 1 || voice == 0 || system is null || clip is null) return;
        var room = system.FitVoice(this, clip, system.Device.TimeOf(voice), volume * gain, pan);
        fit = MathF.Min(1, MathF.Max(fit, MathF.Min(room, fit + AudioMix.RecoveryPerSecond * seconds)));
    }

    /// <summary>The voice as the mix sees it while it may still sound (held ones too), at the listener's full volume.</summary>
    internal bool Sounding(out AudioMix.Sounding sounding)
    {
        sounding = default;
        DropFinishedVoice();
        if (voice == 0 || system is null || clip is null) return false;
        // at its full level, held under the ceiling or not: it may come back up while the others still sound
        var level = MathF.Min(1, volume * gain);
        sounding = new AudioMix.Sounding(ClipEnvelope.Of(clip), system.Device.TimeOf(voice), loop, level * PanLaw.Left(pan), level * PanLaw.Right(pan));
        return true;
    }

    private bool ShouldHold(AudioSystem s) =>
        state == State.Paused || (!IgnoreListenerPause && AudioListener.Of(Engine).Pause) || s.EngineIsPaused;

    /// <summary>Brings the voice in line with the source, the listener and the app's pause.</summary>
    internal void Sync()
    {
        DropFinishedVoice();
        if (voice == 0 || system is null) return;
        var device = system.Device;
        var v = EffectiveVolume;
        if (v != appliedVolume) { device.SetVolume(voice, v); appliedVolume = v; }
        var hold = ShouldHold(system);
        if (hold != appliedHold)
        {
            if (hold) device.Pause(voice); else device.Resume(voice);
            appliedHold = hold;
        }
    }

    private void DropFinishedVoice()
    {
        if (voice == 0 || system is null || !system.Device.IsFinished(voice)) return;
        voice = 0;
        state = State.Stopped;
    }

    /// <summary>The catalogue unloaded the clip this source is playing.</summary>
    internal void ClipUnloaded(AudioClip unloaded)
    {
        if (clip == unloaded) Stop();
    }

    public override void OnDisable() => Stop();

    internal override void OnAttached()
    {
        system = Engine.Services.Find<AudioSystem>();
        system?.Track(this);
    }

    internal override void OnDetached()
    {
        Stop();
        system?.Untrack(this);
    }
}
