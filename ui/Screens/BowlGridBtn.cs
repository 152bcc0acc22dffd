using System.Globalization;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// One skin of the main screen's grid: its icon, its unlock progress or in-use label, and a frame that marks
/// the skin in use. A press selects an owned skin, or unlocks a locked one with money or watched adverts.
/// </summary>
public class BowlGridBtn : Behaviour
{
    [ContentField] public Button? gridBtn;
    [ContentField] public Text? useTxt;
    [ContentField] public Text? curTxt;
    [ContentField] public Text? maxTxt;
    [ContentField] public Image? btnPic;
    [ContentField] public Image? skinPic;
    [ContentField] public Image? moneyPic;
    /// <summary>The price alone, shown instead of the progress once the money is there.</summary>
    [ContentField] public Text? priceTxt;
    [ContentField] public Image? Lock;
    private SkinState state;
    private Skin? skin;
    private MainPanel? parent;
    private readonly AdReward skinReward = new();

    private const int MoneySkin = 1;
    private const int FreeSkin = 0;

    public MainPanel Parent { set => parent = value; }
    public SkinState State => state;
    /// <summary>The skin this button shows; none until <see cref="Init"/> binds one.</summary>
    public Skin? BoundSkin => skin;
    /// <summary>A locked money skin the player has the coins for: a press buys it.</summary>
    public bool Affordable { get; private set; }

    public override void Start()
    {
        if (gridBtn.Alive()) gridBtn.OnClick.AddListener(OnClickBtn);
    }

    public void Init(int skinId)
    {
        if (skinId < 0 || skinId >= Skin.CountEntities) return;
        skin = Skin.GetEntity(skinId);
        state = (SkinState)skin.f_state;
        skin.Loadf_skinAsync(sprite =>
        {
            if (skinPic.Alive()) skinPic.Sprite = sprite;
        });
        ChangeState();
    }

    public void Refresh() => ChangeState();

    public void ChangeBtn(SkinState _state)
    {
        if (skin is null || skin.f_state == (int)SkinState.None) return;
        skin.f_state = (int)_state;
        state = _state;
        ChangeState();
    }

    private void ChangeState()
    {
        if (skin is null) return;
        var stored = (SkinState)skin.f_state;
        if (skin.f_type != FreeSkin)
        {
            if (stored == SkinState.None)
            {
                HeidTxt(false, true);
                if (maxTxt.Alive()) maxTxt.Content = "/" + skin.f_get;
                if (curTxt.Alive()) curTxt.Content = (skin.f_type == MoneySkin ? GameTools.PlayerMoney : Player.GetEntity(0).f_advnum).ToString(CultureInfo.InvariantCulture);
                ShowAffordable(skin.f_type == MoneySkin && GameTools.PlayerMoney >= skin.f_get);
            }
            else if (stored != SkinState.Use) HeidTxt(false, false);
            else ShowInUse();
        }
        else
        {
            SetActive(useTxt, true);
            if (stored != SkinState.Use) SetActive(useTxt, false);
            else ShowInUse();
        }
        ChangeBtnPic();
    }

    private void ShowInUse()
    {
        if (skin is null) return;
        if (skin.f_type != FreeSkin) HeidTxt(true, false);
        ScreenTools.SetRow(useTxt, TextRow.SkinInUse);
        parent?.SetSkinPic(skin.Index);
    }

    private void HeidTxt(bool isUse, bool isNone)
    {
        SetActive(useTxt, isUse);
        SetActive(curTxt, isNone);
        SetActive(maxTxt, isNone);
        SetActive(moneyPic, isNone);
        if (!isNone) ShowAffordable(false);
    }

    /// <summary>
    /// With the coins there, the tile drops its padlock and its "have/need" for the price alone, and glows
    /// gently, so it reads as something to buy now.
    /// </summary>
    private void ShowAffordable(bool affordable)
    {
        Affordable = affordable;
        SetActive(Lock, !affordable);
        SetActive(priceTxt, affordable);
        if (affordable)
        {
            SetActive(curTxt, false);
            SetActive(maxTxt, false);
            if (priceTxt.Alive()) priceTxt.Content = skin!.f_get.ToString(CultureInfo.InvariantCulture);
        }
        var pulse = GameObject.GetComponent<AffordablePulse>();
        if (affordable && pulse is null) pulse = GameObject.AddComponent<AffordablePulse>();
        pulse?.Set(affordable, priceTxt);
    }

    private static void SetActive(Component? c, bool active)
    {
        if (c.Alive()) c.GameObject.SetActive(active);
    }

    private void ChangeBtnPic()
    {
        var picture = state == SkinState.Use ? AtlasConst.TextureName.BtnUsePic : AtlasConst.TextureName.BtnPic;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Main, picture, sprite =>
        {
            if (btnPic.Alive()) btnPic.Sprite = sprite;
        }, false);
    }

    public void OnClickBtn()
    {
        ScreenTools.Click();
        if (skin is null) return;
        // what the last press on the grid was told is stale now
        ScreenTools.DismissHint(TextRow.MoneyShort, TextRow.NoAdvertReady);
        switch (state)
        {
            case SkinState.UnUse:
                SetState(SkinState.Use);
                break;
            case SkinState.Use:
                // the skin in use, shown again over a locked one's preview
                parent?.SetSkinPic(skin.Index);
                return;
            case SkinState.None:
                if (skin.f_type == MoneySkin)
                {
                    if (GameTools.PlayerMoney < skin.f_get)
                    {
                        ScreenTools.Hint(TextRow.MoneyShort);
                        parent?.PreviewLocked(skin.Index);
                        return;
                    }
                    GameTools.PlayerMoney -= skin.f_get;
                    parent?.ChangeUI(true, false);
                }
                else
                {
                    if (Player.GetEntity(0).f_advnum < skin.f_get)
                    {
                        skinReward.Forget();
                        if (AdsManager.Instance.ShowRewardAds("", OnAdFinish, null, OnAdStart, OnAdClose)) return;
                        ScreenTools.Hint(TextRow.NoAdvertReady);
                        return;
                    }
                }
                SetState(SkinState.Use);
                ChangeBtnPic();
                // the skin's own row names it, whatever kind of unlock it took
                SingleBase<AnalyticsManager>.Instance.GetNewSkin(skin.Index);
                break;
        }
        Select();
    }

    private void SetState(SkinState value)
    {
        skin!.f_state = (int)value;
        state = value;
    }

    private void Select()
    {
        Player.GetEntity(0).f_skinindex = skin!.Index;
        parent?.UseSkin(skin.Index);
        ChangeState();
    }

    public void OnAdStart()
    {
        SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Reward, "getskin");
        AudioManager.Instance?.StopActiveMusic();
    }

    public void OnAdFinish()
    {
        skinReward.Earn();
        SingleBase<AnalyticsManager>.Instance.WatchFinishAds(Adtype.Reward, "getskin");
    }

    public void OnAdClose()
    {
        if (skin is not null && skinReward.TryCollect())
        {
            var player = Player.GetEntity(0);
            player.f_advnum = GameTools.Plus(player.f_advnum, 1);
            if (player.f_advnum >= skin.f_get)
            {
                SetState(SkinState.Use);
                ChangeBtnPic();
                SingleBase<AnalyticsManager>.Instance.GetNewSkin(skin.Index);
                Select();
            }
            // the tile shows the new count as the advert closes, not only when the screen is next entered
            else ChangeState();
        }
        AudioManager.Instance?.ReplayActiveMusic();
    }
}
