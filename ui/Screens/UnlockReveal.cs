using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// The moment a skin becomes the player's, played on the main screen's centre stage: a glow swells behind the
/// big picture, rays burst out of it, the new bowl pops in and its name rises over it, inside the screen. It only
/// watches a tile of the grid (a locked skin that is locked no more); the tile and the big picture change at
/// once, as they always did. With reduced motion asked for, the glow and the name only fade in and out.
/// </summary>
public sealed class UnlockReveal : Behaviour
{
    private const float Length = 1.4f;
    private const float PopSeconds = 0.45f;

    private BowlGridBtn? tile;
    private Image? stage;
    private bool wasLocked;
    private GameObject? back, front;
    private Image? glow, burst;
    private Text? title, titleShade;
    private float age;

    /// <summary>Starts watching a tile; what it shows now is taken as it is, with no reveal.</summary>
    public static void Watch(BowlGridBtn tile, Image? stage)
    {
        var reveal = tile.GameObject.GetComponent<UnlockReveal>() ?? tile.GameObject.AddComponent<UnlockReveal>();
        reveal.tile = tile;
        reveal.stage = stage;
        reveal.wasLocked = Locked(tile);
    }

    private static bool Locked(BowlGridBtn tile) => tile.BoundSkin is { } skin && (SkinState)skin.f_state == SkinState.None;

    public override void LateUpdate()
    {
        if (!tile.Alive()) return;
        var locked = Locked(tile);
        if (wasLocked && !locked) Play();
        wasLocked = locked;
        if (back.Alive()) Animate();
    }

    /// <summary>Also the way tests and screenshots see a reveal without buying anything.</summary>
    internal void Play()
    {
        End();
        if (!stage.Alive() || stage.Transform.Parent is not { } host) return;
        var size = ((RectTransform)stage.Transform).Size;
        // the light goes behind the bowl, the name in front of it
        back = Layer("reveal", host, stage.Transform.GetSiblingIndex());
        front = Layer("revealName", host, stage.Transform.GetSiblingIndex() + 1);
        glow = Picture(back, "glow", AtlasConst.TextureName.FxGlow, size.X * 1.7f);
        burst = Picture(back, "burst", AtlasConst.TextureName.FxBurst, size.X * 1.8f);
        // a dark copy just below and behind keeps the name legible over the glow
        titleShade = Title("shade", new Color(0.16f, 0.06f, 0.02f, 0));
        title = Title("name", new Color(1f, 0.97f, 0.86f, 0));
        age = 0;
    }

    private GameObject Layer(string name, Transform host, int index)
    {
        var obj = new GameObject(name, rectTransform: true);
        obj.Transform.SetParent(host, worldPositionStays: false);
        obj.RectTransform!.SetSize(((RectTransform)stage!.Transform).Size);
        obj.RectTransform.LocalPosition = stage.Transform.LocalPosition;
        obj.Transform.SetSiblingIndex(index);
        return obj;
    }

    private Text Title(string name, Color colour)
    {
        var obj = new GameObject(name, rectTransform: true);
        obj.Transform.SetParent(front!.Transform, worldPositionStays: false);
        // narrower than the screen, so a long name shrinks rather than leaves it
        obj.RectTransform!.SetSize(new Vector2(760, 90));
        var text = obj.AddComponent<Text>();
        text.Content = tile!.BoundSkin?.f_skinname ?? "";
        text.FontSize = 64;
        text.BestFit = true;
        text.BestFitMinSize = 28;
        text.Wrap = false;
        text.Alignment = TextAlign.MiddleCenter;
        text.RaycastTarget = false;
        text.Color = colour;
        return text;
    }

    private static Image Picture(GameObject layer, string name, string sprite, float size)
    {
        var obj = new GameObject(name, rectTransform: true);
        obj.Transform.SetParent(layer.Transform, worldPositionStays: false);
        obj.RectTransform!.SetSize(new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Enabled = false;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Main, sprite, sp =>
        {
            if (image.Alive()) image.Sprite = sp;
        }, false);
        return image;
    }

    private void Animate()
    {
        age += Time.UnscaledDeltaTime;
        var t = Math.Clamp(age / Length, 0, 1);
        var still = ReducedMotion.IsOn;
        if (glow.Alive())
        {
            glow.Enabled = glow.Sprite is not null;
            var s = still ? 1 : 0.6f + 0.5f * Ease(MathF.Min(t * 3, 1));
            glow.Transform.LocalScale = new Vector3(s, s, 1);
            glow.Color = new Color(1, 1, 1, MathF.Min(t * 6, 1) * (1 - t));
        }
        if (burst.Alive())
        {
            burst.Enabled = burst.Sprite is not null && !still;
            var s = 0.3f + 0.9f * Ease(MathF.Min(t * 2, 1));
            burst.Transform.LocalScale = new Vector3(s, s, 1);
            burst.Transform.LocalRotation = 40 * age;
            burst.Color = new Color(1, 1, 1, MathF.Max(0, 1 - t * 1.6f));
        }
        if (stage.Alive())
        {
            // the new bowl lands in the circle: from small, a little past its size, and back
            var p = MathF.Min(age / PopSeconds, 1);
            var pop = still ? 1 : p < 1 ? 0.6f + 0.4f * Ease(p) + 0.12f * MathF.Sin(p * MathF.PI) : 1;
            stage.Transform.LocalScale = new Vector3(pop, pop, 1);
        }
        var rise = still ? 170 : 60 + 110 * Ease(MathF.Min(t * 2, 1));
        var shown = MathF.Min(t * 5, 1) * MathF.Min((1 - t) * 4, 1);
        if (title.Alive())
        {
            title.Transform.LocalPosition = new Vector3(0, rise, 0);
            title.Color = title.Color.WithAlpha(shown);
        }
        if (titleShade.Alive())
        {
            titleShade.Transform.LocalPosition = new Vector3(4, rise - 6, 0);
            titleShade.Color = titleShade.Color.WithAlpha(0.95f * shown);
        }
        if (t >= 1) End();
    }

    private void End()
    {
        if (back.Alive()) Destroy(back);
        if (front.Alive()) Destroy(front);
        back = front = null;
        if (stage.Alive()) stage.Transform.LocalScale = Vector3.One;
    }

    public override void OnDestroy() => End();

    private static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);
}
