/*
 * Checks how sources and the voices they start behave on the null audio device: when they end,
 * loop, pause, resume, restart or fall silent. Each test gets clips from an AudioWorld, plays them
 * through sources and moves time on by engine steps of a sixtieth of a second, so nothing waits on
 * a real clock. Results are read from the source, from its voice on the device, or from the audio
 * system's counters.
 */
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so clips, sources and voices
    /// never carry over from one case to the next.
    /// </summary>
    private readonly AudioWorld world = new(("Tone", 0.1f), ("Long", 1f));

    public void Dispose() => world.Dispose();

    private AudioSource Source(string clip, bool loop = false) => world.Source(world.Load(clip), loop);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_one_shot_plays_for_its_length_of_real_time_whatever_the_time_scale(float timeScale)
    {
        Time.TimeScale = timeScale;
        var source = Source("Tone");
        source.Play();
        // Five frames are 5/60 = 0.083 s, still inside the 0.1 s tone; the sixth reaches 0.1 s and
        // ends it. At scale 0 the count is the same, so game time plays no part.
        world.Step(5);
        Assert.True(source.IsPlaying);
        world.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, world.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_its_time_wraps()
    {
        var source = Source("Tone", loop: true);
        source.Play();
        world.Run(0.25f);
        Assert.True(source.IsPlaying);
        // 15 frames make 0.25 s: two whole passes of 0.1 s and 0.05 s into the third.
        Assert.InRange(source.Time, 0.04f, 0.07f);

        // turned into a one-shot, it finishes the pass it is in
        source.Loop = false;
        // Rounds up to four frames, 0.067 s, which from 0.05 s passes the end of the 0.1 s clip.
        world.Run(0.06f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_a_paused_source_resumes_where_it_was_and_on_a_stopped_one_restarts()
    {
        var source = Source("Long");
        source.Play();
        world.Run(0.5f);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Twice the clip's length goes by, so a position that still moved while paused could not
        // stay near 0.5 s.
        world.Run(2f);
        Assert.InRange(source.Time, 0.49f, 0.51f);

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.49f, 0.51f);
        // The second half second completes the 1 s clip only if playing resumed at 0.5 s; after a
        // restart it would still be sounding.
        world.Run(0.5f);
        Assert.False(source.IsPlaying);

        // The source has now run out rather than been stopped; both cases must begin again at
        // zero.
        source.Play();
        Assert.Equal(0f, source.Time);
        source.Stop();
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(false, 0.8f * 0.25f)]
    [InlineData(true, 0.8f)]
    public void The_listener_volume_scales_sources_that_do_not_ignore_it(bool ignore, float heard)
    {
        var source = Source("Long");
        source.Volume = 0.8f;
        source.IgnoreListenerVolume = ignore;
        source.Play();
        AudioListener.Volume = 0.25f;
        // The listener's volume changed after Play, so a frame has to pass before the running
        // voice is read: 0.8 * 0.25 = 0.2, or 0.8 for the source that ignores it.
        world.Step();
        Assert.Equal(heard, world.VoiceOf(source.Clip!).Volume, 4);
    }

    [Fact]
    public void The_listener_pause_holds_sources_that_do_not_ignore_it_without_ending_them()
    {
        var held = Source("Tone");
        var free = Source("Long");
        free.IgnoreListenerPause = true;
        held.Play();
        free.Play();
        AudioListener.Pause = true;
        // Five times the tone's length: it would be over if held time counted. IsPlaying stays
        // true under the listener's pause, unlike after the source's own Pause.
        world.Run(0.5f);
        Assert.True(held.IsPlaying);
        Assert.True(world.VoiceOf(held.Clip!).IsHeld);
        Assert.False(world.VoiceOf(free.Clip!).IsHeld);
        Assert.InRange(free.Time, 0.49f, 0.51f);

        AudioListener.Pause = false;
        // Six frames are the tone's whole length, so it ends here only because none of the held
        // time was lost or added.
        world.Run(0.1f);
        Assert.False(held.IsPlaying);
    }

    [Fact]
    public void The_app_going_to_the_background_holds_every_voice()
    {
        var music = Source("Long");
        // Exempts the source from the listener's pause, to show that pausing the engine holds it
        // all the same.
        music.IgnoreListenerPause = true;
        music.Play();
        world.Engine.SetPaused(true);
        world.Run(2f);
        Assert.True(music.IsPlaying);
        Assert.True(world.VoiceOf(music.Clip!).IsHeld);

        world.Engine.SetPaused(false);
        world.Step();
        // Only the one frame after the return counts, about 0.017 s; the two seconds in the
        // background are not caught up.
        Assert.InRange(music.Time, 0.01f, 0.04f);
    }

    [Fact]
    public void An_unloaded_clip_stops_its_sources_frees_its_device_data_and_plays_no_more()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        // Loaded here rather than through the world's Load, because the handle is needed to
        // release the clip.
        var handle = world.Catalogue.LoadAssetAsync<AudioClip>("Long");
        source.Clip = handle.WaitForCompletion();
        source.Play();
        Assert.Equal(1, world.Device.ClipDataCount);

        world.Catalogue.Release(handle);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Device.ClipDataCount);
        // The source still exists, but playing the released clip must neither start a voice nor
        // throw.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Counters_follow_sources_and_voices_and_a_source_stops_when_it_goes()
    {
        var a = Source("Long");
        var b = Source("Long");
        a.Play();
        b.Play();
        Assert.Equal(2, world.Audio.LiveSourceCount);
        Assert.Equal(2, world.Audio.PlayingVoiceCount);

        // Switching the object off ends the voice at once, yet the source still counts as live;
        // only the destroyed one leaves that count, checked after a step.
        a.GameObject.SetActive(false);
        Assert.False(a.IsPlaying);
        EngineObject.Destroy(b.GameObject);
        world.Step();
        Assert.Equal(1, world.Audio.LiveSourceCount);
        Assert.Equal(0, world.Audio.PlayingVoiceCount);

        // The object is still inactive, so Play must have no effect.
        a.Play();
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_new_sound_on_the_silent_device_starts_afresh_where_an_ended_one_was_held_looping_and_panned()
    {
        var ended = Source("Long", loop: true);
        ended.Play();
        // Leaves the voice looping, hard left, half a second in and then held, so that any state
        // carried into the next voice would show.
        ended.Pan = -1;
        world.Run(0.5f);
        ended.Pause();
        ended.Stop();

        var next = Source("Tone");
        next.Play();
        // Single also proves that the stopped voice has left the device's list.
        var voice = world.Device.Voices.Single();
        Assert.Equal(("Tone", 0f, false, false), (voice.Clip.Name, voice.Pan, voice.Loop, voice.IsHeld));
        Assert.Equal(0f, next.Time);
        // Twice the tone's length: a leftover loop or hold would keep it playing.
        world.Run(0.2f);
        Assert.False(next.IsPlaying);
    }
}
