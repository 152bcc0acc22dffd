using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.Utilities;
using Xunit;
using Xunit.Abstractions;
using Sound = Varnel.Shardcup.Game.Const.AudioConst.SoundConst;

namespace Shardcup.Tests.Audio;

/// <summary>The gain table against the clips as shipped: what comes out of the speakers at the game's loudest.</summary>
public class SoundLevelsTests(ITestOutputHelper output)
{
    private static readonly float Middle = PanLaw.Left(0);
    private static double GainDb(string clip) => SoundLevels.RowOf(clip).Decibels;

    [Fact]
    public void The_music_and_the_room_sit_at_their_levels_and_the_loudest_ordinary_mix_stays_under_the_ceiling()
    {
        var music = Loudness.Shipped(AudioConst.MusicConst.BKM);
        // the main screen plays it at 0.5
        var musicRms = Loudness.Db(Loudness.Rms(music) * 0.5 * SoundLevels.GainOf(music.Name) * Middle);
        var room = Loudness.Shipped(AudioConst.RoomConst.Tavern);
        var roomRms = Enumerable.Range(0, room.Channels).Select(c => Loudness.Db(Loudness.Rms(room, c) * SoundLevels.GainOf(room.Name) * Middle)).ToList();
        output.WriteLine($"music {musicRms:0.0} dBFS RMS, room {string.Join(" / ", roomRms.Select(r => r.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} dBFS RMS");
        Assert.InRange(musicRms, -21, -19);
        Assert.All(roomRms, r => Assert.InRange(r, -36, -34));
        Assert.True(SoundLevels.Ceiling < 1);

        // the hardest break at the very edge of the table, with every clink voice at once at their loudest on the
        // same speaker, during a click, over the room: added peak to peak, as if every peak fell together
        float Peak(string clip, float pan = 1) => ClipEnvelope.Of(Loudness.Shipped(clip)).Peak * SoundLevels.GainOf(clip) * PanLaw.Loudest(pan);
        var breaks = Enumerable.Range(1, 10).Max(i => Peak($"Bowl{i}"));
        var clinks = 3 * Enumerable.Range(1, 4).Max(i => Peak($"Clink{i}"));
        var mix = breaks + clinks + Peak(Sound.Click, 0) + Peak(AudioConst.RoomConst.Tavern, 0);
        output.WriteLine($"break {Loudness.Db(breaks):0.0}, clinks {Loudness.Db(clinks):0.0}, loudest ordinary mix {Loudness.Db(mix):0.0} dBFS");
        Assert.InRange(mix, 0, SoundLevels.Ceiling);
        // and a click over the music's loudest moment on the main screen
        Assert.InRange(Peak(music.Name, 0) * 0.5f + Peak(Sound.Click, 0), 0, SoundLevels.Ceiling);
    }

    [Fact]
    public void Every_shipped_clip_has_its_level_and_none_alone_passes_the_ceiling()
    {
        foreach (var name in Loudness.ShippedNames)
        {
            var row = SoundLevels.RowOf(name);
            // the music (at the main screen's 0.5), the room and the buttons play in the middle; the table's sounds anywhere
            var inTheMiddle = name is AudioConst.MusicConst.BKM or AudioConst.RoomConst.Tavern or Sound.Click or Sound.Return or Sound.Win;
            var loudest = (name == AudioConst.MusicConst.BKM ? 0.5f : 1f) * PanLaw.Loudest(inTheMiddle ? 0 : 1);
            var peak = ClipEnvelope.Of(Loudness.Shipped(name)).Peak * SoundLevels.GainOf(name) * loudest;
            output.WriteLine($"{name,-8} {row.Kind,-26} {row.Decibels,6:0.0} dB, peak {Loudness.Db(peak):0.0} dBFS");
            Assert.InRange(peak, 0.001f, SoundLevels.Ceiling);
        }
        // a clip the table does not name plays as any other effect: heard, and no louder than a throw
        Assert.Same(SoundLevels.Other, SoundLevels.RowOf("Coin"));
        Assert.InRange(SoundLevels.GainOf("Coin"), 0.01f, SoundLevels.GainOf(AudioConst.RoomConst.Whoosh));
    }

    [Fact]
    public void Each_skins_breaks_step_louder_fuller_and_longer_from_the_softest_to_the_hardest()
    {
        foreach (var band in GameBowl.BowlSounds)
        {
            var clips = band.Select(i => Loudness.Shipped($"Bowl{i}")).ToList();
            var loudness = clips.Select(c => Loudness.Db(Loudness.LoudestRms(c)) + GainDb(c.Name)).ToList();
            output.WriteLine(string.Join("  ", clips.Select((c, k) => $"{c.Name}: {loudness[k]:0.0} dB, low {Loudness.LowEnd(c):0.0} dB, tail {Loudness.Tail(c):0.00} s")));
            for (var k = 1; k < clips.Count; k++) Assert.True(loudness[k] > loudness[k - 1], $"{clips[k].Name} is not louder than {clips[k - 1].Name}");
            Assert.True(loudness[^1] - loudness[0] >= 6, $"{clips[0].Name} to {clips[^1].Name}: {loudness[^1] - loudness[0]:0.0} dB");
            Assert.True(Loudness.LowEnd(clips[^1]) > Loudness.LowEnd(clips[0]) + 3, $"{clips[^1].Name} has no more low end than {clips[0].Name}");
            Assert.True(Loudness.Tail(clips[^1]) > 2 * Loudness.Tail(clips[0]), $"{clips[^1].Name}'s tail is not longer than {clips[0].Name}'s");
        }
    }
}
