using System.Collections.Frozen;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Utilities;

/// <summary>One row of the gain table: the clips of one kind of voice, their gain, and what that sounds like.</summary>
public sealed record SoundLevel(string Kind, string[] Clips, float Decibels, string HeardAs);

/// <summary>
/// The game's one gain table: how loud every kind of voice plays. Every clip is made at the same peak, just
/// under full scale (the content generator's job); the rows below set what each kind adds or takes away, on top
/// of what the playing code asks for (the main screen's music volume of 0.5, a clink's or a whoosh's softness for
/// a slow throw, the sound switch). "Heard as" is the level that comes out of the speakers at the game's loudest:
/// peaks on the louder speaker of a voice at the edge of the table, RMS for the music and the room.
/// No speaker ever passes <see cref="CeilingDecibels"/>: the table keeps the loudest ordinary mix under it (the
/// hardest break with every clink voice at once, during a click, over the room), and the mix holds any rarer
/// pile-up (several breaks in one moment) under it by starting the latest voice softer until the rest die away.
/// A clip without a row of its own plays as <see cref="Other"/>.
/// </summary>
public static class SoundLevels
{
    public const float CeilingDecibels = -3;

    public static readonly SoundLevel Other = new("Any other effect", [], -19f, "peaks at -20 dBFS");

    public static readonly IReadOnlyList<SoundLevel> Rows =
    [
        new("Music", [AudioConst.MusicConst.BKM], 5f, "-20 dBFS RMS on the main screen (the screen plays it at 0.5), peaks at -5 dBFS"),
        new("The room", [AudioConst.RoomConst.Tavern], -20f, "-35 dBFS RMS in a level, peaks at -24 dBFS"),
        new("Buttons", [AudioConst.SoundConst.Click, AudioConst.SoundConst.Return], -13.75f, "peaks at -18 dBFS, in the middle"),
        new("Fanfare", [AudioConst.SoundConst.Win], -4.75f, "peaks at -9 dBFS, in the middle"),
        // each skin's breaks in the order the throw speed picks them: 8 dB from the softest to the hardest, so the step
        // stays well over 6 dB with the room and the chips' clinks under the softest
        new("Break, softest of a skin", [AudioConst.SoundConst.Bowl1, AudioConst.SoundConst.Bowl4, AudioConst.SoundConst.Bowl7], -15.5f, "peaks at -16.5 dBFS"),
        new("Break, middle of three", [AudioConst.SoundConst.Bowl2, AudioConst.SoundConst.Bowl5], -11.5f, "peaks at -12.5 dBFS"),
        new("Break, second of four", [AudioConst.SoundConst.Bowl8], -12.8f, "peaks at -13.8 dBFS"),
        new("Break, third of four", [AudioConst.SoundConst.Bowl9], -10.2f, "peaks at -11.2 dBFS"),
        new("Break, hardest of a skin", [AudioConst.SoundConst.Bowl3, AudioConst.SoundConst.Bowl6, AudioConst.SoundConst.Bowl10], -7.5f, "peaks at -8.5 dBFS"),
        new("Chip clink", ["Clink1", "Clink2", "Clink3", "Clink4"], -25.5f, "peaks at -26.5 dBFS each, at the loudest meeting of chips"),
        new("Throw", [AudioConst.RoomConst.Whoosh], -19f, "peaks at -20 dBFS at the fastest flick"),
    ];

    private static readonly FrozenDictionary<string, SoundLevel> byClip = Rows.SelectMany(r => r.Clips.Select(c => (c, r))).ToFrozenDictionary(p => p.c, p => p.r);

    public static float Ceiling => ToGain(CeilingDecibels);

    /// <summary>The row a clip plays by.</summary>
    public static SoundLevel RowOf(string clip) => byClip.GetValueOrDefault(clip, Other);

    public static float GainOf(string clip) => ToGain(RowOf(clip).Decibels);

    public static float ToGain(float decibels) => MathF.Pow(10, decibels / 20);

    /// <summary>Puts the table into the running mix: every voice from now on plays by it.</summary>
    public static void Apply(AudioMix mix)
    {
        mix.Gain = clip => GainOf(clip.Name);
        mix.Ceiling = Ceiling;
    }
}
