using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// One advert on screen: a canvas over everything else whose backdrop takes every pointer event, with the
/// game's house advert and a countdown. An interstitial counts down in the close button's place ("Close in 3")
/// and offers the button there when the count ends; a rewarded video can be closed at any time and grants its
/// reward when its countdown ends. Without the mouse: once the close button shows, the keys or the pad put a ring
/// on it, Enter, Space or the pad's A press it, and Esc or the pad's B close the advert as it would.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int SortingOrder = 30000;

    private static readonly Color Backdrop = new(0.05f, 0.04f, 0.04f, 0.92f);
    private static readonly Color PanelColor = new(0.48f, 0.16f, 0.11f);
    private static readonly Color Cream = new(1f, 0.94f, 0.8f);
    private static readonly Color Gold = new(0.98f, 0.78f, 0.3f);
    private static readonly Color CloseColor = new(0.15f, 0.13f, 0.12f, 0.95f);
    private static readonly Color WaitColor = new(0.15f, 0.13f, 0.12f, 0.55f);
    private static readonly Color WaitText = new(1f, 0.94f, 0.8f, 0.7f);
    private static readonly Vector2 ClosePlace = new(-170, -90);
    private static readonly Vector2 CloseSize = new(280, 110);
    private static readonly Color RingColor = new(1f, 0.85f, 0.2f, 1f);
    private const float RingWidth = 8;

    private AdService service = null!;
    private Text countdown = null!;
    private Text closeWait = null!;
    private AdTexts texts = AdTexts.English;
    private GameObject closeButton = null!;
    private GameObject closeRing = null!;
    private AsyncHandle<Sprite>? art;
    private bool autoPlay, impressed, finished;

    public AdKind Kind { get; private set; }
    public string UnitId { get; private set; } = "";
    /// <summary>Seconds the advert has been on screen.</summary>
    public float Elapsed { get; private set; }
    public bool Rewarded { get; private set; }
    /// <summary>Frame times do not add up to whole seconds exactly: the count and the button share this one tolerance.</summary>
    private const float Tolerance = 1e-4f;

    public bool CanClose => Kind == AdKind.Rewarded || Elapsed >= AdService.InterstitialCloseAfter - Tolerance;
    /// <summary>The countdown shown now: the interstitial's in the close button's place, the video's under its picture.</summary>
    public string CountdownText => Kind == AdKind.Interstitial ? closeWait.Content : countdown.Content;

    internal static AdOverlay Open(AdService service, string unitId, AdKind kind, bool autoPlay)
    {
        var texts = service.Texts;
        var root = new GameObject(service.Engine.World.ActiveOrDefaultScene, "AdOverlay", rectTransform: true);
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;

        Panel("AdBlocker", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Backdrop);
        var panel = Panel("AdPanel", root, Half, Half, Vector2.Zero, new Vector2(920, 1500), PanelColor);
        // wide enough for the longer words some languages use for "advert"
        Panel("AdBadge", panel, new Vector2(0, 1), new Vector2(0, 1), new Vector2(130, -60), new Vector2(200, 64), Gold);
        Label("AdBadgeText", panel, new Vector2(0, 1), new Vector2(130, -60), new Vector2(190, 64), texts.Badge, 40, PanelColor);
        Label("AdTitle", panel, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(860, 170), texts.Title, 130, Cream);
        var picture = Panel("AdPicture", panel, Half, Half, new Vector2(0, 60), new Vector2(520, 520), Color.Clear).GetComponent<Image>()!;
        picture.PreserveAspect = true;
        Label("AdTagline", panel, Half, new Vector2(0, -330), new Vector2(840, 150), texts.Tagline, 46, Cream);
        var countdown = Label("AdCountdown", panel, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(840, 90), "", 54, Gold);

        // where the close button will be, until it can be pressed: the two never show together
        var wait = Panel("AdCloseWait", root, Vector2.One, Vector2.One, ClosePlace, CloseSize, WaitColor);
        wait.GetComponent<Image>()!.RaycastTarget = false;
        var closeWait = Label("AdCloseWaitLabel", wait, Half, Vector2.Zero, CloseSize - new Vector2(16, 0), "", 40, WaitText);
        closeWait.RaycastTarget = false;
        // the focus ring of the keys and the pad: a frame round the close button, drawn under it
        var ring = Panel("AdCloseRing", root, Vector2.One, Vector2.One, ClosePlace, CloseSize + new Vector2(2 * RingWidth, 2 * RingWidth), RingColor);
        ring.GetComponent<Image>()!.RaycastTarget = false;
        var close = Panel("AdClose", root, Vector2.One, Vector2.One, ClosePlace, CloseSize, CloseColor);
        Label("AdCloseLabel", close, Half, Vector2.Zero, CloseSize - new Vector2(16, 0), texts.Close, 48, Cream).RaycastTarget = false;

        var ad = root.AddComponent<AdOverlay>();
        ad.service = service;
        ad.UnitId = unitId;
        ad.Kind = kind;
        ad.autoPlay = autoPlay;
        ad.countdown = countdown;
        ad.closeWait = closeWait;
        ad.texts = texts;
        ad.closeButton = close;
        ad.closeRing = ring;
        close.AddComponent<Button>().OnClick.AddListener(ad.Close);
        close.SetActive(ad.CanClose);
        ad.Refresh();
        ad.LoadArt(picture);
        return ad;
    }

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private static GameObject Panel(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var obj = Child(name, parent, anchorMin, anchorMax, position, size);
        obj.AddComponent<Image>().Color = color;
        return obj;
    }

    private static Text Label(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Child(name, parent, anchor, anchor, position, size).AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Alignment = TextAlign.MiddleCenter;
        label.Color = color;
        // translations run longer or shorter than the English: a long one shrinks rather than spills
        label.BestFit = true;
        label.BestFitMinSize = fontSize / 2;
        return label;
    }

    private static GameObject Child(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(parent.Scene, name, rectTransform: true);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = obj.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    private void LoadArt(Image picture)
    {
        if (Engine.Services.Find<AssetCatalogue>() is not { } catalogue || string.IsNullOrEmpty(service.HouseArt)) return;
        art = catalogue.LoadAssetAsync<Sprite>(service.HouseArt);
        art.Completed += done =>
        {
            if (done.Status == AsyncStatus.Succeeded && picture.Alive())
            {
                picture.Sprite = done.Result;
                picture.Color = Color.White;
            }
        };
    }

    public override void Update()
    {
        if (finished) return;
        Impress();
        Elapsed += Engine.Time.UnscaledDeltaTime;
        if (Kind == AdKind.Rewarded && !Rewarded && Elapsed >= AdService.RewardedSeconds - Tolerance)
        {
            Rewarded = true;
            service.ReportReward(this);
        }
        Refresh();
        var ended = Kind == AdKind.Rewarded ? Rewarded : CanClose;
        if ((autoPlay && ended) || BackedOut() || KeyPressedClose()) Close();
    }

    private bool BackedOut() => Engine.Input.WasKeyPressed("Escape") || Engine.Input.Pad.Pressed("B");

    /// <summary>Enter, Space or the pad's A on the close button, which must have been on screen before the press.</summary>
    private bool KeyPressedClose() =>
        (Engine.Input.WasKeyPressed("Enter") || Engine.Input.WasKeyPressed("Space") || Engine.Input.Pad.Pressed("A")) &&
        closeButton.GetComponent<Button>() is { ShownBeforeThisFrame: true };

    /// <summary>What the close button does; refused while an interstitial cannot be closed yet.</summary>
    public void Close()
    {
        if (finished || !CanClose) return;
        finished = true;
        Impress();
        service.ReportClosed(this);
        Destroy(GameObject);
    }

    private void Impress()
    {
        if (impressed) return;
        impressed = true;
        service.ReportImpression(this);
    }

    private void Refresh()
    {
        if (Kind == AdKind.Interstitial)
        {
            var left = AdService.InterstitialCloseAfter - Elapsed;
            closeWait.Content = CanClose ? "" : AdTexts.Count(texts.CloseIn, Math.Ceiling(left - Tolerance));
        }
        else
        {
            var left = AdService.RewardedSeconds - Elapsed;
            countdown.Content = Rewarded ? texts.RewardGranted : AdTexts.Count(texts.RewardIn, Math.Ceiling(left - Tolerance));
        }
        if (closeButton.ActiveSelf != CanClose) closeButton.SetActive(CanClose);
        // the ring shows where the keys or the pad act, while they are what the player holds
        var ringed = CanClose && Engine.Input.LastDevice != InputDevice.Pointer;
        if (closeRing.ActiveSelf != ringed) closeRing.SetActive(ringed);
        var waiting = !CanClose;
        if (closeWait.Transform.Parent is { } wait && wait.GameObject.ActiveSelf != waiting) wait.GameObject.SetActive(waiting);
    }

    public override void OnDestroy()
    {
        // gone without closing (its scene went, or the engine is shutting down): no events, the unit reloads
        if (!finished)
        {
            finished = true;
            service.Abandoned(this);
        }
        if (art is not null) Engine.Services.Find<AssetCatalogue>()?.Release(art);
    }
}
