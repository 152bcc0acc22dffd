/*
 * Buttons wired in Start lead either straight back through ReturnLastPanel or into a rewarded
 * advert. The advert reports through callbacks: OnFinishAD only records the reward in vitReward,
 * and OnCloseAD collects it and pays out. Closing without a reward to collect takes the same way
 * back as the return button.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// Shown whenever a game cannot start for lack of vitality: a rewarded advert refills it, or the player goes
/// back to the screen that opened the panel.
/// </summary>
public class VitAdvPanel : Behaviour
{
    [ContentField] public Button? returnBtn;
    [ContentField] public Text? returnTxt;
    [ContentField] public Button? AdvBtn;
    [ContentField] public Text? AdvTxt;
    [ContentField] public Text? hintTxt;
    private readonly AdReward vitReward = new();

    public override void Start()
    {
        if (returnBtn.Alive()) returnBtn.OnClick.AddListener(OnRrturnBtn);
        if (AdvBtn.Alive()) AdvBtn.OnClick.AddListener(OnAdvBtn);
        ScreenTools.SetRow(hintTxt, TextRow.VitAdvHint);
        ScreenTools.SetRow(AdvTxt, TextRow.VitAdvAdvert);
        ScreenTools.SetRow(returnTxt, TextRow.VitAdvReturn);
        vitReward.Forget();
    }

    public void OnRrturnBtn()
    {
        ScreenTools.Click();
        ReturnLastPanel();
    }

    public void ReturnLastPanel()
    {
        var ui = UIManager.Instance;
        // The finish panel wins when both it and the main panel are registered. With neither alive
        // there is nothing to uncover, so the main scene is loaded instead.
        if (ScreenTools.IsRegisteredAndAlive(PanelName.FinishPanel))
        {
            ui.ShowUI(PanelName.FinishPanel, null);
            ui.HideUI(PanelName.VitAdvPanel);
        }
        else if (ScreenTools.IsRegisteredAndAlive(PanelName.MainPanel)) ui.HideUI(PanelName.VitAdvPanel);
        else ScreenTools.LoadScene(SceneName.MainScene, this);
    }

    public void OnAdvBtn()
    {
        // Drops any reward left from an earlier advert, so that closing this one early cannot
        // collect it.
        vitReward.Forget();
        ScreenTools.Click();
        // True leaves the rest to the callbacks; false shows a hint and keeps this panel open.
        if (AdsManager.Instance.ShowRewardAds("", OnFinishAD, null, OnStartAD, OnCloseAD)) return;
        ScreenTools.Hint(TextRow.NoAdvertReady);
    }

    public void OnStartAD() => SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Reward, "add_vit");

    public void OnFinishAD() => vitReward.Earn();

    public void OnCloseAD()
    {
        if (!vitReward.TryCollect())
        {
            ReturnLastPanel();
            return;
        }
        var ui = UIManager.Instance;
        ui.HideUI(PanelName.VitAdvPanel);
        GameTools.AddAdvertVit();
        // Independent checks, not alternatives: both panels are updated when both are alive.
        if (ScreenTools.IsRegisteredAndAlive(PanelName.MainPanel)) ui.GetUI<MainPanel>(PanelName.MainPanel)?.ChangeUI(true, true);
        if (ScreenTools.IsRegisteredAndAlive(PanelName.GamePanel)) ui.GetUI<Gamepanel>(PanelName.GamePanel)?.ResetBowl();
        SingleBase<AnalyticsManager>.Instance.WatchFinishAds(Adtype.Reward, "add_vit");
    }

    public override void OnDestroy()
    {
        var ui = UIManager.Instance;
        // Passing the object keeps a destroyed duplicate from removing another live panel
        // registered under this name.
        ui.DeletUI(PanelName.VitAdvPanel, GameObject);
    }
}
