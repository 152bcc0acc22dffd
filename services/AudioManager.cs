using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Utilities;

// stand-in until the audio work lands
public class AudioManager : Behaviour
{
    public static AudioManager? Instance;
    public void PlayMusic(string _musicId, float volume, float delay, float startTime) { }
    public void ReplayActiveMusic() { }
    public void StopActiveMusic() { }
    public void PlaySound(string audioID, bool _affectMusic, bool _loop, bool _additivity) { }
}
