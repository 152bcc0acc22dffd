/*
 * Builds a whole small audio set-up for a test in a temporary folder of its own: sine clips
 * written as WAV files, a headless engine with one scene, the asset catalogue and the audio
 * system. Tests load clips, put them on sources and then move time on with Step or Run; disposing
 * takes it all down again.
 */
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Audio;

/// <summary>A headless engine with a content folder of generated clips, the catalogue and the null audio device.</summary>
internal sealed class AudioWorld : IDisposable
{
    public const float Frame = 1f / 60;
    private readonly string root;

    public AudioWorld(params (string Name, float Seconds)[] clips) : this(() => new NullAudioDevice(), clips) { }

    /// <summary>The device is made once the engine exists, as the desktop program does.</summary>
    public AudioWorld(Func<IAudioDevice> device, params (string Name, float Seconds)[] clips)
    {
        root = Path.Combine(Path.GetTempPath(), "shardcup-audio-" + Guid.NewGuid().ToString("N"));
        var audio = Path.Combine(root, "content", "audio");
        Directory.CreateDirectory(audio);
        foreach (var (name, seconds) in clips) File.WriteAllBytes(Path.Combine(audio, name + ".wav"), TestWav.Sine(seconds));
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = Path.Combine(root, "data"),
            ContentDirectory = Path.Combine(root, "content"),
            LogToFile = false,
        }, new HeadlessBackend());
        Engine.World.CreateScene("Test");
        Catalogue = AssetCatalogue.Install(Engine);
        Audio = AudioSystem.Install(Engine, device());
    }

    public Engine Engine { get; }
    public AssetCatalogue Catalogue { get; }
    /// <summary>
    /// Device and Recorder cast the same device, so a test may use only the one that matches what
    /// its factory made; the other throws InvalidCastException.
    /// </summary>
    public NullAudioDevice Device => (NullAudioDevice)Audio.Device;
    public RecordingAudioDevice Recorder => (RecordingAudioDevice)Audio.Device;
    public AudioSystem Audio { get; }

    public AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public AudioClip Load(string name) =>
        Catalogue.LoadAssetAsync<AudioClip>(name).WaitForCompletion() ?? throw new InvalidOperationException($"no clip {name}");

    /// <summary>
    /// Throws unless exactly one voice plays the clip, so it does not suit tests that overlap a
    /// clip with itself.
    /// </summary>
    public NullVoice VoiceOf(AudioClip clip) => Device.Voices.Single(v => v.Clip == clip);

    public void Dispose()
    {
        // The engine goes first, while its device is still open; the folder is deleted last, after
        // its users are closed.
        Engine.Dispose();
        Audio.Device.Dispose();
        TestTemp.Delete(root);
    }
}
