using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>The pause of a level: continue with the bowls released, or go back to the main screen.</summary>
public class PausePanel : Behaviour
{
    [ContentField] public Button? returnBtn;
    [ContentField] public Button? playGameBtn;
    [ContentField] public Text? titleTxt;
    [ContentField] public Text? returnTxt;
    [ContentField] public Text? playTxt;
    [ContentField] public Button? SettingsBtn;
    [ContentField] public Text? settingsTxt;

    public override void Start()
    {
        if (returnBtn.Alive()) returnBtn.OnClick.AddListener(OnRrturnBtn);
        if (playGameBtn.Alive()) playGameBtn.OnClick.AddListener(OnPlayGameBtn);
        if (SettingsBtn.Alive()) SettingsBtn.OnClick.AddListener(OnSettingsBtn);
        ScreenTools.SetRow(titleTxt, 12);
        ScreenTools.SetRow(returnTxt, 17);
        ScreenTools.SetRow(playTxt, 18);
        ScreenTools.SetRow(settingsTxt, Const.TextRow.SettingsTitle);
    }

    public void OnSettingsBtn()
    {
        ScreenTools.Click();
        SettingsPanel.Open();
    }

    public void OnRrturnBtn()
    {
        ScreenTools.Click();
        ScreenTools.LoadScene("MainScene", this);
    }

    public void OnPlayGameBtn()
    {
        ScreenTools.Click();
        UIManager.Instance.GetUI<Gamepanel>("GamePanel")?.SetBowlEnable();
        UIManager.Instance.HideUI("PuasePanel");
    }

    public override void OnDestroy()
    {
        var ui = UIManager.Instance;
        ui.DeletUI("PuasePanel", GameObject);
    }
}
