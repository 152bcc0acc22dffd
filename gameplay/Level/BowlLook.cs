using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// What a bowl looks like while it is held and while it flies, drawn on a child object so the bowl's own
/// transform and picture (which the throw, the side limits, the fracture and the state dump read) stay exactly
/// as the game logic leaves them. Held: a squash and stretch, the picture leaning towards the pointer (under a
/// third of a bowl), and a bold guide from the bowl towards the pointer from the first held frame, grey while the
/// flick so far would be refused and gold once it would throw, flashing gold along its length when the throw
/// is taken. Flying: the picture rises on an arc above its shadow, which stays on the table, highest mid-flight
/// and down again where the bowl breaks; a trail that lengthens with speed and a slow spin under a highlight
/// that stays put. The bowl's own picture is hidden while this one stands in for it and comes back, unturned
/// and in place, before the bowl breaks or once a refused bowl has eased back.
/// </summary>
public sealed class BowlLook : Behaviour
{
    private const string ObjectName = "look";
    private const int TrailBeads = 6;
    private const int GuideBeads = 14;
    private const float SquashTime = 0.22f;
    /// <summary>Degrees a second at the fastest throw.</summary>
    private const float SpinRate = 140;
    /// <summary>How far the picture leans for the pointer's distance, and how fast it follows.</summary>
    private const float LeanShare = 0.35f;
    private const float LeanRate = 22;
    /// <summary>The farthest the picture leans, in bowl radii.</summary>
    private const float MostLean = 0.6f;
    private const float SettleTime = 0.14f;
    private const float FlashTime = 0.24f;
    /// <summary>The guide reaches at least this many bowl radii beyond the centre, so it shows before the pointer moves.</summary>
    private const float ShortestGuide = 3f;
    /// <summary>The sprite of a bead is this wide in world units at scale 1.</summary>
    private const float DotSize = 0.48f;

    private static readonly Color ThrowsColour = new(1f, 0.8f, 0.26f, 1f);
    private static readonly Color TooSlowColour = new(0.86f, 0.87f, 0.9f, 0.95f);
    private static readonly Color BeadEdge = new(0.2f, 0.1f, 0.04f, 0.5f);
    private static readonly Color FlashColour = new(1f, 0.9f, 0.45f, 1f);

    private GameBowl? bowl;
    private SpriteRenderer? shadow, picture, glint;
    private readonly SpriteRenderer[] trail = new SpriteRenderer[TrailBeads];
    private readonly SpriteRenderer[] guide = new SpriteRenderer[GuideBeads];
    private readonly SpriteRenderer[] guideEdge = new SpriteRenderer[GuideBeads];
    private readonly Vector2[] guideAt = new Vector2[GuideBeads];
    private readonly float[] guideSize = new float[GuideBeads];
    private double pressedAt = double.NegativeInfinity;
    private bool standingIn;
    private bool wasHeld;
    private Vector2 lean;
    private float settleLeft;
    private float flashAge = float.PositiveInfinity;
    private float flightLength;
    private float height;
    private bool guideLaid;

    /// <summary>How long the flight was planned to last when the throw was taken, in seconds.</summary>
    public float FlightLength => flightLength;
    /// <summary>How high the picture stands above its shadow now, in world units (0 on the table).</summary>
    public float Height { get; private set; }
    /// <summary>How far the picture leans from the bowl's place now, in world units.</summary>
    public Vector2 Lean => lean;
    /// <summary>Whether the flick guide is drawn now, and whether in gold.</summary>
    public bool GuideShown { get; private set; }
    public bool GuideGold { get; private set; }

    /// <summary>Gives a freshly initialised bowl its look.</summary>
    public static BowlLook Attach(GameBowl bowl)
    {
        var obj = new GameObject(ObjectName);
        obj.Transform.SetParent(bowl.Transform, worldPositionStays: false);
        var look = obj.AddComponent<BowlLook>();
        look.bowl = bowl;
        look.Build();
        return look;
    }

    private void Build()
    {
        // drawn in this order: the guide lies on the table, under the bowl that leaves along it
        shadow = Part("shadow", AtlasConst.TextureName.FxShadow);
        for (var i = 0; i < GuideBeads; i++) guideEdge[i] = Part("guideEdge", AtlasConst.TextureName.FxDot);
        for (var i = 0; i < GuideBeads; i++) guide[i] = Part("guide", AtlasConst.TextureName.FxDot);
        for (var i = 0; i < TrailBeads; i++) trail[i] = Part("trail", AtlasConst.TextureName.FxDot);
        picture = Part("picture", null);
        glint = Part("glint", AtlasConst.TextureName.FxGlint);
    }

    private SpriteRenderer Part(string name, string? sprite)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Enabled = false;
        if (sprite is not null)
            TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Level, sprite, sp =>
            {
                if (r.Alive()) r.Sprite = sp;
            }, false);
        return r;
    }

    /// <summary>The press: the bowl is lifted off the table.</summary>
    public void Press()
    {
        pressedAt = Time.GameTime;
        settleLeft = 0;
    }

    /// <summary>A refused flick: back down on the table, the picture easing back into place first.</summary>
    public void Settle() => pressedAt = double.NegativeInfinity;

    /// <summary>The throw was taken: the guide flashes gold where it lay, and the arc of the flight is planned.</summary>
    public void Thrown()
    {
        flashAge = 0;
        flightLength = bowl.Alive() ? bowl.PlanFlight() : 0;
        var owner = bowl?.Owner;
        var radius = bowl.Alive() ? GameTools.GetSpriteRanderSize(bowl.bowlPic).X / 2 / MathF.Max(bowl.Transform.LocalScale.X, 1e-3f) : 0;
        var pace = owner is null || owner.MaxSpeed <= 0 ? 0 : Math.Clamp(bowl!.initialSpeed / owner.MaxSpeed, 0, 1);
        // a harder throw goes higher: from about half a bowl to nearly a bowl's width
        height = radius * (0.6f + 1.2f * pace);
    }

    /// <summary>Just before the bowl breaks: the chips must start from the bowl's own picture, so the look goes.</summary>
    public void Drop()
    {
        StandIn(false);
        DestroyImmediate(GameObject);
    }

    public override void LateUpdate()
    {
        if (!bowl.Alive() || bowl.bowlPic is not { } own || !own.Alive()) return;
        var state = bowl.state == BlowState.Disable ? bowl.lastState : bowl.state;
        var held = state == BlowState.Drag;
        var flying = state == BlowState.Fly;
        if (wasHeld && !held && !flying) settleLeft = SettleTime;
        wasHeld = held;
        var settling = !held && !flying && settleLeft > 0;
        if (settling) settleLeft -= Time.DeltaTime;
        StandIn(held || flying || settling);
        GuideShown = GuideGold = false;
        Height = 0;
        if (!standingIn)
        {
            lean = Vector2.Zero;
            return;
        }

        picture!.Sprite = own.Sprite;
        picture.Color = own.Color;
        var order = own.SortingOrder;
        foreach (var r in (ReadOnlySpan<SpriteRenderer?>)[shadow, picture, glint]) r!.SortingOrder = order;
        foreach (var r in trail) r.SortingOrder = order;
        foreach (var r in guideEdge) r.SortingOrder = order;
        foreach (var r in guide) r.SortingOrder = order;

        var radius = GameTools.GetSpriteRanderSize(own).X / 2;
        if (held) Held(radius);
        else if (flying) Flying(radius);
        else Settling(radius);
    }

    private void Held(float radius)
    {
        // one damped wobble: squashed at the press, stretched on the rebound, settled by the end
        var t = (float)Math.Clamp((Time.GameTime - pressedAt) / SquashTime, 0, 1);
        var wobble = 0.13f * MathF.Cos(t * MathF.PI * 2.5f) * (1 - t);
        picture!.Transform.LocalScale = new Vector3(1 + wobble, 1 - wobble, 1);
        picture.Transform.LocalRotation = 0;
        glint!.Enabled = false;
        foreach (var r in trail) r.Enabled = false;
        Shadow(radius, 0.6f, Vector2.Zero);

        var throws = bowl!.PreviewFlick(Time.GameTime, out _);
        if (Camera.Main is not { } camera) return;
        var m = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0));
        var centre = bowl.Transform.Position;
        var to = new Vector2(m.X - centre.X, m.Y - centre.Y);
        var reach = to.Length();

        // the picture leans after the pointer, never so far that it reaches the next bowl's mat; the bowl itself stays where it is
        var want = to * LeanShare;
        var most = radius * MostLean;
        if (want.Length() > most) want = want / want.Length() * most;
        lean += (want - lean) * (1 - MathF.Exp(-LeanRate * Time.DeltaTime));
        picture.Transform.LocalPosition = Local(lean);

        // from the first held frame: straight up until the pointer has gone somewhere
        var way = reach > radius * 0.25f ? to / reach : Vector2.UnitY;
        var length = MathF.Max(reach, radius * ShortestGuide);
        var from = new Vector2(centre.X, centre.Y) + lean + way * radius * 0.8f;
        var span = new Vector2(centre.X, centre.Y) + way * length - from;
        if (Vector2.Dot(span, way) < radius * 0.6f) span = way * radius * 0.6f;
        var colour = throws ? ThrowsColour : TooSlowColour;
        for (var i = 0; i < GuideBeads; i++)
        {
            var k = (i + 1f) / GuideBeads;
            guideAt[i] = from + span * k;
            guideSize[i] = (throws ? 0.34f : 0.28f) + (throws ? 0.16f : 0.1f) * k;
            Bead(guide[i], guideAt[i], guideSize[i], colour, centre.Z);
            Bead(guideEdge[i], guideAt[i], guideSize[i] * 1.3f, BeadEdge, centre.Z);
        }
        guideLaid = GuideShown = true;
        GuideGold = throws;
    }

    private void Flying(float radius)
    {
        var b = bowl!;
        var owner = b.Owner;
        var pace = owner is null || owner.MaxSpeed <= 0 ? 0 : Math.Clamp(b.speed / owner.MaxSpeed, 0, 1);
        var scale = MathF.Max(b.Transform.LossyScale.X, 1e-3f);
        lean *= MathF.Exp(-LeanRate * Time.DeltaTime);

        // the arc: up off the table and down again exactly where the flight ends, highest half way
        Height = height * Arc(b.curFlyTime);
        var lift = new Vector2(0, Height) + lean;
        picture!.Transform.LocalScale = Vector3.One * (1 + 0.14f * (height > 0 ? Height / height : 0));
        picture.Transform.LocalPosition = Local(lift);
        if (b.state == BlowState.Fly) picture.Transform.LocalRotation -= SpinRate * pace * Time.DeltaTime;
        glint!.Enabled = glint.Sprite is not null;
        glint.Transform.LocalPosition = picture.Transform.LocalPosition;
        glint.Transform.LocalScale = picture.Transform.LocalScale;
        Shadow(radius, 0.3f, lift);

        for (var i = 0; i < TrailBeads; i++)
        {
            var r = trail[i];
            var k = (i + 1f) / TrailBeads;
            var behind = 0.022f * (i + 1);
            var at = -b.dir * b.speed * behind + new Vector2(0, height * Arc(b.curFlyTime - behind)) + lean;
            r.Enabled = b.speed > 0.05f && r.Sprite is not null;
            r.Transform.LocalPosition = Local(at);
            r.Transform.LocalScale = Vector3.One * (radius * 2 / scale * (1 - 0.45f * k) / DotSize);
            r.Color = new Color(1f, 0.9f, 0.74f, 0.5f * (1 - 0.8f * k) * (0.3f + 0.7f * pace));
        }
        FlashGuide();
    }

    /// <summary>After a refused flick: the picture slides back over the bowl's place before the bowl's own shows again.</summary>
    private void Settling(float radius)
    {
        var k = Math.Clamp(settleLeft / SettleTime, 0, 1);
        lean *= k;
        picture!.Transform.LocalPosition = Local(lean);
        picture.Transform.LocalScale = Vector3.One;
        glint!.Enabled = false;
        foreach (var r in trail) r.Enabled = false;
        foreach (var r in guide) r.Enabled = false;
        foreach (var r in guideEdge) r.Enabled = false;
        Shadow(radius, 0.6f * k, Vector2.Zero);
    }

    /// <summary>The accepted throw's guide: gold beads left where they were under the leaving bowl, swelling a little and fading fast.</summary>
    private void FlashGuide()
    {
        foreach (var r in guideEdge) r.Enabled = false;
        if (flashAge >= FlashTime || !guideLaid)
        {
            foreach (var r in guide) r.Enabled = false;
            return;
        }
        var k = flashAge / FlashTime;
        flashAge += Time.DeltaTime;
        var z = bowl!.Transform.Position.Z;
        for (var i = 0; i < GuideBeads; i++)
            Bead(guide[i], guideAt[i], guideSize[i] * (1.1f + 0.25f * k), FlashColour.WithAlpha((1 - k) * (1 - k)), z);
        GuideShown = GuideGold = true;
    }

    /// <summary>How far up the arc the picture is <paramref name="t"/> seconds into the flight: 0 at both ends, 1 half way.</summary>
    private float Arc(float t) => flightLength > 0 ? MathF.Sin(MathF.PI * Math.Clamp(t / flightLength, 0, 1)) : 0;

    private void Bead(SpriteRenderer r, Vector2 at, float size, Color colour, float z)
    {
        r.Enabled = r.Sprite is not null;
        r.Transform.Position = new Vector3(at, z);
        r.Transform.LocalScale = Unscaled(size / DotSize);
        r.Color = colour;
    }

    private void Shadow(float radius, float lift, Vector2 picture)
    {
        var r = shadow!;
        r.Enabled = r.Sprite is not null;
        // light from the top left: the shadow lies down and to the right of the bowl, on the table; the higher the
        // picture, the smaller and fainter its shadow
        var up = height > 0 ? Math.Clamp(picture.Y / height, 0, 1.5f) : 0;
        r.Transform.LocalPosition = Local(new Vector2(0.12f + 0.22f * lift, -0.16f - 0.3f * lift) * radius + new Vector2(picture.X, 0));
        r.Transform.LocalScale = Vector3.One * (1.08f + 0.1f * lift - 0.22f * up);
        r.Color = new Color(1, 1, 1, 1 - 0.25f * lift - 0.35f * up);
    }

    /// <summary>A world-unit offset from the bowl's place as a local position under the (scaled) bowl.</summary>
    private Vector3 Local(Vector2 world)
    {
        var s = bowl!.Transform.LossyScale;
        return new Vector3(world.X / MathF.Max(s.X, 1e-3f), world.Y / MathF.Max(s.Y, 1e-3f), 0);
    }

    /// <summary>A local scale that undoes the bowl's own, so a bead keeps its size in world units.</summary>
    private Vector3 Unscaled(float size)
    {
        var s = bowl!.Transform.LossyScale;
        return new Vector3(size / MathF.Max(s.X, 1e-3f), size / MathF.Max(s.Y, 1e-3f), 1);
    }

    private void StandIn(bool on)
    {
        if (on == standingIn || !bowl.Alive()) return;
        standingIn = on;
        if (bowl.bowlPic.Alive()) bowl.bowlPic.Enabled = !on;
        if (picture.Alive()) picture.Enabled = on;
        if (on) return;
        foreach (var r in (ReadOnlySpan<SpriteRenderer?>)[shadow, glint])
            if (r.Alive()) r.Enabled = false;
        foreach (var r in trail) if (r.Alive()) r.Enabled = false;
        foreach (var r in guide) if (r.Alive()) r.Enabled = false;
        foreach (var r in guideEdge) if (r.Alive()) r.Enabled = false;
        if (!picture.Alive()) return;
        picture.Transform.LocalRotation = 0;
        picture.Transform.LocalPosition = Vector3.Zero;
        picture.Transform.LocalScale = Vector3.One;
    }
}
