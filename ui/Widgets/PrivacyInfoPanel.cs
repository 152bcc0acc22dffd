using Shardcup.Platform;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Const;

/// <summary>The privacy notice of the start-up scene: agreeing starts the analytics, refusing asks again next launch.</summary>
public class PrivacyInfoPanel : Behaviour
{
    [ContentField] public Button? agreeBtn;
    [ContentField] public Button? refuseBtn;
    [ContentField] public Text? titleTxt;
    [ContentField] public Text? bodyTxt;
    [ContentField] public Text? refuseTxt;
    [ContentField] public Text? agreeTxt;

    public override void Awake()
    {
        var consent = AnalyticsManager.IsAgreePrivacyInfo;
        if (consent is 1 or 0) GameObject.SetActive(false);
        else if (consent == -1) GameObject.SetActive(true);
        agreeBtn?.OnClick.AddListener(OnAgreeBtn);
        refuseBtn?.OnClick.AddListener(OnRefuseBtn);
    }

    // the language is chosen when the start-up scene starts, after every Awake: the texts follow it here
    public override void Start()
    {
        ScreenTools.SetRow(titleTxt, TextRow.PrivacyTitle);
        ScreenTools.SetRow(bodyTxt, TextRow.PrivacyBody);
        ScreenTools.SetRow(refuseTxt, TextRow.PrivacyRefuse);
        ScreenTools.SetRow(agreeTxt, TextRow.PrivacyAgree);
    }

    private void OnAgreeBtn()
    {
        HideMainPanelPrivacyButton();
        GameObject.SetActive(false);
        SingleBase<AnalyticsManager>.Instance.StartSdk();
        AnalyticsManager.IsAgreePrivacyInfo = 1;
    }

    private void OnRefuseBtn()
    {
        GameObject.SetActive(false);
        AnalyticsManager.IsAgreePrivacyInfo = -1;
    }

    /// <summary>The main screen's privacy button is not needed once the player has agreed.</summary>
    private static void HideMainPanelPrivacyButton()
    {
        UIManager.Instance.GetUI<MainPanel>(PanelName.MainPanel)?.HidePriBtn();
    }
}
