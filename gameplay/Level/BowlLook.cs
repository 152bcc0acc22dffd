using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// What a bowl looks like while it is held and while it flies, drawn on a child object so the bowl's own
/// transform and picture (which the throw, the side limits, the fracture and the state dump read) stay exactly
/// as the game logic leaves them: a squash and stretch and a lifted shadow on the press, a guide of beads
/// towards the pointer that turns gold once the flick would throw, then a shadow, a trail that lengthens with
/// speed and a slow spin of the picture under a highlight that stays put. The bowl's own picture is hidden
/// while this one stands in for it and comes back, unturned, before the bowl breaks.
/// </summary>
public sealed class BowlLook : Behaviour
{
    private const string ObjectName = "look";
    private const int TrailBeads = 6;
    private const int GuideBeads = 7;
    private const float SquashTime = 0.22f;
    /// <summary>Degrees a second at the fastest throw.</summary>
    private const float SpinRate = 140;

    private static readonly Color ThrowsColour = new(1f, 0.84f, 0.35f, 0.9f);
    private static readonly Color TooSlowColour = new(0.78f, 0.8f, 0.84f, 0.55f);

    private GameBowl? bowl;
    private SpriteRenderer? shadow, picture, glint;
    private readonly SpriteRenderer[] trail = new SpriteRenderer[TrailBeads];
    private readonly SpriteRenderer[] guide = new SpriteRenderer[GuideBeads];
    private double pressedAt = double.NegativeInfinity;
    private bool standingIn;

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
        shadow = Part("shadow", AtlasConst.TextureName.FxShadow);
        for (var i = 0; i < TrailBeads; i++) trail[i] = Part("trail", AtlasConst.TextureName.FxDot);
        picture = Part("picture", null);
        glint = Part("glint", AtlasConst.TextureName.FxGlint);
        for (var i = 0; i < GuideBeads; i++) guide[i] = Part("guide", AtlasConst.TextureName.FxDot);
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
    public void Press() => pressedAt = Time.GameTime;

    /// <summary>A refused flick: back down on the table, the bowl's own picture again.</summary>
    public void Settle()
    {
        pressedAt = double.NegativeInfinity;
        StandIn(false);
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
        StandIn(held || flying);
        if (!standingIn) return;

        picture!.Sprite = own.Sprite;
        picture.Color = own.Color;
        var order = own.SortingOrder;
        foreach (var r in (ReadOnlySpan<SpriteRenderer?>)[shadow, picture, glint]) r!.SortingOrder = order;
        foreach (var r in trail) r.SortingOrder = order;
        foreach (var r in guide) r.SortingOrder = order;

        var radius = GameTools.GetSpriteRanderSize(own).X / 2;
        if (held) Held(radius);
        else Flying(radius);
    }

    private void Held(float radius)
    {
        // one damped wobble: squashed at the press, stretched on the rebound, settled by the end
        var t = (float)Math.Clamp((Time.GameTime - pressedAt) / SquashTime, 0, 1);
        var wobble = 0.13f * MathF.Cos(t * MathF.PI * 2.5f) * (1 - t);
        picture!.Transform.LocalScale = new Vector3(1 + wobble, 1 - wobble, 1);
        picture.Transform.LocalRotation = 0;
        glint!.Enabled = false;
        Shadow(radius, 0.6f);
        foreach (var r in trail) r.Enabled = false;

        var throws = bowl!.PreviewFlick(Time.GameTime, out _);
        var camera = Camera.Main;
        if (camera is null) return;
        var m = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0));
        var centre = bowl.Transform.Position;
        var to = new Vector2(m.X - centre.X, m.Y - centre.Y);
        var reach = to.Length();
        var colour = throws ? ThrowsColour : TooSlowColour;
        for (var i = 0; i < GuideBeads; i++)
        {
            var r = guide[i];
            var along = radius + (reach - radius) * (i + 1) / GuideBeads;
            r.Enabled = reach > radius * 1.2f;
            if (!r.Enabled) continue;
            var at = new Vector2(centre.X, centre.Y) + to / reach * along;
            r.Transform.Position = new Vector3(at, centre.Z);
            var size = (throws ? 0.46f : 0.34f) * (0.55f + 0.45f * (i + 1) / GuideBeads);
            r.Transform.LocalScale = Unscaled(size / 0.48f);
            r.Color = colour;
        }
    }

    private void Flying(float radius)
    {
        foreach (var r in guide) r.Enabled = false;
        var b = bowl!;
        var owner = b.Owner;
        var pace = owner is null || owner.MaxSpeed <= 0 ? 0 : Math.Clamp(b.speed / owner.MaxSpeed, 0, 1);
        picture!.Transform.LocalScale = Vector3.One;
        if (b.state == BlowState.Fly) picture.Transform.LocalRotation -= SpinRate * pace * Time.DeltaTime;
        glint!.Enabled = glint.Sprite is not null;
        // the bowl is highest mid-flight: its shadow falls furthest away then
        var arc = b.fallTime > 0 ? MathF.Sin(MathF.PI * Math.Clamp(b.curFlyTime / b.fallTime, 0, 1)) : 0;
        Shadow(radius, 0.5f + 0.9f * arc * (0.4f + 0.6f * pace));

        var scale = MathF.Max(b.Transform.LossyScale.X, 1e-3f);
        var gap = b.speed * 0.022f / scale;
        for (var i = 0; i < TrailBeads; i++)
        {
            var r = trail[i];
            var k = (i + 1f) / TrailBeads;
            r.Enabled = gap > 1e-3f && r.Sprite is not null;
            r.Transform.LocalPosition = new Vector3(-b.dir * gap * (i + 1), 0);
            r.Transform.LocalScale = Vector3.One * (radius * 2 / scale * (1 - 0.45f * k) / 0.48f);
            r.Color = new Color(1f, 0.9f, 0.74f, 0.5f * (1 - 0.8f * k) * (0.3f + 0.7f * pace));
        }
    }

    private void Shadow(float radius, float lift)
    {
        var r = shadow!;
        r.Enabled = r.Sprite is not null;
        var scale = MathF.Max(bowl!.Transform.LossyScale.X, 1e-3f);
        // light from the top left: the shadow falls down and to the right, further the higher the bowl
        r.Transform.LocalPosition = new Vector3(0.12f + 0.22f * lift, -0.16f - 0.3f * lift, 0) * radius / scale;
        r.Transform.LocalScale = Vector3.One * (1.08f + 0.1f * lift);
        r.Color = new Color(1, 1, 1, 1 - 0.25f * lift);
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
        if (picture.Alive()) picture.Transform.LocalRotation = 0;
    }
}
