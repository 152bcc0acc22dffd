using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.Audio;

/// <summary>Voices as the speakers get them: placed by pan, levelled by the mix's gain and held under its ceiling.</summary>
public sealed class AudioMixTests : IDisposable
{
    // the test tones peak at 8000 of 32768
    private const float TonePeak = 8000f / 32768;
    private readonly AudioWorld world = new(() => new RecordingAudioDevice(), ("Long", 1f), ("Short", 0.1f));

    public void Dispose() => world.Dispose();

    private AudioSource Play(string clip, float pan = 0, float volume = 1)
    {
        var source = world.Source(world.Load(clip));
        source.Pan = pan;
        source.Volume = volume;
        source.Play();
        return source;
    }

    [Fact]
    public void The_recorder_keeps_each_voice_with_its_volume_pan_and_times_and_pan_follows_the_source()
    {
        var moving = Play("Long", pan: -0.7f, volume: 0.5f);
        world.Step(6);
        var once = Play("Short", pan: 3);
        moving.Pan = 0.4f;
        world.Run(0.2f);
        moving.Stop();
        world.Step();

        var records = world.Recorder.Voices;
        Assert.Equal(["Long", "Short"], records.Select(r => r.Clip.Name));
        var (first, second) = (records[0], records[1]);
        Assert.Equal((0.5f, 0.4f), (first.Volume, first.Pan));
        Assert.Equal(1f, second.Pan);
        Assert.Equal(6 * AudioWorld.Frame, second.Started - first.Started, 3);
        // a one-shot is found finished once its length has passed; a stopped voice ends when it is stopped
        Assert.InRange(second.Stopped!.Value - second.Started, 0.1, 0.1 + 1.5 * AudioWorld.Frame);
        Assert.InRange(first.Stopped!.Value - first.Started, 0.3, 0.35);
        // a source used again starts in its own place, not where its last voice was
        moving.Pan = 0;
        moving.Play();
        Assert.Equal(0f, records[^1].Pan);
    }

    public static TheoryData<string, float, float, double, float> Mixes => new()
    {
        // what sounds already (clip, pan), how long before the new voice in the middle starts, and what the new voice gets
        { "", 0, 0, 0, 1f },
        { "Long", 0, 0, 0, (0.3f - TonePeak * PanLaw.Left(0)) / (TonePeak * PanLaw.Left(0)) },
        // still sounding half a second on: as loud as ever
        { "Long", 0, 0, 0.5, (0.3f - TonePeak * PanLaw.Left(0)) / (TonePeak * PanLaw.Left(0)) },
        // all on the left: only the new voice's left share must fit
        { "Long", -1, 0, 0, (0.3f - TonePeak) / (TonePeak * PanLaw.Left(0)) },
        // all on the right of a new voice all on the left: nothing to share
        { "Long", 1, -1, 0, 1f },
        // over and gone
        { "Short", 0, 0, 0.3, 1f },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void A_voice_starts_only_as_loud_as_fits_under_the_ceiling_with_what_already_sounds(string sounding, float soundingPan, float pan, double after, float expected)
    {
        world.Audio.Mix.Ceiling = 0.3f;
        if (sounding != "") Play(sounding, soundingPan);
        world.Run((float)after);
        Play("Long", pan);

        Assert.Equal(expected, world.Recorder.Voices[^1].Volume, 3);
        // and together they never pass it on either speaker
        var left = world.Recorder.Voices.Where(v => v.Stopped is null).Sum(v => v.Volume * TonePeak * PanLaw.Left(v.Pan));
        var right = world.Recorder.Voices.Where(v => v.Stopped is null).Sum(v => v.Volume * TonePeak * PanLaw.Right(v.Pan));
        Assert.InRange(Math.Max(left, right), 0, 0.3f + 1e-4f);
    }

    [Fact]
    public void A_voice_held_under_the_ceiling_comes_back_to_its_level_once_what_it_shared_with_is_gone()
    {
        world.Audio.Mix.Ceiling = 0.3f;
        Play("Short");
        var held = Play("Long", volume: 0.9f);
        var record = world.Recorder.Voices[^1];
        Assert.InRange(record.Volume, 0.5f, 0.8f);
        world.Step();
        Assert.InRange(record.Volume, 0.5f, 0.8f);

        // the short one is over after a tenth of a second: a half second later the long one is whole again
        world.Run(0.7f);
        Assert.True(held.IsPlaying);
        Assert.Equal(0.9f, record.Volume, 4);
        // by steps, up from where it started, never down
        var steps = record.Volumes.Select(v => v.Volume).ToList();
        Assert.True(steps.Count > 3 && steps.Zip(steps.Skip(1)).All(p => p.Second >= p.First), string.Join(" ", steps));
        // and a voice started meanwhile reckoned with it at its whole level, so the two still fit
        Play("Short");
        Assert.Equal((0.3f - 0.9f * TonePeak * PanLaw.Left(0)) / (TonePeak * PanLaw.Left(0)), world.Recorder.Voices[^1].Volume, 3);
    }

    [Fact]
    public void A_clip_plays_at_its_gain_times_its_source_volume_and_the_listener_volume()
    {
        world.Audio.Mix.Gain = clip => clip.Name == "Long" ? 0.5f : 1f;
        var source = Play("Long", volume: 0.8f);
        Play("Short");
        AudioListener.Volume = 0.5f;
        world.Step();

        Assert.Equal(0.4f * 0.5f, world.Recorder.Voices[0].Volume, 5);
        Assert.Equal(0.5f, world.Recorder.Voices[1].Volume, 5);
        // the listener's volume does not reach a source that ignores it; the gain does
        source.IgnoreListenerVolume = true;
        world.Step();
        Assert.Equal(0.4f, world.Recorder.Voices[0].Volume, 5);
    }
}
