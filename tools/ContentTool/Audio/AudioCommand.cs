using Shardcup.ContentTool.Audio.Music;

namespace Shardcup.ContentTool.Audio;

/// <summary>Synthesises every clip into content/audio/&lt;Name&gt;.wav.</summary>
static class AudioCommand
{
    // Effects peak just under full scale; the softer breaks sit lower so hardness is heard as loudness too.
    const double EffectPeak = -1;
    const double UiPeak = -3;
    const double MusicPeak = -6;
    // Clinks lie well under the break they follow.
    const double ClinkPeak = -12;

    public static void Run(string root)
    {
        var folder = Path.Combine(root, "content", "audio");
        Write(root, folder, "Click", WavFile.Encode(UiSounds.Click(), UiSounds.SampleRate, UiPeak));
        Write(root, folder, "Return", WavFile.Encode(UiSounds.Return(), UiSounds.SampleRate, UiPeak));
        Write(root, folder, "Win", WavFile.Encode(UiSounds.Win(), UiSounds.SampleRate, EffectPeak));
        for (var hardness = 1; hardness <= 10; hardness++)
        {
            var peak = EffectPeak - 6 * (10 - hardness) / 9.0;
            Write(root, folder, $"Bowl{hardness}", WavFile.Encode(BowlBreak.Render(hardness), BowlBreak.SampleRate, peak));
        }
        for (var variant = 1; variant <= ChipClink.Variants; variant++)
            Write(root, folder, $"Clink{variant}", WavFile.Encode(ChipClink.Render(variant), ChipClink.SampleRate, ClinkPeak));
        Write(root, folder, "Bkg", WavFile.Encode(BackgroundTune.Render(), BackgroundTune.SampleRate, MusicPeak));
    }

    static void Write(string root, string folder, string name, byte[] wav)
    {
        OutputFile.Write(Path.Combine(folder, $"{name}.wav"), wav, root);
        Console.WriteLine($"          {name}: {WavFile.Seconds(wav):0.000} s");
    }
}
