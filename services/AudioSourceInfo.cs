using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Utilities;

/// <summary>One pooled sound-effect source and the flags it was last claimed with.</summary>
public class AudioSourceInfo
{
    public string ClipName;
    public AudioSource Audio;
    public bool Loop;
    public bool Additivity;
    public bool AffectMusic;

    public AudioSourceInfo(string _clipName, AudioSource _audioSource, bool _loop, bool _additivity, bool _affectMusic)
    {
        ClipName = _clipName;
        Audio = _audioSource;
        Loop = _loop;
        Additivity = _additivity;
        AffectMusic = _affectMusic;
    }
}
