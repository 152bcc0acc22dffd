using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// The player's settings, reached from the main screen, the pause panel and a key: music, sound effects,
/// vibration, reduced motion, language, window mode and the statistics consent. Each press switches one
/// setting, saves it and shows its new state on the control; a new language shows at once, here and behind.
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
    /// <summary>Where short notes show while the panel is open, clear of its rows.</summary>
    [ContentField] public RectTransform? notesPlace;
    /// <summary>A switch's face when on and when off.</summary>
    [ContentField] public Sprite? onSprite;
    [ContentField] public Sprite? offSprite;

    private bool started;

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
        // the keys, or the pad's buttons once the pad was used last
        DevicePrompt.Show(keysTxt, TextRow.SettingsKeys, TextRow.SettingsKeys, TextRow.SettingsPadKeys, KeyLines);
        started = true;
        Refresh();
    }

    /// <summary>A keys row broken between its groups only, evenly, in the face and size it is drawn in.</summary>
    private string KeyLines(int row)
    {
        var keys = ScreenTools.Row(row);
        if (!keysTxt.Alive() || keysTxt.RectTransform is not { } box) return keys;
        var measurer = Engine.Current.Backend.TextMeasurer;
        var face = keysTxt.Face ?? "";
        var size = keysTxt.FontSize;
        var lines = (int)(box.Size.Y / measurer.LineHeight(face, size));
        return GroupedLine.Break(keys, part => TextLayout.Lay(part, measurer, face, size, wrap: false, 0).Size.X, box.Size.X, lines);
    }

    /// <summary>Where a short note goes while the panel is open: clear of its rows.</summary>
    internal RectTransform? NotesPlace => IsActiveAndEnabled && notesPlace.Alive() ? notesPlace : null;

    private static void Listen(Button? button, Action handler)
    {
        if (button.Alive()) button.OnClick.AddListener(handler);
    }

    void IUIInterface.Show()
    {
        // above the screen it was opened from, even when that screen's panel loaded after it was first made
        Transform.SetAsLastSibling();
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
        SetValue(WindowModeBtn, Engine.Current.Backend.IsFullscreen ? TextRow.SettingsFullScreen : TextRow.SettingsWindowed);
        var language = PlayerSettings.ListedAs(PlayerSettings.Language);
        if (language == PlayerSettings.SystemLanguage) SetValue(LanguageBtn, TextRow.SettingsSystemLanguage);
        else if (Label(LanguageBtn) is { } label)
        {
            // a language's own name, in its own face, whatever the language of the screen
            label.Locale = language;
            label.Content = LocalizeStringGame.GetEntity(TextRow.LanguageOwnName).ValueIn(language);
        }
    }

    private void ShowSwitch(Button? button, bool on)
    {
        if (!button.Alive()) return;
        SetValue(button, on ? TextRow.SettingsOn : TextRow.SettingsOff);
        var sprite = on ? onSprite : offSprite;
        if (sprite is not null && button.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    /// <summary>The control's label shows a row of the text table, in the language of the screen.</summary>
    private static void SetValue(Button? button, int row)
    {
        if (Label(button) is not { } label) return;
        label.Locale = null;
        ScreenTools.SetRow(label, row);
    }

    private static Text? Label(Button? button) => button.Alive() ? button.GetComponentInChildren<Text>() : null;

    private void OnMusicToggle() => Switch(() => PlayerSettings.SetMusic(!PlayerSettings.MusicOn));

    private void OnSoundToggle() => Switch(() => PlayerSettings.SetSound(!PlayerSettings.SoundOn));

    private void OnShakeToggle() => Switch(() => PlayerSettings.SetShake(!PlayerSettings.ShakeOn));

    private void OnMotionToggle() => Switch(() => PlayerSettings.SetReducedMotion(!PlayerSettings.ReducedMotionOn));

    private void OnWindowModeBtn() => Switch(() => PlayerSettings.SetFullScreen(!Engine.Current.Backend.IsFullscreen));

    private void OnLanguageBtn() => Switch(() =>
    {
        var choices = PlayerSettings.LanguageChoices();
        var next = choices[(choices.IndexOf(PlayerSettings.ListedAs(PlayerSettings.Language)) + 1) % choices.Count];
        PlayerSettings.SetLanguage(next);
    });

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
    }

    public override void OnDestroy() => UIManager.Instance.DeletUI(PanelName.SettingsPanel, GameObject);
}
