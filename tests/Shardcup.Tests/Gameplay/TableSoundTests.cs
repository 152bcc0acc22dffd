using System.Numerics;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Audio;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Gameplay;

/// <summary>What a level plays, recorded voice by voice on the shipped table: by the throw, by the place, over the room.</summary>
public class TableSoundTests
{
    private static LevelRun Run(int skin = 0) =>
        new(beforeLevel: _ => Player.GetEntity(0).f_skinindex = skin, audio: new RecordingAudioDevice());

    private static IReadOnlyList<VoiceRecord> Voices(LevelRun run) => ((RecordingAudioDevice)run.Audio!).Voices;

    private static bool Is(VoiceRecord v, string prefix) => v.Clip.Name.StartsWith(prefix, StringComparison.Ordinal);

    /// <summary>The next bowl waiting on the table, a little later if the group is still being laid out.</summary>
    private static Varnel.Shardcup.Game.Level.GameBowl NextBowl(LevelRun run, int cell)
    {
        for (var i = 0; i < 120 && run.Bowl(cell) is null; i++) run.Frames();
        return run.Bowl(cell) ?? throw new InvalidOperationException($"no bowl on cell {cell}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_harder_throw_breaks_louder_in_every_skin(int skin)
    {
        using var run = Run(skin);
        var level = run.Level;
        float[] hardness = [0, 0.25f, 0.5f, 0.75f, 1];
        for (var k = 0; k < hardness.Length; k++)
        {
            var bowl = NextBowl(run, k % 3);
            run.LaunchAtFarLine(bowl);
            bowl.speed = bowl.initialSpeed = level.MinSpeed + hardness[k] * (level.MaxSpeed - level.MinSpeed);
            run.UntilBroken(bowl);
            run.Seconds(0.6f);
        }

        var breaks = Voices(run).Where(v => Is(v, "Bowl")).ToList();
        Assert.Equal(hardness.Length, breaks.Count);
        var loudness = breaks.Select(v => Loudness.Db(Loudness.LoudestRms(v.Clip) * v.Volume)).ToList();
        var heard = string.Join(", ", breaks.Select((v, i) => $"{v.Clip.Name} {loudness[i]:0.0} dB"));
        for (var i = 1; i < loudness.Count; i++) Assert.True(loudness[i] >= loudness[i - 1] - 0.01, heard);
        Assert.True(loudness[^1] - loudness[0] >= 6, heard);
    }

    [Fact]
    public void Breaks_clinks_and_throws_are_heard_where_they_happen_and_buttons_in_the_middle()
    {
        using var run = Run();
        var level = run.Level;
        foreach (var (cell, side) in new[] { (0, -1), (2, 1) })
        {
            var bowl = NextBowl(run, cell);
            var corner = side < 0 ? level.Limit.Left + 0.6f : level.Limit.Right - 0.6f;
            bowl.Transform.Position = new Vector3(corner, bowl.Transform.Position.Y, 0);
            run.LaunchAtFarLine(bowl);
            var from = Voices(run).Count;
            run.UntilBroken(bowl);
            run.Seconds(1);
            var heard = Voices(run).Skip(from).ToList();
            var crash = heard.Single(v => Is(v, "Bowl"));
            // clearly on its side: the far speaker gets less than a third of the near one
            Assert.True(side * crash.Pan >= 0.6f, $"break at {corner}: pan {crash.Pan}");
            Assert.True(PanLaw.Loudest(crash.Pan) > 3 * MathF.Min(PanLaw.Left(crash.Pan), PanLaw.Right(crash.Pan)));
            // the chips clink where they break; the pay's coin clinks where it lands, in the money counter
            var counter = CoinShower.PanOf(run.Hud.moneyTxt!.Transform.Parent!);
            var clinks = heard.Where(v => Is(v, "Clink") && MathF.Abs(v.Pan - counter) > 1e-4f).ToList();
            Assert.NotEmpty(clinks);
            Assert.All(clinks, c => Assert.True(side * c.Pan > 0.3f, $"clink at pan {c.Pan}"));
            Assert.Equal(CoinShower.Shares(Skin.GetEntity(0).f_money).Length, heard.Count(v => Is(v, "Clink")) - clinks.Count);
            Assert.True(counter < -0.1f, $"the money counter, left of the middle, is heard at {counter}");
        }

        // throws from the outer cells, a gentle one and a hard one
        run.Flick(1, 600, 6);
        var gentle = Throw(run, 0, 420, 20);
        var hard = Throw(run, 2, 600, 6);
        Assert.True(gentle.Pan < -0.3f && hard.Pan > 0.3f, $"{gentle.Pan} {hard.Pan}");
        Assert.True(hard.Volume > 2 * gentle.Volume, $"{gentle.Volume} {hard.Volume}");

        run.Click("pauseBtn");
        run.Frames(2);
        Assert.Equal(0f, Voices(run).Last(v => v.Clip.Name == AudioConst.SoundConst.Click).Pan);
    }

    private static VoiceRecord Throw(LevelRun run, int cell, float dy, int frames)
    {
        NextBowl(run, cell);
        var from = Voices(run).Count;
        run.Flick(cell, dy, frames);
        return Voices(run).Skip(from).Single(v => v.Clip.Name == AudioConst.RoomConst.Whoosh);
    }

    [Fact]
    public void The_room_plays_all_through_a_level_without_a_seam_on_the_sound_switch_and_not_the_music_switch()
    {
        using var run = Run();
        var audio = AudioManager.Instance!;
        var started = run.Engine.Time.RealtimeSinceStartup;
        Assert.Equal("Tavern", (string?)StateDump.Build(run.Engine)["audio"]!["ambience"]);
        Assert.Null(StateDump.Build(run.Engine)["audio"]!["music"]);

        // past the first copy's end, with the music switched off and on on the way
        run.Seconds(10);
        audio.IsMusic = false;
        run.Seconds(5);
        audio.IsMusic = true;
        run.Seconds(12);
        var room = Voices(run).Where(v => v.Clip.Name == AudioConst.RoomConst.Tavern).ToList();
        Assert.Equal(2, room.Count);
        var overlap = run.Level.GetComponentInChildren<Varnel.Shardcup.Game.Level.TavernAmbience>()!.Overlap;
        Assert.InRange(room[1].Started - room[0].Started, room[0].Clip.Length - overlap, room[0].Clip.Length - overlap + 2 * HeadlessBackend.FrameSeconds);
        Assert.Null(StateDump.Build(run.Engine)["audio"]!["music"]);

        // the copies' fades add up to the room's own level: no half second across the seam is quieter or louder
        var mix = Mixdown.Of(room, started, run.Engine.Time.RealtimeSinceStartup);
        var steady = Enumerable.Range(0, 30).Select(i => mix.RmsDb(started + 3 + 0.5 * i, 0.5)).Order().ToList();
        var (low, high) = (steady[1], steady[^2]);
        for (var t = room[1].Started - 0.5; t < room[0].Stopped!.Value + 0.5; t += 0.25)
            Assert.InRange(mix.RmsDb(t, 0.5), low - 1.5, high + 1.5);

        // the sound switch takes the room with it, and brings it back
        audio.IsVolume = false;
        run.Frames(2);
        Assert.All(Voices(run).Where(v => v.Clip.Name == AudioConst.RoomConst.Tavern), v => Assert.NotNull(v.Stopped));
        Assert.Null(StateDump.Build(run.Engine)["audio"]!["ambience"]);
        audio.IsVolume = true;
        run.Frames(2);
        Assert.Null(Voices(run).Last(v => v.Clip.Name == AudioConst.RoomConst.Tavern).Stopped);

        // the main screen has its music and no room
        SceneManager.Instance!.LoadSceneAdditive("MainScene");
        run.Seconds(1);
        Assert.All(Voices(run).Where(v => v.Clip.Name == AudioConst.RoomConst.Tavern), v => Assert.NotNull(v.Stopped));
        Assert.Equal(AudioConst.MusicConst.BKM, (string?)StateDump.Build(run.Engine)["audio"]!["music"]);
    }

    [Fact]
    public void In_a_pile_up_no_voice_passes_its_level_and_no_speaker_the_ceiling()
    {
        using var run = Run(skin: 2);
        var level = run.Level;
        var audio = AudioManager.Instance!;
        // each sound heard once already: a sound's first request only starts its load
        foreach (var sound in new[] { AudioConst.SoundConst.Bowl10, AudioConst.SoundConst.Click, AudioConst.RoomConst.Whoosh })
            audio.PlaySound(sound, false, false, true);
        run.Seconds(1.5f);
        var started = run.Engine.Time.RealtimeSinceStartup;
        // every bowl of the group breaks hardest in one moment, under a click and a throw's whoosh
        for (var cell = 0; cell < 3; cell++) run.LaunchAtFarLine(run.Bowl(cell)!);
        audio.PlaySound(AudioConst.SoundConst.Click, false, false, false);
        level.Whoosh(0, level.MaxSpeed);
        run.Frames();
        run.Seconds(2);

        var voices = Voices(run).Where(v => v.Stopped is not { } end || end > started).ToList();
        var mix = Mixdown.Of(voices, started, run.Engine.Time.RealtimeSinceStartup);
        Assert.InRange(mix.Peak, 0, SoundLevels.Ceiling + 1e-3f);
        Assert.All(Voices(run), v => Assert.InRange(v.LoudestVolume, 0, SoundLevels.GainOf(v.Clip.Name) + 1e-5f));
        // the first break is heard at its full level: only what comes on top gives way
        var first = voices.First(v => Is(v, "Bowl") && v.Started >= started);
        Assert.Equal(SoundLevels.GainOf(first.Clip.Name), first.Volume, 4);
        Assert.Equal(3, voices.Count(v => Is(v, "Bowl") && v.Started >= started));
    }
}
