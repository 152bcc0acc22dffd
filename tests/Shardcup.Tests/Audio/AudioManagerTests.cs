/*
 * Checks the game's audio manager against a simulated audio world whose clips have known lengths,
 * so a test can step to just before or after a sound ends. Effects play on a pool of child sources
 * that grows when needed; music has one source of its own. Clips load on first use and arrive with
 * a later step, which is why many tests first call StartMusic or Warm. The three flags of
 * PlaySound are, in order: hold the music, loop, and play on top of copies already sounding.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Utilities;
using Xunit;
using Sound = Varnel.Shardcup.Game.Const.AudioConst.SoundConst;

namespace Shardcup.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private const string Music = AudioConst.MusicConst.BKM;
    /// <summary>
    /// The lengths in seconds are what the waits in the tests are measured against.
    /// </summary>
    private readonly AudioWorld world = new((Music, 30f), (Sound.Click, 0.1f), (Sound.Bowl1, 0.2f), (Sound.Win, 0.5f));
    private readonly AudioManager manager;

    public AudioManagerTests()
    {
        manager = new GameObject("AudioManager").AddComponent<AudioManager>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a new list at each call, in child order. A list taken earlier does not show sources
    /// added since, so the tests ask again after a request that may grow the pool.
    /// </summary>
    private List<AudioSource> Pool() =>
        manager.Transform.Children.Where(c => c.Name == "Sound").Select(c => c.GameObject.GetComponent<AudioSource>()!).ToList();

    /// <summary>
    /// Null until the first track has loaded.
    /// </summary>
    private AudioSource? MusicSource => manager.Transform.Find("MusicGB")?.GameObject.GetComponent<AudioSource>();

    /// <summary>
    /// The step lets the clip arrive. The music runs at volume 0.5 when this returns, so what a
    /// test sees afterwards is its own doing.
    /// </summary>
    private AudioSource StartMusic()
    {
        manager.PlayMusic(Music, 0.5f, 0, 0);
        manager.ReplayActiveMusic();
        world.Step();
        var music = MusicSource!;
        Assert.True(music.IsPlaying);
        return music;
    }

    /// <summary>Plays once so the clip is cached, and lets it end.</summary>
    private void Warm(string sound)
    {
        manager.PlaySound(sound, false, false, false);
        // One second outlasts the longest effect, 0.5 seconds, so the source is idle again
        // afterwards.
        world.Run(1f);
    }

    [Fact]
    public void Creation_sets_the_instance()
    {
        Assert.Same(manager, AudioManager.Instance);
        Assert.True(manager.IsMusic);
        Assert.True(manager.IsVolume);
    }

    /// <summary>
    /// A second request while the sound plays stops the first copy but does not reuse its source:
    /// the new copy starts on a second one. Once both are idle, the next request takes the later of
    /// the two and the pool stays at two.
    /// </summary>
    [Fact]
    public void A_non_additive_sound_cuts_itself_off_grows_the_pool_when_busy_and_reuses_the_last_idle_copy()
    {
        Warm(Sound.Click);
        var first = Assert.Single(Pool());

        manager.PlaySound(Sound.Click, false, false, false);
        Assert.True(first.IsPlaying);
        manager.PlaySound(Sound.Click, false, false, false);
        var pool = Pool();
        Assert.Equal(2, pool.Count);
        Assert.False(pool[0].IsPlaying);
        Assert.True(pool[1].IsPlaying);

        world.Run(0.1f);
        manager.PlaySound(Sound.Click, false, false, false);
        pool = Pool();
        Assert.Equal(2, pool.Count);
        Assert.False(pool[0].IsPlaying);
        Assert.True(pool[1].IsPlaying);
    }

    [Fact]
    public void An_additive_sound_takes_the_first_idle_source_of_any_name_and_grows_the_pool_when_all_are_busy()
    {
        // a non-additive sound with no source of its own takes any idle one
        Warm(Sound.Click);
        Warm(Sound.Win);
        Warm(Sound.Bowl1);
        Assert.Single(Pool());
        // The one idle source goes to Win; Click and Bowl1 find none free and each add one, which
        // makes three.
        manager.PlaySound(Sound.Win, false, false, false);
        manager.PlaySound(Sound.Click, false, false, false);
        manager.PlaySound(Sound.Bowl1, false, false, false);
        Assert.Equal(3, Pool().Count);
        world.Run(1f);

        // The third source last played Bowl1, yet the two requests take the first and second: an
        // additive sound goes by position and not by name.
        manager.PlaySound(Sound.Bowl1, false, false, true);
        manager.PlaySound(Sound.Bowl1, false, false, true);
        var pool = Pool();
        Assert.Equal(3, pool.Count);
        Assert.All(pool.Take(2), s => Assert.Equal(Sound.Bowl1, s.Clip!.Name));
        Assert.All(pool.Take(2), s => Assert.True(s.IsPlaying));
        Assert.False(pool[2].IsPlaying);

        // The third request takes the last idle source, and the fourth finds all three busy and
        // adds another.
        manager.PlaySound(Sound.Bowl1, false, false, true);
        manager.PlaySound(Sound.Bowl1, false, false, true);
        pool = Pool();
        Assert.Equal(4, pool.Count);
        Assert.All(pool, s => Assert.True(s.IsPlaying));
    }

    /// <summary>
    /// The source is claimed at the request, before there is a clip, and starts by itself when the
    /// clip arrives.
    /// </summary>
    [Fact]
    public void The_first_sound_request_plays_on_its_source_when_the_clip_arrives()
    {
        manager.PlaySound(Sound.Click, false, false, false);
        var source = Assert.Single(Pool());
        Assert.False(source.IsPlaying);
        world.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(Sound.Click, source.Clip!.Name);
    }

    /// <summary>
    /// The replay is asked for while the track is still loading. It must not be lost: the music
    /// starts as soon as the track is there.
    /// </summary>
    [Fact]
    public void The_music_source_appears_only_when_the_first_track_arrives()
    {
        manager.PlayMusic(Music, 0.5f, 0, 0);
        manager.ReplayActiveMusic();
        Assert.Null(MusicSource);

        world.Step();
        var music = MusicSource!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.True(music.IgnoreListenerVolume);
        Assert.True(music.IgnoreListenerPause);
        Assert.Equal(0.5f, music.Volume);
        Assert.Equal(Music, music.Clip!.Name);
    }

    /// <summary>
    /// The manager still holds a stopped track as the current one, so PlayMusic with the same name
    /// is ignored. ReplayActiveMusic is the call that starts it again.
    /// </summary>
    [Fact]
    public void Playing_the_current_track_again_does_nothing_even_after_it_was_stopped()
    {
        var music = StartMusic();
        manager.StopActiveMusic();
        manager.PlayMusic(Music, 0.5f, 0, 0);
        world.Step();
        Assert.False(music.IsPlaying);

        manager.ReplayActiveMusic();
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// The effect goes on playing at volume zero in both cases. With only the switch off, the music
    /// is heard at 0.5 times its table gain: +5 dB is a factor of about 1.78, so about 0.89.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.5f)]
    [InlineData(true, 0f, 0f)]
    public void The_sound_switch_silences_effects_but_muting_silences_the_music_too(bool muteAll, float effectHeard, float musicHeard)
    {
        var music = StartMusic();
        Warm(Sound.Win);
        manager.PlaySound(Sound.Win, false, false, false);
        var effect = Pool()[0];

        if (muteAll) manager.MuteAllVolum();
        else manager.IsVolume = false;
        world.Step();

        Assert.True(effect.IsPlaying);
        Assert.Equal(effectHeard, world.VoiceOf(effect.Clip!).Volume);
        // the source's volume, at the music's level in the gain table
        Assert.Equal(musicHeard * SoundLevels.GainOf(Music), world.VoiceOf(music.Clip!).Volume, 5);
    }

    /// <summary>
    /// The request leaves no trace, neither a source nor a load, so turning the switch back on has
    /// nothing to play.
    /// </summary>
    [Fact]
    public void With_the_sound_switch_off_a_request_claims_no_source_and_loads_nothing()
    {
        manager.IsVolume = false;
        manager.PlaySound(Sound.Click, false, false, false);
        world.Step();
        Assert.Empty(Pool());
        Assert.Equal(0, world.Catalogue.LiveHandleCount);

        // dropped, not queued
        manager.IsVolume = true;
        world.Step();
        Assert.Empty(Pool());
    }

    /// <summary>
    /// Win lasts 0.5 seconds. The copies start at 0 and 0.25, so they end at 0.5 and 0.75. At 0.55
    /// one still sounds and the music stays paused; at 0.8 both have ended and it plays.
    /// </summary>
    [Fact]
    public void A_sound_that_affects_the_music_holds_it_until_the_last_copy_ends()
    {
        var music = StartMusic();
        Warm(Sound.Win);
        manager.PlaySound(Sound.Win, true, false, true);
        Assert.True(music.IsPaused);
        world.Run(0.25f);
        manager.PlaySound(Sound.Win, true, false, true);
        Assert.Equal(2, Pool().Count(s => s.IsPlaying));

        world.Run(0.3f);
        Assert.True(music.IsPaused);
        world.Run(0.25f);
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// A stopped sound must let go of the music just as one that ends by itself does. The music
    /// goes on from the place where it was paused, not from the beginning.
    /// </summary>
    [Fact]
    public void Stopping_a_sound_that_affects_the_music_resumes_the_music_where_it_was()
    {
        var music = StartMusic();
        world.Run(1f);
        Warm(Sound.Win);
        manager.PlaySound(Sound.Win, true, false, false);
        var pausedAt = music.Time;
        world.Run(0.1f);

        manager.StopSound(Sound.Win);
        Assert.True(music.IsPlaying);
        Assert.Equal(pausedAt, music.Time, 3);
        Assert.False(Pool()[0].IsPlaying);
    }

    /// <summary>
    /// The clip lasts 0.1 seconds, so two seconds cover many rounds, and none of them may count as
    /// an end.
    /// </summary>
    [Fact]
    public void A_looping_sound_never_calls_back_and_never_resumes_the_music()
    {
        var music = StartMusic();
        Warm(Sound.Click);
        manager.PlaySound(Sound.Click, true, true, false);
        world.Run(2f);
        Assert.True(Pool()[0].IsPlaying);
        Assert.True(music.IsPaused);
    }

    /// <summary>
    /// A failed name is remembered, so asking again starts no new load and takes no second source.
    /// </summary>
    [Fact]
    public void A_failed_load_leaves_the_placeholder_and_later_requests_stay_silent_without_retrying()
    {
        var music = StartMusic();
        manager.PlaySound("Missing", false, false, false);
        manager.PlayMusic("NoTrack", 0.5f, 0, 0);
        world.Step();
        // Taken after the first failures, so the later comparison shows only what the repeated
        // requests add.
        var handles = world.Catalogue.LiveHandleCount;

        manager.PlaySound("Missing", false, false, false);
        manager.PlayMusic("NoTrack", 0.5f, 0, 0);
        world.Step();
        Assert.Equal(handles, world.Catalogue.LiveHandleCount);
        var source = Assert.Single(Pool());
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        // the music request recorded the track and left the music source without a clip
        Assert.Null(music.Clip);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Destroying_the_manager_releases_every_cached_clip_through_the_catalogue()
    {
        // Loads three clips: the track and two effects.
        StartMusic();
        Warm(Sound.Click);
        Warm(Sound.Bowl1);
        Assert.Equal(3, world.Catalogue.LoadedAssetCount);

        EngineObject.Destroy(manager.GameObject);
        // The destruction is complete only after a step. Clips, handles, device data and sources
        // must then all be at zero, and the static instance must be cleared.
        world.Step();
        Assert.Equal(0, world.Catalogue.LoadedAssetCount);
        Assert.Equal(0, world.Catalogue.LiveHandleCount);
        Assert.Equal(0, world.Device.ClipDataCount);
        Assert.Equal(0, world.Audio.LiveSourceCount);
        Assert.Null(AudioManager.Instance);
    }
}
