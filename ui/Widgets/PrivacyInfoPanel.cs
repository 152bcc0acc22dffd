using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Const;

/// <summary>
/// The privacy notice of the start-up scene: agreeing starts the analytics, refusing asks again next launch.
/// The notice says the choice can be changed later in the settings; its frame is fitted around its texts, in
/// whatever language they are, so no empty band is left between the words and the buttons.
/// </summary>
public class PrivacyInfoPanel : Behaviour
{
    [ContentField] public Button? agreeBtn;
    [ContentField] public Button? refuseBtn;
    [ContentField] public Text? titleTxt;
    [ContentField] public Text? bodyTxt;
    [ContentField] public Text? refuseTxt;
    [ContentField] public Text? agreeTxt;
    [ContentField] public Text? laterTxt;
    [ContentField] public Transform? Frame;

    // the frame's bands, top to bottom, in canvas units
    private const float AboveBody = 180;
    private const float BetweenTexts = 22;
    private const float AboveButtons = 46;
    /// <summary>From the frame's bottom edge to the top of its buttons.</summary>
    private const float ButtonsBand = 195;
    private const float MaxFrameHeight = 1700;

    private string? fittedBody, fittedLater, fittedFace;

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
        ScreenTools.SetRow(laterTxt, TextRow.PrivacyLater);
        ScreenTools.SetRow(refuseTxt, TextRow.PrivacyRefuse);
        ScreenTools.SetRow(agreeTxt, TextRow.PrivacyAgree);
        Fit();
    }

    public override void LateUpdate() => Fit();

    /// <summary>Sizes the texts to what they hold and the frame around them, again whenever they change.</summary>
    private void Fit()
    {
        if (!bodyTxt.Alive() || Frame is not RectTransform box) return;
        var later = laterTxt.Alive() ? laterTxt.Content : null;
        if (bodyTxt.Content == fittedBody && later == fittedLater && bodyTxt.Face == fittedFace) return;
        (fittedBody, fittedLater, fittedFace) = (bodyTxt.Content, later, bodyTxt.Face);
        var room = MaxFrameHeight - AboveBody - AboveButtons - ButtonsBand;
        var bodyHeight = FitHeight(bodyTxt, room);
        var laterHeight = laterTxt.Alive() ? FitHeight(laterTxt, room - bodyHeight - BetweenTexts) : 0;
        if (laterTxt.Alive() && laterTxt.RectTransform is { } laterRect)
            laterRect.AnchoredPosition = new Vector2(laterRect.AnchoredPosition.X, -(AboveBody + bodyHeight + BetweenTexts));
        var texts = bodyHeight + (laterHeight > 0 ? BetweenTexts + laterHeight : 0);
        box.SetSize(new Vector2(box.Size.X, AboveBody + texts + AboveButtons + ButtonsBand));
    }

    /// <summary>Gives a text the height its lines take, up to <paramref name="most"/>.</summary>
    private static float FitHeight(Text text, float most)
    {
        if (text.RectTransform is not { } rt) return 0;
        rt.SetSize(new Vector2(rt.Size.X, most));
        var height = MathF.Min(most, MathF.Ceiling(text.LayoutSize.Y) + 2);
        rt.SetSize(new Vector2(rt.Size.X, height));
        return height;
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
