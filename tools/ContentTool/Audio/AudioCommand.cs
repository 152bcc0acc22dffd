/*
 * Renders each clip with its own generator, encodes it at that generator's sample rate and saves
 * it under the given root. Bowl clips are driven by BowlBreak.Skins: the position in a skin's list
 * sets the hardness, and the clip number sets both the seed and the file name.
 */
using Shardcup.ContentTool.Audio.Music;

namespace Shardcup.ContentTool.Audio;

/// <summary>
/// Synthesises every clip into content/audio/&lt;Name&gt;.wav. Every clip peaks at the same level, just under full
/// scale, so it keeps all of 16 bits; how loud each one plays is the game's gain table (services/SoundLevels.cs).
/// </summary>
static class AudioCommand
{
    const double Peak = -1;

    public static void Run(string root)
    {
        var folder = Path.Combine(root, "content", "audio");
        Write(root, folder, "Click", WavFile.Encode(UiSounds.Click(), UiSounds.SampleRate, Peak));
        Write(root, folder, "Return", WavFile.Encode(UiSounds.Return(), UiSounds.SampleRate, Peak));
        Write(root, folder, "Win", WavFile.Encode(UiSounds.Win(), UiSounds.SampleRate, Peak));
        foreach (var (material, clips) in BowlBreak.Skins)
            for (var i = 0; i < clips.Length; i++)
            {
                // Spreads hardness evenly from 0 to 1: three clips get 0, 0.5 and 1. The cast
                // prevents integer division, and a lone clip takes 1 because 0 / 0 would give NaN.
                var hardness = clips.Length == 1 ? 1 : i / (double)(clips.Length - 1);
                // The seed follows the clip number, not the loop index, so clip 4 keeps 7004
                // wherever its skin stands in the list.
                var sound = BowlBreak.Render(material, hardness, 7000 + (ulong)clips[i]);
                Write(root, folder, $"Bowl{clips[i]}", WavFile.Encode(sound, BowlBreak.SampleRate, Peak));
            }
        for (var variant = 1; variant <= ChipClink.Variants; variant++)
            Write(root, folder, $"Clink{variant}", WavFile.Encode(ChipClink.Render(variant), ChipClink.SampleRate, Peak));
        Write(root, folder, "Whoosh", WavFile.Encode(Whoosh.Render(), Whoosh.SampleRate, Peak));
        var (left, right) = Tavern.Render();
        Write(root, folder, "Tavern", WavFile.EncodeStereo(left, right, Tavern.SampleRate, Peak));
        Write(root, folder, "Bkg", WavFile.Encode(BackgroundTune.Render(), BackgroundTune.SampleRate, Peak));
    }

    static void Write(string root, string folder, string name, byte[] wav)
    {
        OutputFile.Write(Path.Combine(folder, $"{name}.wav"), wav, root);
        Console.WriteLine($"          {name}: {WavFile.Seconds(wav):0.000} s");
    }
}
