using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// "Quit the game?", asked by Esc and the quit button of the main screen. Quitting leaves the way closing the
/// window does: the frame loop ends and the quit path saves.
/// </summary>
public class QuitPanel : Behaviour, IUIInterface
{
    [ContentField] public Button? quitBtn;
    [ContentField] public Button? cancelBtn;
    [ContentField] public Text? titleTxt;
    [ContentField] public Text? quitTxt;
    [ContentField] public Text? cancelTxt;

    /// <summary>Asks the question over everything on screen, the privacy notice included.</summary>
    public static void Open()
    {
        var ui = UIManager.Instance;
        ui.AsyLoadUI(PanelName.QuitPanel, panel =>
        {
            if (panel.Alive()) panel.Transform.SetAsLastSibling();
        }, ui.TopCanvas.Alive() ? ui.TopCanvas.Transform : null, null);
    }

    public override void Start()
    {
        if (quitBtn.Alive()) quitBtn.OnClick.AddListener(OnQuitBtn);
        if (cancelBtn.Alive()) cancelBtn.OnClick.AddListener(OnCancelBtn);
        ShowTexts();
    }

    // asked again after a change of language in the settings: it speaks the language shown now
    void IUIInterface.Show() => ShowTexts();

    void IUIInterface.Hide() { }

    void IUIInterface.Close() { }

    private void ShowTexts()
    {
        ScreenTools.SetRow(titleTxt, TextRow.QuitTitle);
        ScreenTools.SetRow(quitTxt, TextRow.QuitConfirm);
        ScreenTools.SetRow(cancelTxt, TextRow.QuitCancel);
    }

    public void OnQuitBtn()
    {
        ScreenTools.Click();
        Log.Info("quit asked for from the quit panel");
        Engine.Current.RequestQuit();
    }

    public void OnCancelBtn()
    {
        ScreenTools.Click();
        UIManager.Instance.HideUI(PanelName.QuitPanel);
    }

    public override void OnDestroy() => UIManager.Instance.DeletUI(PanelName.QuitPanel, GameObject);
}
