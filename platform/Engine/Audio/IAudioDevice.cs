namespace Shardcup.Platform;

/// <summary>
/// What the audio system needs from a sound card: voices that play a clip from its start, once or looping.
/// A voice is an id above zero; 0 means none was started. Calls with an unknown or finished voice do nothing.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when the device plays nothing (no sound card, or the null device).</summary>
    bool IsAudible { get; }

    /// <summary>Voices started and not yet finished or stopped (held ones count).</summary>
    int PlayingVoiceCount { get; }

    /// <summary>Clips the device holds data for (sounds made from their samples).</summary>
    int ClipDataCount { get; }

    /// <summary>Starts the clip from its beginning; returns the voice, or 0 when the clip cannot play.</summary>
    int Start(AudioClip clip, bool loop, float volume);

    void Stop(int voice);

    /// <summary>Holds a voice where it is; <see cref="Resume"/> continues from there.</summary>
    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    /// <summary>Places a voice between the speakers, −1 left to 1 right by <see cref="PanLaw"/>; a voice starts in the middle.</summary>
    void SetPan(int voice, float pan) { }

    /// <summary>True once a voice has played to its end, was stopped, or never existed. Looping voices never finish.</summary>
    bool IsFinished(int voice);

    /// <summary>Seconds into the clip (within one pass for a looping voice).</summary>
    float TimeOf(int voice);

    /// <summary>Called once a frame: restarts looping voices, forgets finished ones.</summary>
    void Update();

    /// <summary>Stops the clip's voices and frees what the device made from it.</summary>
    void ReleaseClip(AudioClip clip);

    /// <summary>
    /// Makes what the device needs to play the clip now rather than at its first start, so that the first start
    /// costs a start-up worker thread and not a frame (a device may stream a long clip, the music, from its
    /// samples, and then has nothing to make). Called before the engine's thread uses the device.
    /// </summary>
    void Prepare(AudioClip clip) { }

    /// <summary>
    /// The engine the device is installed in: a device that keeps its voices' time itself (the null device) counts
    /// against the engine's real-time clock, so a headless run's voices end on the frame they would, and what the
    /// device had to say before there was an engine goes to the engine's log.
    /// </summary>
    void Attach(Engine engine) { }
}
