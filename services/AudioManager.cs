using System.Collections;
using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Utilities;

/// <summary>
/// The background music and the sound effects. Clips are loaded by name on first use and kept; effects play
/// on a pool of sources that only grows. An effect may hold the music paused while it plays.
/// </summary>
public class AudioManager : Behaviour
{
    private string currentMusicName = "";
    private AudioSource? currentMusic;
    public float MaxVolume = 0.5f;
    // a null clip: the load of that name was started and has not delivered
    private Dictionary<string, AudioClip?> readyMusicClips = new();
    private Dictionary<string, AudioClip?> readySoundClips = new();
    private List<AudioSourceInfo> audioInfoList = new();
    /// <summary>The running engine's one, registered while it lives.</summary>
    public static AudioManager? Instance => Engine.HasCurrent ? Engine.Current.Services.Find<AudioManager>() : null;
    private Coroutine? soundCorotine;
    private bool isMusic = true;
    private bool isVolume = true;
    // whether the screen shown wants its music: the level and adverts stop it, the main screen asks for it
    private bool musicWanted = true;
    // the catalogue releases what it loaded by handle, not by clip
    private readonly List<AsyncHandle<AudioClip>> clipLoads = new();

    public override void Awake()
    {
        Init();
        // the player's two switches outlast the launch
        IsVolume = PlayerSettings.SoundOn;
        IsMusic = PlayerSettings.MusicOn;
        if (AudioSystem.Find() is { } audio) SoundLevels.Apply(audio.Mix);
        Engine.Current.Services.Add(this);
    }

    public override void OnDestroy()
    {
        ReleaseAllClips();
        Engine.Current.Services.Remove(this);
    }

    public void Init()
    {
        currentMusicName = "";
        readyMusicClips = new Dictionary<string, AudioClip?>();
        audioInfoList = new List<AudioSourceInfo>();
        readySoundClips = new Dictionary<string, AudioClip?>();
        isVolume = true;
        AudioListener.Volume = 1;
        isMusic = true;
        if (currentMusic.Alive()) currentMusic.Play();
    }

    public bool IsMusic
    {
        get => isMusic;
        set
        {
            isMusic = value;
            if (!currentMusic.Alive()) return;
            // switched back on, only the music the screen wants comes back
            if (value) { if (musicWanted) currentMusic.Play(); }
            else currentMusic.Pause();
        }
    }

    public bool IsVolume
    {
        get => isVolume;
        set
        {
            isVolume = value;
            AudioListener.Volume = value ? 1 : 0;
        }
    }

    public void SettingMuste(bool isNotMute)
    {
        IsVolume = isNotMute;
        IsMusic = isNotMute;
    }

    /// <summary><paramref name="delay"/> and <paramref name="startTime"/> have no effect.</summary>
    public void PlayMusic(string _musicId, float volume, float delay, float startTime)
    {
        musicWanted = true;
        if (_musicId == currentMusicName) return;
        if (readyMusicClips.ContainsKey(_musicId))
        {
            PlayMusicEffect(_musicId, volume);
            currentMusicName = _musicId;
            return;
        }
        readyMusicClips.Add(_musicId, null);
        Load(_musicId, LoadAudioSouce);
    }

    /// <summary><paramref name="delay"/> and <paramref name="startTime"/> have no effect.</summary>
    public void PlayMusicEffect(string name, float volume, float delay = 0, float startTime = 0)
    {
        MaxVolume = volume;
        if (!currentMusic.Alive()) return;
        currentMusic.Clip = readyMusicClips.GetValueOrDefault(name);
        // a clip that arrives after the screen stopped the music stays silent
        if (isMusic && musicWanted) currentMusic.Play();
        else currentMusic.Stop();
    }

    public void LoadAudioSouce(AsyncHandle<AudioClip> handle)
    {
        if (handle.Status != AsyncStatus.Succeeded) return;
        var clip = handle.Result;
        if (clip is null)
        {
            Log.Error("There are not " + handle.Address);
            return;
        }
        if (!currentMusic.Alive())
        {
            var musicObject = new GameObject("MusicGB");
            currentMusic = musicObject.AddComponent<AudioSource>();
            musicObject.Transform.SetParent(Transform);
        }
        currentMusic.Clip = clip;
        currentMusic.Volume = MaxVolume;
        currentMusic.Loop = true;
        currentMusic.IgnoreListenerPause = true;
        // the sound switch works through the listener volume and must not reach the music
        currentMusic.IgnoreListenerVolume = true;
        readyMusicClips[clip.Name] = clip;
        PlayMusicEffect(clip.Name, 0.5f);
        currentMusicName = clip.Name;
    }

    public void PlaySound(string audioID, bool _affectMusic, bool _loop, bool _additivity) =>
        PlaySound(audioID, _affectMusic, _loop, _additivity, 1, 0);

    /// <summary>
    /// The same, softer than the sound's own level by <paramref name="volume"/> (0 to 1) and placed between the
    /// speakers by <paramref name="pan"/> (−1 left, 1 right): where on the table it happens, and how hard.
    /// </summary>
    public void PlaySound(string audioID, bool _affectMusic, bool _loop, bool _additivity, float volume, float pan)
    {
        if (!isVolume) return;
        var claimed = GetAudioSourceInfo(audioID, _affectMusic, _loop, _additivity)[0];
        // a pooled source keeps nothing of its last sound's softness or place
        claimed.Audio.Volume = volume;
        claimed.Audio.Pan = pan;
        if (readySoundClips.TryGetValue(audioID, out var clip))
        {
            // a null entry is a load still in flight, or one that failed: nothing is heard
            if (clip is null) return;
            claimed.Audio.Clip = clip;
            PlaySound(claimed);
            return;
        }
        readySoundClips.Add(audioID, null);
        Load(audioID, LoadSoundRes);
    }

    public List<AudioSourceInfo> GetAudioSourceInfo(string audioID, bool _affectMusic, bool _loop, bool _additivity)
    {
        List<AudioSourceInfo> candidates;
        if (_additivity) candidates = IdleSources();
        else
        {
            var sameName = audioInfoList.Where(info => info.ClipName == audioID && info.Audio.Alive()).ToList();
            if (sameName.Count > 0)
            {
                // a sound restarts itself: its playing copies are cut off
                AudioSourceInfo? lastIdle = null;
                foreach (var info in sameName)
                {
                    if (info.Audio.IsPlaying) info.Audio.Stop();
                    else lastIdle = info;
                }
                candidates = lastIdle is null ? new List<AudioSourceInfo>() : new List<AudioSourceInfo> { lastIdle };
            }
            else candidates = IdleSources();
        }

        if (candidates.Count > 0)
        {
            var reused = candidates[0];
            reused.ClipName = audioID;
            reused.Loop = _loop;
            reused.Audio.Loop = _loop;
            reused.Additivity = _additivity;
            reused.AffectMusic = _affectMusic;
            return candidates;
        }

        var soundObject = new GameObject("Sound");
        soundObject.Transform.SetParent(Transform);
        var source = soundObject.AddComponent<AudioSource>();
        var created = new AudioSourceInfo(audioID, source, _loop, _additivity, _affectMusic);
        audioInfoList.Add(created);
        source.Loop = _loop;
        return new List<AudioSourceInfo> { created };
    }

    public void PlaySound(AudioSourceInfo audioInfo)
    {
        if (audioInfo.Audio.Alive()) audioInfo.Audio.Play();
        soundCorotine = StartCoroutine(AudioCallBack(audioInfo.Audio, () => SoundEnded(audioInfo)));
        if (audioInfo.AffectMusic && currentMusic.Alive()) currentMusic.Pause();
    }

    public void LoadSoundRes(AsyncHandle<AudioClip> handle)
    {
        if (handle.Status != AsyncStatus.Succeeded || handle.Result is null) return;
        var clip = handle.Result;
        if (readySoundClips.ContainsKey(clip.Name)) readySoundClips[clip.Name] = clip;
        var waiting = audioInfoList.FirstOrDefault(info => info.ClipName == clip.Name && info.Audio.Alive() && !info.Audio.IsPlaying);
        if (waiting is null) return;
        waiting.Audio.Clip = clip;
        PlaySound(waiting);
    }

    /// <summary>Waits the clip's length in real time, then calls back unless the source loops.</summary>
    public IEnumerator AudioCallBack(AudioSource AudioObject, Action? action)
    {
        var length = AudioObject.Alive() && AudioObject.Clip is { } clip ? clip.Length : 0f;
        yield return new WaitForSecondsRealtime(length);
        if (AudioObject.Alive() && AudioObject.Loop) yield break;
        action?.Invoke();
    }

    public void StopSound(string soundname)
    {
        var playing = audioInfoList.Where(info => info.ClipName == soundname && info.Audio.Alive() && info.Audio.IsPlaying).ToList();
        if (playing.Count == 0) return;
        var stopped = false;
        foreach (var info in playing)
        {
            if (!info.Audio.IsPlaying) continue;
            info.Audio.Stop();
            stopped = true;
        }
        if (!stopped || !playing[0].AffectMusic) return;
        if (soundCorotine is not null) StopCoroutine(soundCorotine);
        ResumeMusic();
    }

    public void StopAllEffectSound()
    {
        foreach (var info in audioInfoList)
            if (info.Audio.Alive()) info.Audio.Stop();
    }

    public void StopSoundRoutine()
    {
        if (soundCorotine is not null) StopCoroutine(soundCorotine);
    }

    public void PuaseActiveMusic()
    {
        if (currentMusic.Alive()) currentMusic.Pause();
    }

    public void StopActiveMusic()
    {
        musicWanted = false;
        if (currentMusic.Alive()) currentMusic.Stop();
    }

    public void ReplayActiveMusic()
    {
        musicWanted = true;
        ResumeMusic();
    }

    /// <summary>The name of the music clip being heard now, or null.</summary>
    public string? MusicPlaying => currentMusic.Alive() && currentMusic.IsPlaying ? currentMusic.Clip?.Name : null;

    /// <summary>After an effect that held the music: it comes back only where the screen wants it.</summary>
    private void ResumeMusic()
    {
        // a player who switched the music off (M) keeps it off across screens and adverts
        if (currentMusic.Alive() && isMusic && musicWanted) currentMusic.Play();
    }

    public void MuteAllVolum()
    {
        AudioListener.Volume = 0;
        if (currentMusic.Alive()) currentMusic.Volume = 0;
    }

    public void ResetAllVolum()
    {
        AudioListener.Volume = 1;
        if (currentMusic.Alive()) currentMusic.Volume = 1;
    }

    public void ReleaseAllClips()
    {
        var catalogue = Engine.HasCurrent ? Engine.Current.Services.Find<AssetCatalogue>() : null;
        if (catalogue is null) return;
        foreach (var clip in readySoundClips.Values) Release(catalogue, clip);
        foreach (var clip in readyMusicClips.Values) Release(catalogue, clip);
    }

    private void Release(AssetCatalogue catalogue, AudioClip? clip)
    {
        if (clip is null) return;
        foreach (var handle in clipLoads)
            if (handle.Result == clip) catalogue.Release(handle);
    }

    private void SoundEnded(AudioSourceInfo audioInfo)
    {
        if (!audioInfo.AffectMusic) return;
        var playing = audioInfoList.Where(info => info.ClipName == audioInfo.ClipName && info.Audio.Alive() && info.Audio.IsPlaying).ToList();
        // another copy of the sound still holds the music
        if (playing.Count == 0 || (playing.Count == 1 && playing[0].Audio == audioInfo.Audio)) ResumeMusic();
    }

    private List<AudioSourceInfo> IdleSources() =>
        audioInfoList.Where(info => info.Audio.Alive() && !info.Audio.IsPlaying).ToList();

    private void Load(string address, Action<AsyncHandle<AudioClip>> completed)
    {
        var catalogue = Engine.Current.Services.Find<AssetCatalogue>();
        if (catalogue is null) return;
        var handle = catalogue.LoadAssetAsync<AudioClip>(address);
        clipLoads.Add(handle);
        handle.Completed += completed;
    }
}
