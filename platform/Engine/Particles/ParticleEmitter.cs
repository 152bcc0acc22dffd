using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// A cloud of small pictures that live a short while: bursts and steady emission, each particle flying from the
/// emission point in a cone, slowed by drag, pulled by the emitter's gravity, turning, and changing size and
/// colour over its life. Particles live in world units, so moving the emitter leaves earlier ones where they are.
/// The pool is made once at its cap; when it is full a new particle takes the place of the oldest. One emitter
/// is drawn as one batch, in the sprites' sorting order.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    /// <summary>A streak's width against its size.</summary>
    private const float StreakWidth = 0.25f;

    private Particle[] pool = [];
    private Vector2[] vertices = [];
    private Vector2[] texCoords = [];
    private Color[] colors = [];
    private int head, count;
    private float owed;
    private uint random;
    private Sprite? texCoordsFor;

    /// <summary>How many particles can live at once; more recycle the oldest.</summary>
    [ContentField] public int MaxParticles { get; set; } = 256;
    /// <summary>How many <see cref="Play"/> emits at once.</summary>
    [ContentField] public int Burst { get; set; }
    /// <summary>Particles per second while playing.</summary>
    [ContentField] public float Rate { get; set; }
    /// <summary>Plays as soon as the object starts.</summary>
    [ContentField] public bool PlayOnStart { get; set; }

    /// <summary>Seconds a particle lives, picked between these.</summary>
    [ContentField] public float LifetimeMin { get; set; } = 0.5f;
    [ContentField] public float LifetimeMax { get; set; } = 1f;
    /// <summary>World units per second at birth, picked between these (times the emission's strength).</summary>
    [ContentField] public float SpeedMin { get; set; }
    [ContentField] public float SpeedMax { get; set; } = 1f;
    /// <summary>The cone's middle, degrees anticlockwise from +x, and its full width in degrees (360: all round).</summary>
    [ContentField] public float Direction { get; set; } = 90;
    [ContentField] public float Spread { get; set; } = 360;
    /// <summary>Particles are born anywhere within this distance of the emission point.</summary>
    [ContentField] public float Radius { get; set; }
    /// <summary>Velocity lost per second, as a fraction: 0 none, 4 stops most of it within half a second.</summary>
    [ContentField] public float Drag { get; set; }
    [ContentField] public Vector2 Gravity { get; set; }
    /// <summary>Degrees per second, picked between these.</summary>
    [ContentField] public float SpinMin { get; set; }
    [ContentField] public float SpinMax { get; set; }

    /// <summary>World units across, at birth and at death; <see cref="SizeJitter"/> shrinks some (0..1).</summary>
    [ContentField] public float StartSize { get; set; } = 0.2f;
    [ContentField] public float EndSize { get; set; }
    [ContentField] public float SizeJitter { get; set; }
    [ContentField] public Color StartColor { get; set; } = Color.White;
    [ContentField] public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>A streak grows this many world units longer per unit of speed.</summary>
    [ContentField] public float Stretch { get; set; }

    [ContentField] public ParticleBlend Blend { get; set; }
    [ContentField] public ParticleShape Shape { get; set; }
    /// <summary>A picture of the game's instead of the built-in shape.</summary>
    [ContentField] public Sprite? Sprite { get; set; }
    [ContentField] public int Seed { get; set; } = 1;

    /// <summary>Whether steady emission is on.</summary>
    public bool Playing { get; private set; }
    public int LiveCount => count;
    internal int PoolCapacity => pool.Length;
    /// <summary>The <paramref name="i"/>-th live particle from the oldest.</summary>
    internal ref readonly Particle Live(int i) => ref pool[(head + i) % pool.Length];

    public override void Start()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Emits the burst at the emitter and starts steady emission.</summary>
    public void Play()
    {
        Playing = true;
        if (Burst > 0) Emit(Burst);
    }

    public void Stop() => Playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => head = count = 0;

    public void Emit(int n)
    {
        var p = Transform.Position;
        Emit(n, new Vector2(p.X, p.Y));
    }

    /// <param name="n">How many particles are born (the oldest make way once the cap is reached).</param>
    /// <param name="at">Where they are born, in world units.</param>
    /// <param name="strength">Scales the birth speed: a harder hit throws particles further.</param>
    /// <param name="lifetime">Scales how long these particles live.</param>
    /// <param name="size">Scales how big these particles are drawn.</param>
    public void Emit(int n, Vector2 at, float strength = 1, float lifetime = 1, float size = 1)
    {
        if (n <= 0) return;
        EnsurePool();
        var cap = pool.Length;
        if (cap == 0) return;
        if (random == 0) random = (uint)Seed * 2654435761u | 1;
        for (var i = 0; i < n; i++)
        {
            int slot;
            if (count == cap)
            {
                slot = head; // the oldest makes room
                head = (head + 1) % cap;
            }
            else slot = (head + count++) % cap;
            ref var q = ref pool[slot];
            var angle = (Direction + (Next() - 0.5f) * Spread) * (MathF.PI / 180);
            var speed = (SpeedMin + (SpeedMax - SpeedMin) * Next()) * strength;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var offset = Radius > 0 ? Radius * MathF.Sqrt(Next()) : 0;
            var around = Next() * 2 * MathF.PI;
            q.Position = at + new Vector2(MathF.Cos(around), MathF.Sin(around)) * offset;
            q.Velocity = dir * speed;
            q.Age = 0;
            q.Lifetime = MathF.Max(1e-3f, (LifetimeMin + (LifetimeMax - LifetimeMin) * Next()) * lifetime);
            q.Rotation = Next() * 360;
            q.Spin = SpinMin + (SpinMax - SpinMin) * Next();
            q.SizeScale = (1 - Math.Clamp(SizeJitter, 0, 1) * Next()) * size;
        }
    }

    public override void Update() => Step(Engine.Time.DeltaTime);

    /// <summary>Ages, moves and retires particles, keeping them in birth order, then emits what steady emission owes.</summary>
    public void Step(float dt)
    {
        var cap = pool.Length;
        if (count > 0)
        {
            var keep = 1 / (1 + MathF.Max(0, Drag) * dt);
            var pull = Gravity * dt;
            var kept = 0;
            int from = head, to = head;
            for (var i = 0; i < count; i++)
            {
                ref var q = ref pool[from];
                if (++from == cap) from = 0;
                var age = q.Age + dt;
                if (age >= q.Lifetime) continue;
                ref var w = ref pool[to];
                if (++to == cap) to = 0;
                var v = (q.Velocity + pull) * keep;
                w.Position = q.Position + v * dt;
                w.Velocity = v;
                w.Age = age;
                w.Lifetime = q.Lifetime;
                w.Rotation = q.Rotation + q.Spin * dt;
                w.Spin = q.Spin;
                w.SizeScale = q.SizeScale;
                kept++;
            }
            count = kept;
        }
        if (!Playing || Rate <= 0) return;
        owed += Rate * dt;
        var due = (int)owed;
        owed -= due;
        Emit(due);
    }

    private void EnsurePool()
    {
        var cap = Math.Max(0, MaxParticles);
        if (pool.Length == cap) return;
        pool = new Particle[cap];
        vertices = new Vector2[cap * 4];
        texCoords = new Vector2[cap * 4];
        colors = new Color[cap];
        head = count = 0;
        texCoordsFor = null;
    }

    private float Next()
    {
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public override RectF Bounds
    {
        get
        {
            if (count == 0) return new RectF(Transform.Position.X, Transform.Position.Y, 0, 0);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var i = 0; i < count; i++)
            {
                ref readonly var q = ref pool[(head + i) % pool.Length];
                var r = Math.Max(StartSize, EndSize) * q.SizeScale / 2 + q.Velocity.Length() * Stretch;
                minX = MathF.Min(minX, q.Position.X - r); maxX = MathF.Max(maxX, q.Position.X + r);
                minY = MathF.Min(minY, q.Position.Y - r); maxY = MathF.Max(maxY, q.Position.Y + r);
            }
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    internal override void Emit(RenderList list, in CameraView view)
    {
        if (count == 0) return;
        var sprite = Sprite ?? ParticlePictures.For(Engine, Shape);
        if (texCoordsFor != sprite) FillTexCoords(sprite);
        var tint = Color;
        var builtIn = Sprite is null;
        var streak = builtIn && Shape == ParticleShape.Streak;
        // a round spot looks the same however it is turned
        var turns = !builtIn || Shape != ParticleShape.SoftDot;
        var ppu = view.PixelsPerUnit;
        var sizeStep = EndSize - StartSize;
        var start = StartColor;
        var change = new Vector4(EndColor.R - start.R, EndColor.G - start.G, EndColor.B - start.B, EndColor.A - start.A);
        var cap = pool.Length;
        var at = head;
        for (var i = 0; i < count; i++)
        {
            ref readonly var q = ref pool[at];
            if (++at == cap) at = 0;
            var t = q.Age / q.Lifetime;
            var half = (StartSize + sizeStep * t) * q.SizeScale * 0.5f * ppu;
            colors[i] = new Color((start.R + change.X * t) * tint.R, (start.G + change.Y * t) * tint.G,
                (start.B + change.Z * t) * tint.B, (start.A + change.W * t) * tint.A);

            Vector2 along, across;
            if (streak)
            {
                var speed = q.Velocity.Length();
                var dir = speed > 1e-5f ? q.Velocity / speed : Vector2.UnitX;
                along = dir * (half + speed * Stretch * 0.5f * ppu);
                across = new Vector2(-dir.Y, dir.X) * (half * StreakWidth);
            }
            else if (turns)
            {
                var (sin, cos) = MathF.SinCos(q.Rotation * (MathF.PI / 180));
                along = new Vector2(cos * half, sin * half);
                across = new Vector2(-along.Y, along.X);
            }
            else
            {
                along = new Vector2(half, 0);
                across = new Vector2(0, half);
            }

            var c = view.ToScreen(q.Position);
            var v = i * 4;
            vertices[v] = c - along - across;
            vertices[v + 1] = c - along + across;
            vertices[v + 2] = c + along + across;
            vertices[v + 3] = c + along - across;
        }
        ref var item = ref list.Add();
        item.Kind = DrawKind.Quads;
        item.Texture = sprite.Texture;
        item.Color = tint;
        item.Blend = Blend == ParticleBlend.Additive ? DrawBlend.Additive : DrawBlend.Alpha;
        item.Vertices = vertices;
        item.TexCoords = texCoords;
        item.Colors = colors;
        item.VertexCount = count * 4;
    }

    /// <summary>Every particle shows the whole picture: its corners are written once.</summary>
    private void FillTexCoords(Sprite sprite)
    {
        var r = sprite.PixelRect;
        for (var v = 0; v < texCoords.Length; v += 4)
        {
            texCoords[v] = new Vector2(r.X, r.Y + r.Height);
            texCoords[v + 1] = new Vector2(r.X, r.Y);
            texCoords[v + 2] = new Vector2(r.X + r.Width, r.Y);
            texCoords[v + 3] = new Vector2(r.X + r.Width, r.Y + r.Height);
        }
        texCoordsFor = sprite;
    }
}
