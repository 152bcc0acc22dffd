using Raylib_cs;

namespace Shardcup.RaylibBackend;

/// <summary>
/// The sounds made from one clip: the sound that owns the samples and aliases that share them, one per
/// voice that has ever had to play at the same time as the others (a sound plays once at a time).
/// </summary>
internal sealed class ClipSounds
{
    private readonly List<Sound> sounds = new();
    private readonly List<bool> busy = new();

    private ClipSounds(Sound sound)
    {
        sounds.Add(sound);
        busy.Add(false);
    }

    public int Count => sounds.Count;

    public static unsafe ClipSounds? Load(Platform.AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.Channels == 0) return null;
        Sound sound;
        // the sound converts the samples into its own buffer, so pinning them for the call is enough
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        return Raylib.IsSoundValid(sound) ? new ClipSounds(sound) : null;
    }

    public Sound this[int slot] => sounds[slot];

    /// <summary>A slot no voice holds, making an alias when all are held.</summary>
    public int Claim()
    {
        var slot = busy.IndexOf(false);
        if (slot < 0)
        {
            sounds.Add(Raylib.LoadSoundAlias(sounds[0]));
            busy.Add(false);
            slot = sounds.Count - 1;
        }
        busy[slot] = true;
        return slot;
    }

    /// <summary>The slot may be claimed again; a sound still fading out is cut only when it is.</summary>
    public void Free(int slot) => busy[slot] = false;

    public void Unload()
    {
        // aliases borrow the first sound's samples, so they go first
        for (var i = sounds.Count - 1; i > 0; i--)
        {
            Raylib.StopSound(sounds[i]);
            Raylib.UnloadSoundAlias(sounds[i]);
        }
        Raylib.StopSound(sounds[0]);
        Raylib.UnloadSound(sounds[0]);
        sounds.Clear();
        busy.Clear();
    }
}
