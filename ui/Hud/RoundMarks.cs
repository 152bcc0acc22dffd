using System.Globalization;
using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;

/// <summary>
/// The rhythm of rounds on the HUD: "Round N" for a moment as a round begins, a small group marker ("1/3") while
/// it is played, and after its last break a short banner with the coins the round earned and how far the player
/// is from the next locked skin. It only watches the level's counters, draws over the table and takes no input:
/// the next round's bowls can be thrown while the banner is still up.
/// </summary>
public sealed class RoundMarks : Behaviour
{
    public const float TitleTime = 1.1f;
    public const float BannerTime = 1.2f;
    private const int MoneySkin = 1;
    private static readonly Color Gold = new(1f, 0.86f, 0.42f, 1f);
    private static readonly Color Cream = new(1f, 0.96f, 0.85f, 1f);
    private static readonly Color Shade = new(0.14f, 0.06f, 0.02f, 1f);

    private Gamepanel? hud;
    private GameObject? marker, title, banner;
    private Text? groupTxt, titleTxt, titleShade, doneTxt, coinsTxt, nextTxt;
    private Image? nextCoin, nextAdvert;
    private readonly List<Graphic> titleParts = new(), bannerParts = new();
    private int round;
    private int moneyAtStart;
    private bool wasFresh, wasOver, roundOn, titleWaiting;
    private float titleAge = float.PositiveInfinity, bannerAge = float.PositiveInfinity;
    private int groupShown = -1;

    /// <summary>Rounds begun since the level was opened.</summary>
    public int Round => round;
    /// <summary>The group marker as drawn, or null when there is no round on the table.</summary>
    public string? Group => marker.Alive() && marker.ActiveSelf ? groupTxt?.Content : null;
    /// <summary>The round's title while it shows, else null.</summary>
    public string? Title => title.Alive() && title.ActiveSelf ? titleTxt?.Content : null;
    /// <summary>The end-of-round banner's lines while it shows, else null.</summary>
    public string? Banner => banner.Alive() && banner.ActiveSelf ? $"{doneTxt?.Content} | {coinsTxt?.Content} | {nextTxt?.Content}" : null;

    /// <summary>The round's title and end banner, drawn over what is put on the HUD before them.</summary>
    public Transform? FirstPlate => title.Alive() ? title.Transform : null;

    public static RoundMarks Attach(Gamepanel hud)
    {
        var marks = hud.GameObject.GetComponent<RoundMarks>() ?? hud.GameObject.AddComponent<RoundMarks>();
        marks.hud = hud;
        marks.Build();
        return marks;
    }

    private void Build()
    {
        if (marker.Alive()) return;
        var root = Transform;
        marker = Plate(root, "groupMark", new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(170, 76));
        groupTxt = Label(marker.Transform, "groupTxt", Vector2.Zero, new Vector2(160, 70), 46, Cream);
        marker.SetActive(false);

        title = Node(root, "roundTitle", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(900, 150));
        titleShade = Label(title.Transform, "shade", new Vector2(4, -6), new Vector2(900, 150), 104, Shade);
        titleTxt = Label(title.Transform, "titleTxt", Vector2.Zero, new Vector2(900, 150), 104, Gold);
        title.SetActive(false);

        banner = Plate(root, "roundBanner", new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(940, 250));
        doneTxt = Label(banner.Transform, "doneTxt", new Vector2(0, 72), new Vector2(880, 80), 62, Gold);
        Picture(banner.Transform, "coinIcon", new Vector2(-50, 0), 64, AtlasConst.TextureName.Coin);
        coinsTxt = Label(banner.Transform, "coinsTxt", new Vector2(95, 0), new Vector2(200, 72), 60, Gold);
        coinsTxt.Alignment = TextAlign.MiddleLeft;
        nextCoin = Picture(banner.Transform, "nextCoin", new Vector2(-405, -72), 52, AtlasConst.TextureName.Coin);
        nextAdvert = Picture(banner.Transform, "nextAdvert", new Vector2(-405, -72), 52, AtlasConst.TextureName.Advert);
        nextTxt = Label(banner.Transform, "nextTxt", new Vector2(30, -72), new Vector2(780, 64), 44, Cream);
        banner.SetActive(false);
        title.GetComponentsInChildren(titleParts);
        banner.GetComponentsInChildren(bannerParts);
    }

    public override void LateUpdate()
    {
        var level = hud.Alive() ? hud.Level : null;
        if (level is null)
        {
            if (marker.Alive() && marker.ActiveSelf) marker.SetActive(false);
            return;
        }
        var bowls = GameBowl.BowlCount;
        var thrown = GameBowl.ThrowCount;
        var fresh = level.ResetCount == 1 && thrown == 0 && bowls > 0;
        if (fresh && !wasFresh) Begin();
        wasFresh = fresh;
        var over = roundOn && bowls > 0 && thrown >= bowls && level.ResetCount >= Game.GowlGroup;
        if (over && !wasOver) End();
        wasOver = over;
        ShowGroup(round > 0 ? level.ResetCount : -1);
        Animate();
    }

    private void Begin()
    {
        round++;
        roundOn = true;
        moneyAtStart = GameTools.PlayerMoney;
        // the last round's banner has its say first
        titleWaiting = true;
        if (!(bannerAge < BannerTime)) ShowTitle();
    }

    /// <summary>The end of the round on the table as it stands: also how tests and the language tour see the banner.</summary>
    internal void End()
    {
        roundOn = false;
        var number = round;
        // in the language shown, and in the one the player picks while the banner is up
        ScreenTools.SetText(doneTxt, () => Format(TextRow.RoundDone, number));
        if (coinsTxt.Alive()) coinsTxt.Content = "+" + (GameTools.PlayerMoney - moneyAtStart).ToString(CultureInfo.InvariantCulture);
        NextSkin();
        bannerAge = 0;
        if (banner.Alive()) banner.SetActive(true);
        if (title.Alive()) title.SetActive(false);
        titleAge = float.PositiveInfinity;
    }

    /// <summary>How far the player is from the first skin still locked, in coins or in adverts watched.</summary>
    private void NextSkin()
    {
        for (var i = 0; i < Skin.CountEntities; i++)
        {
            var skin = Skin.GetEntity(i);
            if ((SkinState)skin.f_state != SkinState.None) continue;
            var money = skin.f_type == MoneySkin;
            var have = money ? GameTools.PlayerMoney : Player.GetEntity(0).f_advnum;
            var (got, price) = (have.ToString(CultureInfo.InvariantCulture), skin.f_get.ToString(CultureInfo.InvariantCulture));
            ScreenTools.SetText(nextTxt, () => string.Format(CultureInfo.InvariantCulture, ScreenTools.Row(TextRow.RoundNextSkin), got, price, skin.f_skinname));
            ShowIcons(money, !money);
            return;
        }
        ScreenTools.SetRow(nextTxt, TextRow.RoundAllSkins);
        ShowIcons(false, false);
    }

    private void ShowIcons(bool coin, bool advert)
    {
        if (nextCoin.Alive()) nextCoin.GameObject.SetActive(coin);
        if (nextAdvert.Alive()) nextAdvert.GameObject.SetActive(advert);
    }

    private void ShowTitle()
    {
        titleWaiting = false;
        var number = round;
        ScreenTools.SetText(titleTxt, () => Format(TextRow.RoundStart, number));
        ScreenTools.SetText(titleShade, () => Format(TextRow.RoundStart, number));
        titleAge = 0;
        if (title.Alive()) title.SetActive(true);
    }

    private void ShowGroup(int group)
    {
        if (!marker.Alive() || group == groupShown) return;
        groupShown = group;
        marker.SetActive(group > 0);
        if (group <= 0 || !groupTxt.Alive()) return;
        groupTxt.Content = group.ToString(CultureInfo.InvariantCulture) + "/" + Game.GowlGroup.ToString(CultureInfo.InvariantCulture);
        CounterPulse.Kick(marker.Transform);
    }

    private void Animate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (bannerAge < BannerTime)
        {
            bannerAge += dt;
            Fade(banner, bannerParts, bannerAge, BannerTime);
            if (bannerAge >= BannerTime)
            {
                if (banner.Alive()) banner.SetActive(false);
                if (titleWaiting) ShowTitle();
            }
        }
        if (titleAge < TitleTime)
        {
            titleAge += dt;
            Fade(title, titleParts, titleAge, TitleTime);
            if (titleAge >= TitleTime && title.Alive()) title.SetActive(false);
        }
    }

    /// <summary>In quickly, still, out over the last quarter; a small swell on the way in unless motion is reduced.</summary>
    private static void Fade(GameObject? obj, List<Graphic> parts, float age, float length)
    {
        if (!obj.Alive()) return;
        var alpha = Math.Clamp(MathF.Min(age / 0.12f, (length - age) / (length * 0.25f)), 0, 1);
        var grow = ReducedMotion.IsOn ? 1 : 0.85f + 0.15f * MathF.Min(age / 0.15f, 1) + 0.05f * MathF.Sin(MathF.PI * MathF.Min(age / 0.3f, 1));
        obj.Transform.LocalScale = new Vector3(grow, grow, 1);
        foreach (var g in parts)
            if (g.Alive()) g.Color = g.Color.WithAlpha(alpha);
    }

    private static string Format(int row, int number) =>
        string.Format(CultureInfo.InvariantCulture, ScreenTools.Row(row), number.ToString(CultureInfo.InvariantCulture));

    private static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var obj = new GameObject(name, rectTransform: true);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return obj;
    }

    /// <summary>A dark rounded plate to write on, like the HUD's counters.</summary>
    private static GameObject Plate(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var obj = Node(parent, name, anchor, at, size);
        var back = Node(obj.Transform, "plate", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = back.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        image.Enabled = false;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_UI, AtlasConst.TextureName.Plate, sp =>
        {
            if (!image.Alive()) return;
            image.Sprite = sp;
            image.Enabled = true;
        }, false);
        return obj;
    }

    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Color colour)
    {
        var obj = Node(parent, name, new Vector2(0.5f, 0.5f), at, size);
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.BestFit = true;
        text.BestFitMinSize = fontSize * 0.5f;
        text.Wrap = false;
        text.Alignment = TextAlign.MiddleCenter;
        text.Color = colour;
        text.RaycastTarget = false;
        return text;
    }

    private static Image Picture(Transform parent, string name, Vector2 at, float size, string sprite)
    {
        var obj = Node(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Enabled = false;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_UI, sprite, sp =>
        {
            if (!image.Alive()) return;
            image.Sprite = sp;
            image.Enabled = true;
        }, false);
        return image;
    }
}
