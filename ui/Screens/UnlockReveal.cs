using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// The moment a skin becomes the player's: a glow swells behind its tile, rays burst out of it and the skin's
/// name rises over it. It only watches the tile (a locked skin that is locked no more) and draws over it; the
/// tile changes its own label at once, as it always did.
/// </summary>
public sealed class UnlockReveal : Behaviour
{
    private const float Length = 1.4f;

    private BowlGridBtn? tile;
    private bool wasLocked;
    private GameObject? overlay;
    private Image? glow, burst;
    private Text? title, titleShade;
    private float age;

    /// <summary>Starts watching a tile of the grid; what it shows now is taken as it is, with no reveal.</summary>
    public static void Watch(BowlGridBtn tile)
    {
        var reveal = tile.GameObject.GetComponent<UnlockReveal>() ?? tile.GameObject.AddComponent<UnlockReveal>();
        reveal.tile = tile;
        reveal.wasLocked = Locked(tile);
    }

    private static bool Locked(BowlGridBtn tile) => tile.BoundSkin is { } skin && (SkinState)skin.f_state == SkinState.None;

    public override void LateUpdate()
    {
        if (!tile.Alive()) return;
        var locked = Locked(tile);
        if (wasLocked && !locked) Play();
        wasLocked = locked;
        if (overlay.Alive()) Animate();
    }

    /// <summary>Also the way tests and screenshots see a reveal without buying anything.</summary>
    internal void Play()
    {
        if (overlay.Alive()) Destroy(overlay);
        // over the whole grid, so the rays are not cut by the neighbouring tiles
        var host = tile!.Transform.Parent?.Parent ?? tile.Transform.Parent;
        if (host is null) return;
        overlay = new GameObject("reveal", rectTransform: true);
        overlay.Transform.SetParent(host, worldPositionStays: false);
        overlay.RectTransform!.SetSize(new Vector2(250, 250));
        overlay.Transform.Position = tile.Transform.Position;
        glow = Picture("glow", AtlasConst.TextureName.FxGlow, 420);
        burst = Picture("burst", AtlasConst.TextureName.FxBurst, 460);
        // a dark copy just below and behind keeps the name legible over the glow
        titleShade = Title("shade", new Color(0.16f, 0.06f, 0.02f, 0));
        title = Title("name", new Color(1f, 0.95f, 0.75f, 0));
        age = 0;
    }

    private Text Title(string name, Color colour)
    {
        var obj = new GameObject(name, rectTransform: true);
        obj.Transform.SetParent(overlay!.Transform, worldPositionStays: false);
        obj.RectTransform!.SetSize(new Vector2(420, 70));
        var text = obj.AddComponent<Text>();
        text.Content = tile!.BoundSkin?.f_skinname ?? "";
        text.FontSize = 50;
        text.BestFit = true;
        text.BestFitMinSize = 24;
        text.Wrap = false;
        text.Alignment = TextAlign.MiddleCenter;
        text.RaycastTarget = false;
        text.Color = colour;
        return text;
    }

    private Image Picture(string name, string sprite, float size)
    {
        var obj = new GameObject(name, rectTransform: true);
        obj.Transform.SetParent(overlay!.Transform, worldPositionStays: false);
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
        if (glow.Alive())
        {
            glow.Enabled = glow.Sprite is not null;
            var s = 0.6f + 0.7f * Ease(MathF.Min(t * 3, 1));
            glow.Transform.LocalScale = new Vector3(s, s, 1);
            glow.Color = new Color(1, 1, 1, MathF.Min(t * 6, 1) * (1 - t));
        }
        if (burst.Alive())
        {
            burst.Enabled = burst.Sprite is not null;
            var s = 0.3f + 1.2f * Ease(MathF.Min(t * 2, 1));
            burst.Transform.LocalScale = new Vector3(s, s, 1);
            burst.Transform.LocalRotation = 40 * age;
            burst.Color = new Color(1, 1, 1, MathF.Max(0, 1 - t * 1.6f));
        }
        var rise = 40 + 95 * Ease(MathF.Min(t * 2, 1));
        var shown = MathF.Min(t * 5, 1) * MathF.Min((1 - t) * 4, 1);
        if (title.Alive())
        {
            title.Transform.LocalPosition = new Vector3(0, rise, 0);
            title.Color = title.Color.WithAlpha(shown);
        }
        if (titleShade.Alive())
        {
            titleShade.Transform.LocalPosition = new Vector3(3, rise - 4, 0);
            titleShade.Color = titleShade.Color.WithAlpha(0.85f * shown);
        }
        if (t >= 1)
        {
            Destroy(overlay!);
            overlay = null;
        }
    }

    private static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);
}
