using System.Globalization;
using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Scenes;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// The home screen: money and vitality, the skin in use and the skin grid, and the buttons that start a
/// game, refill vitality by a rewarded advert, open the history text and re-open the privacy notice.
/// Being created applies the once-a-day vitality refill.
/// </summary>
public class MainPanel : Behaviour
{
    [ContentField] public Button? StartgameBtn;
    [ContentField] public Button? HistoryBtn;
    [ContentField] public Button? priBtn;
    [ContentField] public Button? vitBtn;
    [ContentField] public Button? SettingsBtn;
    [ContentField] public Button? QuitBtn;
    [ContentField] public Text? moneyTxt;
    [ContentField] public Text? vitTxt;
    [ContentField] public Text? skinTxt;
    [ContentField] public Text? historyTxt;
    [ContentField] public Text? startGameTxt;
    [ContentField] public Image? skinPic;
    [ContentField] public List<BowlGridBtn>? bowlGridBtns;
    [ContentField] public NotchScreen? nScreen;
    [ContentField] public EnergyNote? vitNote;
    [ContentField] public SkinPreview? skinPreview;
    [ContentField] public RectTransform? notesPlace;
    private readonly AdReward vitReward = new();
    private bool enableAnimation;
    private bool refilledNow;
    private int pictureRequest;
    private static readonly Color LockedTint = new(0.72f, 0.7f, 0.7f, 1f);
    private GameObject? gameBkg;

    private const float CounterRollSeconds = 0.6f;

    public IReadOnlyList<BowlGridBtn> GridButtons => bowlGridBtns ?? [];

    /// <summary>
    /// Where a short note goes while this screen is the one played on: over the big bowl's picture, clear of every
    /// button and label. Null while a panel with buttons of its own lies over the screen.
    /// </summary>
    internal RectTransform? NotesPlace
    {
        get
        {
            if (!IsActiveAndEnabled || !notesPlace.Alive()) return null;
            foreach (var (name, panel) in UIManager.Instance.mAllUIs)
                if (name != PanelName.MainPanel && panel.Alive() && panel.ActiveInHierarchy && panel.GetComponentInChildren<Button>() is not null)
                    return null;
            return notesPlace;
        }
    }

    public override void Awake()
    {
        if (nScreen.Alive()) nScreen.Canvas = Transform.Parent?.GameObject.GetComponent<Canvas>();
        if (GameTools.IsOneDay())
        {
            // straight into the record, so the remembered old vitality stays as it was
            Player.GetEntity(0).f_vit = Vitality.GetEntity(0).f_initial;
            // the refill reaches the disk before the new date does: a crash between the two repeats it, never loses it
            SaveLoad.Save();
            GameTools.SetTime();
            SingleBase<AnalyticsManager>.Instance.VitConsume(0, true);
            refilledNow = true;
        }
    }

    public override void Start()
    {
        enableAnimation = false;
        if (StartgameBtn.Alive()) StartgameBtn.OnClick.AddListener(OnStartGameBtn);
        if (HistoryBtn.Alive()) HistoryBtn.OnClick.AddListener(OnHistoryBtn);
        if (vitBtn.Alive()) vitBtn.OnClick.AddListener(OnVitBtn);
        if (priBtn.Alive()) priBtn.OnClick.AddListener(OnPriBtn);
        if (SettingsBtn.Alive()) SettingsBtn.OnClick.AddListener(OnSettingsBtn);
        if (QuitBtn.Alive()) QuitBtn.OnClick.AddListener(OnQuitBtn);
        if (bowlGridBtns is not null)
            for (var i = 0; i < bowlGridBtns.Count; i++)
            {
                bowlGridBtns[i].Parent = this;
                bowlGridBtns[i].Init(i);
            }
        if (bowlGridBtns is not null)
            foreach (var button in bowlGridBtns) UnlockReveal.Watch(button, skinPic);
        if (StartgameBtn.Alive()) Breathe.Start(StartgameBtn);
        ScreenTools.SetRow(historyTxt, TextRow.HistoryButton);
        ScreenTools.SetRow(startGameTxt, TextRow.StartButton);
        if (vitTxt.Alive()) CounterTally.Attach(vitTxt, () => GameTools.PlayerVit, followsVitality: true);
        ChangeUI(false, false);
        if (refilledNow && vitNote.Alive()) vitNote.ShowRefilled();
        LoadBackground();
        if (AnalyticsManager.IsAgreePrivacyInfo == 1) HidePriBtn();
        if (SaveLoad.TakeBlockedNotice()) ScreenTools.Hint(TextRow.SavingOff, isKill: true);
    }

    private void LoadBackground()
    {
        var catalogue = AssetCatalogue.Current;
        catalogue.InstantiateAsync(AssetConst.AssetName.MainBkg, Vector3.Zero, 0, MainScene.ObjParent).Completed += done =>
        {
            if (done.Status != AsyncStatus.Succeeded || done.Result is not { } background) return;
            if (IsDestroyed)
            {
                catalogue.ReleaseInstance(background);
                return;
            }
            gameBkg = background;
            gameBkg.Transform.SetParent(MainScene.ObjParent);
        };
    }

    public override void OnDestroy()
    {
        var ui = UIManager.Instance;
        ui.DeletUI(PanelName.MainPanel, GameObject);
        if (gameBkg.Alive()) AssetCatalogue.Current.ReleaseInstance(gameBkg);
    }

    public void ChangeUI(bool isplay, bool isvit)
    {
        if (!isplay || !enableAnimation)
        {
            if (moneyTxt.Alive()) moneyTxt.Content = GameTools.PlayerMoney.ToString(CultureInfo.InvariantCulture);
            // an advert's gain flies into the vitality counter before it is counted in
            CounterTally.Show(vitTxt, GameTools.PlayerVit);
        }
        else if (isvit)
        {
            if (vitTxt.Alive()) GameTools.PlayTxtAnimation(vitTxt, GameTools.OldVit, GameTools.PlayerVit, CounterRollSeconds);
        }
        else if (moneyTxt.Alive()) GameTools.PlayTxtAnimation(moneyTxt, GameTools.OldMoney, GameTools.PlayerMoney, CounterRollSeconds);
        if (bowlGridBtns is null) return;
        foreach (var button in bowlGridBtns) button.Refresh();
    }

    public void SetSkinPic(int id)
    {
        if (skinPreview.Alive()) skinPreview.Forget();
        ShowSkinPicture(id, locked: false);
    }

    /// <summary>
    /// A locked skin pressed without the coins for it: the big picture shows it, padlocked, with its price,
    /// for as long as the hint says why; then the skin in use comes back. Nothing is bought.
    /// </summary>
    public void PreviewLocked(int id)
    {
        if (!skinPreview.Alive() || PictureOf(id) is null) return;
        skinPreview.Show(this, id);
        ShowSkinPicture(id, locked: true);
    }

    private static string? PictureOf(int id) => id switch
    {
        0 => AtlasConst.TextureName.Tuwan,
        1 => AtlasConst.TextureName.Hongwan,
        2 => AtlasConst.TextureName.Jingwan,
        _ => null,
    };

    private void ShowSkinPicture(int id, bool locked)
    {
        if (PictureOf(id) is not { } picture) return;
        // pictures arrive later than they are asked for: only the last one asked for is shown
        var request = ++pictureRequest;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Main, picture, sprite =>
        {
            if (request != pictureRequest) return;
            if (skinPic.Alive())
            {
                skinPic.Sprite = sprite;
                skinPic.Color = locked ? LockedTint : Color.White;
            }
            ScreenTools.SetText(skinTxt, () => Skin.GetEntity(id).f_skinname);
        }, false);
    }

    public void UseSkin(int id)
    {
        if (bowlGridBtns is null) return;
        for (var i = 0; i < bowlGridBtns.Count; i++)
            if (i != id) bowlGridBtns[i].ChangeBtn(SkinState.UnUse);
    }

    public void StartGame() => ScreenTools.LoadScene(SceneName.LevelScene, this);

    public void HidePriBtn()
    {
        if (priBtn.Alive()) priBtn.GameObject.SetActive(false);
    }

    /// <summary>Consent withdrawn on the settings panel: the notice can be reached again.</summary>
    public void ShowPriBtn()
    {
        if (priBtn.Alive()) priBtn.GameObject.SetActive(true);
    }

    private void OnStartGameBtn()
    {
        if (Player.GetEntity(0).f_vit < Vitality.GetEntity(0).f_number)
            UIManager.Instance.AsyLoadUI(PanelName.VitAdvPanel, null, null, null);
        else if (AdsHelper.IsInsertAdReady())
        {
            AdsManager.Instance.ShowInterstitial("", () => AudioManager.Instance?.StopActiveMusic(), StartGame);
            SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Insert, "");
        }
        else StartGame();
        ScreenTools.Click();
    }

    private void OnHistoryBtn()
    {
        UIManager.Instance.AsyLoadUI(PanelName.HistoryPanel, null, null, null);
        ScreenTools.Click();
    }

    private void OnSettingsBtn()
    {
        ScreenTools.Click();
        SettingsPanel.Open();
    }

    private void OnQuitBtn()
    {
        ScreenTools.Click();
        QuitPanel.Open();
    }

    private void OnPriBtn()
    {
        if (ProjectScene.PIP.Alive()) ProjectScene.PIP.GameObject.SetActive(true);
    }

    private void OnVitBtn()
    {
        vitReward.Forget();
        ScreenTools.Click();
        if (GameTools.PlayerVit < Vitality.GetEntity(0).f_initial)
        {
            if (AdsManager.Instance.ShowRewardAds("", OnFinishAD, null, OnStartAD, OnCloseAD)) return;
            ScreenTools.Hint(TextRow.NoAdvertReady);
        }
        else ScreenTools.Hint(TextRow.VitalityFull);
    }

    public void OnStartAD()
    {
        SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Reward, "add_vit");
        AudioManager.Instance?.StopActiveMusic();
    }

    public void OnFinishAD() => vitReward.Earn();

    public void OnCloseAD()
    {
        if (vitReward.TryCollect())
        {
            UIManager.Instance.HideUI(PanelName.VitAdvPanel);
            GameTools.AddAdvertVit();
            ChangeUI(true, true);
            SingleBase<AnalyticsManager>.Instance.WatchFinishAds(Adtype.Reward, "add_vit");
        }
        AudioManager.Instance?.ReplayActiveMusic();
    }
}
