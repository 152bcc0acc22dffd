using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;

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
    private bool isFinish;

    public override void Start()
    {
        if (returnBtn.Alive()) returnBtn.OnClick.AddListener(OnRrturnBtn);
        if (AdvBtn.Alive()) AdvBtn.OnClick.AddListener(OnAdvBtn);
        ScreenTools.SetRow(hintTxt, 0);
        ScreenTools.SetRow(AdvTxt, 1);
        ScreenTools.SetRow(returnTxt, 2);
        isFinish = false;
    }

    public void OnRrturnBtn()
    {
        ScreenTools.Click();
        ReturnLastPanel();
    }

    public void ReturnLastPanel()
    {
        var ui = UIManager.Instance;
        if (ScreenTools.IsRegisteredAndAlive("FinishPanel"))
        {
            ui.ShowUI("FinishPanel", null);
            ui.HideUI("VitAdvPanel");
        }
        else if (ScreenTools.IsRegisteredAndAlive("MainPanel")) ui.HideUI("VitAdvPanel");
        else ScreenTools.LoadScene("MainScene", this);
    }

    public void OnAdvBtn()
    {
        isFinish = false;
        ScreenTools.Click();
        if (AdsManager.Instance.ShowRewardAds("", OnFinishAD, null, OnStartAD, OnCloseAD)) return;
        ScreenTools.Hint(21);
    }

    public void OnStartAD() => SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Reward, "add_vit");

    public void OnFinishAD() => isFinish = true;

    public void OnCloseAD()
    {
        if (!isFinish)
        {
            ReturnLastPanel();
            return;
        }
        isFinish = false;
        var ui = UIManager.Instance;
        ui.HideUI("VitAdvPanel");
        var vitality = Vitality.GetEntity(0);
        GameTools.PlayerVit = Math.Min(GameTools.Plus(GameTools.PlayerVit, vitality.f_tvnumber), vitality.f_initial);
        if (ScreenTools.IsRegisteredAndAlive("MainPanel")) ui.GetUI<MainPanel>("MainPanel")?.ChangeUI(true, true);
        if (ScreenTools.IsRegisteredAndAlive("GamePanel")) ui.GetUI<Gamepanel>("GamePanel")?.ResetBowl();
        SingleBase<AnalyticsManager>.Instance.WatchFinishAds(Adtype.Reward, "add_vit");
    }

    public override void OnDestroy()
    {
        var ui = UIManager.Instance;
        ui.DeletUI("VitAdvPanel", GameObject);
    }
}
