using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// Short clinks as chips strike each other, over the break's own sound, and a burst of them at the break itself,
/// more and louder the harder the throw. A few voices of its own, apart from the game's sound pool; the contact
/// clinks at most a handful a second and never two at once, so a big break tinkles instead of roaring; silent
/// while the sound is switched off. Each clink is heard where the chips met, the burst where the bowl broke.
/// </summary>
public class ChipClinks : Behaviour
{
    [ContentField] public List<AudioClip>? clips;
    [ContentField] public int Voices = 3;
    /// <summary>Clinks a second at most, and the shortest time between two.</summary>
    [ContentField] public float PerSecond = 6;
    [ContentField] public float MinGap = 0.06f;
    /// <summary>Chips meeting slower than this (world units a second) make no sound; this fast or more, the loudest.</summary>
    [ContentField] public float QuietClosing = 0.8f;
    [ContentField] public float LoudClosing = 5f;
    /// <summary>Against the clinks' own level in the gain table.</summary>
    [ContentField] public float Volume = 1f;
    /// <summary>Clinks that ring out at the break itself, gentlest to hardest throw, one every <see cref="BurstGap"/> seconds.</summary>
    [ContentField] public Vector2 BurstClinks = new(1, 6);
    [ContentField] public float BurstGap = 0.07f;

    private readonly List<AudioSource> voices = new();
    private readonly List<double> startedAt = new();
    private Action<Collider2D, Collider2D, float>? onContact;
    private PhysicsWorld? world;
    private Game? table;
    private double lastClink = double.NegativeInfinity;
    private double tokensAt;
    private float tokens;
    private int next;
    private int burstLeft;
    private float burstLoudness, burstPan;
    private double burstNext;

    /// <summary>Clinks started so far.</summary>
    public int Played { get; private set; }

    public override void Awake()
    {
        for (var i = 0; i < Math.Max(1, Voices); i++)
        {
            var voice = new GameObject("Clink", scene: GameObject.Scene);
            voice.Transform.SetParent(Transform, worldPositionStays: false);
            voices.Add(voice.AddComponent<AudioSource>());
            startedAt.Add(double.NegativeInfinity);
        }
        tokens = Math.Max(1, Voices);
        table = GetComponentInParent<Game>();
    }

    public override void OnEnable()
    {
        if (GameObject.Scene is not { } scene) return;
        world = PhysicsWorld.Of(scene);
        onContact ??= OnContact;
        world.ContactBegan += onContact;
    }

    public override void OnDisable()
    {
        if (world is not null && onContact is not null) world.ContactBegan -= onContact;
        world = null;
    }

    /// <summary>The break's own clinks, more and louder the harder the throw (0 gentlest, 1 hardest), heard at <paramref name="x"/>.</summary>
    public void Burst(float hardness, float x = 0)
    {
        var t = Math.Clamp(hardness, 0, 1);
        burstLeft = (int)MathF.Round(BurstClinks.X + (BurstClinks.Y - BurstClinks.X) * t);
        burstLoudness = 0.45f + 0.55f * t;
        burstPan = table.Alive() ? table.PanAt(x) : 0;
        burstNext = Time.UnscaledTime;
        PlayBurst();
    }

    public override void Update() => PlayBurst();

    private void PlayBurst()
    {
        while (burstLeft > 0 && Time.UnscaledTime >= burstNext)
        {
            burstLeft--;
            burstNext += BurstGap;
            if (!Play(burstLoudness, burstPan)) burstLeft = 0;
        }
    }

    private void OnContact(Collider2D a, Collider2D b, float closing)
    {
        if (closing < QuietClosing || !IsChip(a) || !IsChip(b)) return;
        Clink(closing, table.Alive() ? table.PanAt(a.Transform.Position.X) : 0);
    }

    private static bool IsChip(Collider2D c) =>
        c.AttachedRigidbody is { BodyType: BodyType.Dynamic } && c.GetComponent<BreakableSprite>() is not null;

    /// <summary>Plays one clink for chips meeting this fast, heard at <paramref name="pan"/>, unless the limits say no.</summary>
    public bool Clink(float closing, float pan = 0)
    {
        if (!Audible()) return false;
        double now = Time.UnscaledTime;
        var cap = Math.Max(1, Voices);
        tokens = MathF.Min(cap, tokens + (float)(now - tokensAt) * PerSecond);
        tokensAt = now;
        if (tokens < 1 || now - lastClink < MinGap) return false;
        tokens -= 1;
        lastClink = now;
        return Play(Math.Clamp((closing - QuietClosing) / MathF.Max(1e-3f, LoudClosing - QuietClosing), 0, 1), pan);
    }

    private bool Audible() => clips is { Count: > 0 } && AudioManager.Instance is not { IsVolume: false } && AudioListener.Volume > 0;

    /// <summary>One clink on the next voice, at a loudness from 0 (quiet) to 1; false while sound is off.</summary>
    private bool Play(float loud, float pan)
    {
        if (!Audible()) return false;
        double now = Time.UnscaledTime;
        // an idle voice, or the one that started longest ago
        var pick = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            if (!voices[i].IsPlaying) { pick = i; break; }
            if (startedAt[i] < startedAt[pick]) pick = i;
        }
        var voice = voices[pick];
        var clip = clips![next++ % clips.Count];
        if (clip is null) return false;
        voice.Clip = clip;
        voice.Volume = Volume * (0.35f + 0.65f * loud);
        voice.Pan = pan;
        voice.Play();
        startedAt[pick] = now;
        Played++;
        return true;
    }
}
