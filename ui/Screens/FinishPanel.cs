using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// The end of a game: the reward, a rewarded advert that pays it once more, play again (behind an
/// interstitial when one is due) and the way back to the main screen.
/// </summary>
public class FinishPanel : Behaviour, IUIInterface
{
    [ContentField] public Button? CloseBtn;
    [ContentField] public Button? AgainGameBtn;
    [ContentField] public Button? AdvBtn;
    [ContentField] public Text? MoneyTxt;
    [ContentField] public Text? againGameTxt;
    [ContentField] public Text? advTxt;
    private readonly AdReward doubleReward = new();

    private static int Reward => Skin.GetEntity(Player.GetEntity(0).f_skinindex).f_award;

    void IUIInterface.Show()
    {
        if (MoneyTxt.Alive()) MoneyTxt.Content = " X" + Reward;
    }

    void IUIInterface.Hide() { }
    void IUIInterface.Close() { }

    public override void Start()
    {
        if (CloseBtn.Alive()) CloseBtn.OnClick.AddListener(OnCloseBtn);
        if (AgainGameBtn.Alive()) AgainGameBtn.OnClick.AddListener(OnAgainGameBtn);
        if (AdvBtn.Alive()) AdvBtn.OnClick.AddListener(OnAdvBtn);
        ScreenTools.SetRow(againGameTxt, TextRow.FinishPlayAgain);
        ScreenTools.SetRow(advTxt, TextRow.FinishAdvert);
    }

    private void OnCloseBtn()
    {
        ScreenTools.Click();
        ScreenTools.LoadScene(SceneName.MainScene, this);
    }

    private void OnAgainGameBtn()
    {
        ScreenTools.Click();
        if (!AdsHelper.IsInsertAdReady())
        {
            AgainGame();
            return;
        }
        AdsManager.Instance.ShowInterstitial("", null, AgainGame);
        SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Insert, "");
    }

    public void AgainGame()
    {
        var ui = UIManager.Instance;
        var cost = Vitality.GetEntity(0).f_number;
        if (GameTools.PlayerVit < cost) ui.AsyLoadUI(PanelName.VitAdvPanel, null, null, null);
        else if (!ScreenTools.IsRegisteredAndAlive(PanelName.GamePanel))
        {
            // shown outside a level there are no bowls to restart: play a new level, which charges its round itself
            ScreenTools.LoadScene(SceneName.LevelScene, this);
        }
        else
        {
            // at the end of a round the level's restart begins a new one and charges it; charging here too would take it twice
            if (GameBowl.ThrowCount < GameBowl.BowlCount)
            {
                GameTools.PlayerVit -= cost;
                SingleBase<AnalyticsManager>.Instance.VitConsume(cost, false);
            }
            ui.GetUI<Gamepanel>(PanelName.GamePanel)?.ResetBowl();
        }
        ui.HideUI(PanelName.FinishPanel);
    }

    private void OnAdvBtn()
    {
        doubleReward.Forget();
        ScreenTools.Click();
        if (AdsManager.Instance.ShowRewardAds("", OnFinishAD, null, OnStartAD, OnCloseAD)) return;
        ScreenTools.Hint(TextRow.NoAdvertReady);
    }

    public void OnStartAD() => SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Reward, "add_vit");

    public void OnFinishAD() => doubleReward.Earn();

    public void OnCloseAD()
    {
        if (!doubleReward.TryCollect()) return;
        GameTools.AddMoney(Reward);
        ScreenTools.LoadScene(SceneName.MainScene, this);
        SingleBase<AnalyticsManager>.Instance.WatchFinishAds(Adtype.Reward, "add_vit");
    }

    public override void OnDestroy()
    {
        var ui = UIManager.Instance;
        ui.DeletUI(PanelName.FinishPanel, GameObject);
    }
}
