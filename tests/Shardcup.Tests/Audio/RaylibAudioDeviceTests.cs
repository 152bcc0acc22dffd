/*
 * Plays clips through the real raylib device in real time, once with a short clip held as device
 * data and once with one long enough to be streamed. Both tests follow a clip from Prepare through
 * playing to its release, and check that voices and device data go with it. They also pass where
 * no sound device opens: checks that need audible output are made only if IsAudible is true.
 */
using Shardcup.Tests.Support;
using System.Diagnostics;
using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Xunit;
using Xunit.Abstractions;

namespace Shardcup.Tests.Audio;

/// <summary>Runs only where SHARDCUP_AUDIO_TEST=1: it opens the machine's sound device.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        // An unset variable reads as null, which also skips the test.
        if (Environment.GetEnvironmentVariable("SHARDCUP_AUDIO_TEST") != "1")
            Skip = "set SHARDCUP_AUDIO_TEST=1 to open the sound device";
    }
}

/// <summary>
/// xUnit does not run tests of one collection at the same time, so these never overlap with others
/// in the shared window collection.
/// </summary>
[Collection(SharedWindow.Name)]
public sealed class RaylibAudioDeviceTests(ITestOutputHelper output)
{
    [AudioDeviceFact]
    public void Voices_of_one_clip_overlap_end_in_time_loop_and_go_with_the_clip()
    {
        // Kept outside the using block so that the device can still be called after the world has
        // disposed it.
        RaylibAudioDevice? device = null;
        using (var world = new AudioWorld(() => device = new RaylibAudioDevice(), ("Tone", 0.2f)))
        {
            output.WriteLine($"audible: {device!.IsAudible}");

            var handle = world.Catalogue.LoadAssetAsync<AudioClip>("Tone");
            var clip = handle.WaitForCompletion()!;
            // made ahead (as start-up does for the music), the first start uses that sound
            device.Prepare(clip);
            // what the opening said reaches the engine's log once the device is first used
            if (!device.IsAudible)
                Assert.Contains(world.Engine.Log.Recent, line => line.Contains("Audio device unavailable; running silent"));
            if (device.IsAudible) Assert.Equal(1, device.ClipDataCount);
            var a = world.Source(clip);
            var b = world.Source(clip);
            var looping = world.Source(clip, loop: true);
            a.Play();
            b.Play();
            looping.Play();
            Assert.Equal(3, device.PlayingVoiceCount);
            // Three voices, but one set of device data: they share what Prepare made.
            Assert.Equal(1, device.ClipDataCount);

            // Well past the 0.2 s clip, so both one-shots are over and only the loop is left.
            RunRealTime(world, 0.5);
            Assert.False(a.IsPlaying);
            Assert.False(b.IsPlaying);
            Assert.True(looping.IsPlaying);
            Assert.Equal(1, device.PlayingVoiceCount);

            // Started again so that the release has to end a fresh one-shot as well as the loop.
            a.Play();
            Assert.True(a.IsPlaying);
            world.Catalogue.Release(handle);
            Assert.False(a.IsPlaying);
            Assert.False(looping.IsPlaying);
            Assert.Equal(0, device.ClipDataCount);
        }
        // closed: later calls are answered silently
        device.Update();
        Assert.False(device.IsAudible);
    }

    [AudioDeviceFact]
    public void A_long_clip_streams_from_its_samples_pauses_loops_and_goes_with_the_clip()
    {
        RaylibAudioDevice? device = null;
        // One second over the length from which clips are streamed, so this one takes the
        // streaming path.
        using var world = new AudioWorld(() => device = new RaylibAudioDevice(), ("Music", StreamedVoice.FromSeconds + 1));
        var handle = world.Catalogue.LoadAssetAsync<AudioClip>("Music");
        var clip = handle.WaitForCompletion()!;
        device!.Prepare(clip);
        Assert.Equal(0, device.ClipDataCount); // nothing made ahead: it is streamed
        var music = world.Source(clip, loop: true);
        music.Play();
        RunRealTime(world, 0.5);
        Assert.True(music.IsPlaying);
        var at = music.Time;
        music.Pause();
        RunRealTime(world, 0.3);
        // Equal to two decimals: the position must stand still through 0.3 s of pause.
        Assert.Equal(at, music.Time, 2);
        music.UnPause();
        RunRealTime(world, 0.3);
        // About 0.8 s have been played by now, less than the clip's length, so the loop has not
        // wrapped and a later position is a larger number.
        Assert.True(music.Time > at);
        // Streaming counts as device data only once the voice has started, in contrast to the zero
        // after Prepare.
        if (device.IsAudible) Assert.Equal(1, device.ClipDataCount);
        world.Catalogue.Release(handle);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, device.ClipDataCount);
    }

    private static void RunRealTime(AudioWorld world, double seconds)
    {
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(16);
            var now = watch.Elapsed.TotalSeconds;
            // Steps by the time really elapsed, not a fixed frame, because the device plays by the
            // wall clock and Sleep may overrun; the engine's time then keeps pace with the sound.
            world.Engine.Step((float)(now - last));
            last = now;
        }
    }
}
