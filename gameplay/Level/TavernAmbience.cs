using Shardcup.Platform;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// The tavern around the table, heard all through a level so the room is never dead silent: two copies of the
/// room's clip take turns, each starting while the last fades out over the clip's own equal-power ends, so the
/// room runs on without a seam on any sound device. It belongs to the sound effects, not the music: the sound
/// switch silences it and the music switch leaves it alone. Its voices are its own, apart from the game's pool.
/// </summary>
public class TavernAmbience : Behaviour
{
    [ContentField] public AudioClip? clip;
    /// <summary>How long each copy's fade at either end lasts, which is how long two copies overlap.</summary>
    [ContentField] public float Overlap = 2;
    /// <summary>Against the room's own level in the gain table.</summary>
    [ContentField] public float Volume = 1;

    private readonly AudioSource[] copies = new AudioSource[2];
    // the copy playing the newest pass, or -1 while the room is silent
    private int newest = -1;

    public override void Awake()
    {
        for (var i = 0; i < copies.Length; i++)
        {
            var copy = new GameObject("Room", scene: GameObject.Scene);
            copy.Transform.SetParent(Transform, worldPositionStays: false);
            copies[i] = copy.AddComponent<AudioSource>();
        }
    }

    /// <summary>The clip heard now, or null.</summary>
    public string? Playing => copies.Any(c => c.Alive() && c.IsPlaying) ? clip?.Name : null;

    public override void Update()
    {
        if (clip is null || AudioManager.Instance is { IsVolume: false })
        {
            Silence();
            return;
        }
        if (newest < 0 || !copies[newest].IsPlaying)
        {
            Silence();
            Begin(0);
            return;
        }
        var overlap = Math.Clamp(Overlap, 0, clip.Length / 2);
        if (copies[newest].Time >= clip.Length - overlap) Begin(1 - newest);
    }

    public override void OnDisable() => Silence();

    private void Begin(int copy)
    {
        var source = copies[copy];
        source.Clip = clip;
        source.Volume = Volume;
        source.Play();
        newest = copy;
    }

    private void Silence()
    {
        foreach (var copy in copies)
            if (copy.Alive()) copy.Stop();
        newest = -1;
    }
}
