using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// The player's settings, reached from the main screen, the pause panel and a key: music, sound effects,
/// vibration, reduced motion, language, window mode and the statistics consent. Each press switches one
/// setting, saves it and shows its new state on the control.
/// </summary>
public class SettingsPanel : Behaviour, IUIInterface
{
    [ContentField] public Button? closeBtn;
    [ContentField] public Button? MusicToggle;
    [ContentField] public Button? SoundToggle;
    [ContentField] public Button? ShakeToggle;
    [ContentField] public Button? MotionToggle;
    [ContentField] public Button? LanguageBtn;
    [ContentField] public Button? WindowModeBtn;
    [ContentField] public Button? PrivacyBtn;
    [ContentField] public Text? titleTxt;
    [ContentField] public Text? musicTxt;
    [ContentField] public Text? soundTxt;
    [ContentField] public Text? shakeTxt;
    [ContentField] public Text? motionTxt;
    [ContentField] public Text? languageTxt;
    [ContentField] public Text? windowTxt;
    [ContentField] public Text? privacyTxt;
    [ContentField] public Text? keysTxt;
    /// <summary>A switch's face when on and when off.</summary>
    [ContentField] public Sprite? onSprite;
    [ContentField] public Sprite? offSprite;

    private bool started;
    private string languageAtOpen = PlayerSettings.SystemLanguage;

    /// <summary>Opens the panel over whatever screen is showing.</summary>
    public static void Open() => UIManager.Instance.AsyLoadUI(PanelName.SettingsPanel, null, null, null);

    public override void Start()
    {
        Listen(closeBtn, OnCloseBtn);
        Listen(MusicToggle, OnMusicToggle);
        Listen(SoundToggle, OnSoundToggle);
        Listen(ShakeToggle, OnShakeToggle);
        Listen(MotionToggle, OnMotionToggle);
        Listen(LanguageBtn, OnLanguageBtn);
        Listen(WindowModeBtn, OnWindowModeBtn);
        Listen(PrivacyBtn, OnPrivacyBtn);
        ScreenTools.SetRow(titleTxt, TextRow.SettingsTitle);
        ScreenTools.SetRow(musicTxt, TextRow.SettingsMusic);
        ScreenTools.SetRow(soundTxt, TextRow.SettingsSound);
        ScreenTools.SetRow(shakeTxt, TextRow.SettingsShake);
        ScreenTools.SetRow(motionTxt, TextRow.SettingsMotion);
        ScreenTools.SetRow(languageTxt, TextRow.SettingsLanguage);
        ScreenTools.SetRow(windowTxt, TextRow.SettingsWindow);
        ScreenTools.SetRow(privacyTxt, TextRow.SettingsPrivacy);
        DevicePrompt.Show(keysTxt, TextRow.SettingsKeys, TextRow.SettingsKeys, TextRow.SettingsPadKeys);
        started = true;
        Refresh();
    }

    private static void Listen(Button? button, Action handler)
    {
        if (button.Alive()) button.OnClick.AddListener(handler);
    }

    void IUIInterface.Show()
    {
        // above the screen it was opened from, even when that screen's panel loaded after it was first made
        Transform.SetAsLastSibling();
        languageAtOpen = PlayerSettings.Language;
        if (started) Refresh();
    }

    void IUIInterface.Hide() { }

    void IUIInterface.Close() { }

    /// <summary>Shows every setting's current state on its control.</summary>
    public void Refresh()
    {
        ShowSwitch(MusicToggle, PlayerSettings.MusicOn);
        ShowSwitch(SoundToggle, PlayerSettings.SoundOn);
        ShowSwitch(ShakeToggle, PlayerSettings.ShakeOn);
        ShowSwitch(MotionToggle, PlayerSettings.ReducedMotionOn);
        ShowSwitch(PrivacyBtn, PlayerSettings.StatisticsOn);
        SetValue(WindowModeBtn, ScreenTools.Row(Engine.Current.Backend.IsFullscreen ? TextRow.SettingsFullScreen : TextRow.SettingsWindowed), null);
        var language = PlayerSettings.Language;
        if (language == PlayerSettings.SystemLanguage) SetValue(LanguageBtn, ScreenTools.Row(TextRow.SettingsSystemLanguage), null);
        else SetValue(LanguageBtn, LocalizeStringGame.GetEntity(TextRow.LanguageOwnName).ValueIn(language), language);
    }

    private void ShowSwitch(Button? button, bool on)
    {
        if (!button.Alive()) return;
        SetValue(button, ScreenTools.Row(on ? TextRow.SettingsOn : TextRow.SettingsOff), null);
        var sprite = on ? onSprite : offSprite;
        if (sprite is not null && button.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    /// <summary>The control's label; a language's own name is drawn in the face of that language.</summary>
    private static void SetValue(Button? button, string value, string? locale)
    {
        if (!button.Alive() || button.GetComponentInChildren<Text>() is not { } text) return;
        text.Locale = locale;
        text.Content = value;
    }

    private void OnMusicToggle() => Switch(() => PlayerSettings.SetMusic(!PlayerSettings.MusicOn));

    private void OnSoundToggle() => Switch(() => PlayerSettings.SetSound(!PlayerSettings.SoundOn));

    private void OnShakeToggle() => Switch(() => PlayerSettings.SetShake(!PlayerSettings.ShakeOn));

    private void OnMotionToggle() => Switch(() => PlayerSettings.SetReducedMotion(!PlayerSettings.ReducedMotionOn));

    private void OnWindowModeBtn() => Switch(() => PlayerSettings.SetFullScreen(!Engine.Current.Backend.IsFullscreen));

    private void OnLanguageBtn()
    {
        Switch(() =>
        {
            var choices = PlayerSettings.LanguageChoices();
            var next = choices[(choices.IndexOf(PlayerSettings.Language) + 1) % choices.Count];
            PlayerSettings.SetLanguage(next);
        });
        ScreenTools.Toast(TextRow.ToastLanguageNext);
    }

    private void OnPrivacyBtn()
    {
        var agree = !PlayerSettings.StatisticsOn;
        Switch(() => PlayerSettings.SetStatistics(agree));
        ScreenTools.Toast(agree ? TextRow.ToastStatisticsOn : TextRow.ToastStatisticsOff);
    }

    private void Switch(Action change)
    {
        ScreenTools.Click();
        change();
        Refresh();
    }

    public void OnCloseBtn()
    {
        ScreenTools.Click();
        UIManager.Instance.HideUI(PanelName.SettingsPanel);
        if (PlayerSettings.Language != languageAtOpen && ScreenTools.IsShown(PanelName.MainPanel)) ShowMainScreenAgain();
    }

    /// <summary>On the main screen the next screen is the main screen itself, built afresh in the new language.</summary>
    private static void ShowMainScreenAgain()
    {
        Utilities.Localization.Instance?.ApplyChoice();
        var ui = UIManager.Instance;
        ui.DeletUI(PanelName.MainPanel);
        // a toast still fading stays in front of the new screen
        ui.AsyLoadUI(PanelName.MainPanel, _ => { if (ui.GetUI(PanelName.HintBox) is { } toast && toast.Alive()) toast.Transform.SetAsLastSibling(); }, null, null);
    }

    public override void OnDestroy() => UIManager.Instance.DeletUI(PanelName.SettingsPanel, GameObject);
}
