/*
 * Start wires the pause screen's buttons and labels, and each handler plays the click before it
 * acts. Continue enables the bowls and hides the panel; settings opens without hiding it, and so
 * does the return to the main scene.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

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
        // SetRow also registers each label with TableTexts, so a language picked in the settings
        // opened from here rewrites them without a refresh.
        ScreenTools.SetRow(titleTxt, TextRow.PauseTitle);
        ScreenTools.SetRow(returnTxt, TextRow.PauseReturn);
        ScreenTools.SetRow(playTxt, TextRow.PauseContinue);
        ScreenTools.SetRow(settingsTxt, TextRow.SettingsTitle);
    }

    public void OnSettingsBtn()
    {
        ScreenTools.Click();
        SettingsPanel.Open();
    }

    public void OnRrturnBtn()
    {
        ScreenTools.Click();
        // Passing this panel lets LoadScene ignore the press when the panel belongs to a content
        // scene that is no longer the current one.
        ScreenTools.LoadScene(SceneName.MainScene, this);
    }

    public void OnPlayGameBtn()
    {
        ScreenTools.Click();
        // With no game panel found, this step is skipped and the pause still closes.
        UIManager.Instance.GetUI<Gamepanel>(PanelName.GamePanel)?.SetBowlEnable();
        UIManager.Instance.HideUI(PanelName.PuasePanel);
    }

    public override void OnDestroy()
    {
        var ui = UIManager.Instance;
        // Must name the same panel that OnPlayGameBtn hides.
        ui.DeletUI(PanelName.PuasePanel, GameObject);
    }
}
