using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>
/// The desktop's keys: Esc (or the pad's B) is the pause button in a level or on the canvas table, closes the
/// settings, continues on the pause panel, presses the close or return button of any other panel and, on the
/// main screen with nothing over it, asks whether to quit (answered no by a second Esc); the pad's
/// Start pauses and continues; M switches all sound and music; S opens the settings; F11 (and Alt+Enter)
/// switches full screen. Keys go to the advert instead while one is on screen, except the full-screen switch.
/// A key presses only a button that was on screen before it went down.
/// Losing the window pauses a playing level as the pause button does.
/// </summary>
public class DesktopKeys : Behaviour
{
    public const string SettingsKey = "S";
    public const string SoundKey = "M";
    public const string FullScreenKey = "F11";

    public override void Update()
    {
        if (Input.KeyPressed(FullScreenKey)) SwitchFullScreen();
        if (AdService.Current.HoldsInput) return;
        if (Input.KeyPressed(SoundKey) && AudioManager.Instance is { } audio) SwitchSound(!audio.IsVolume);
        if (Input.KeyPressed(SettingsKey)) OpenSettings();
        if (Input.KeyPressed("Escape") || Input.Pad.Pressed("B")) Escape(backOut: true);
        else if (Input.Pad.Pressed("Start")) Escape(backOut: false);
    }

    public override void OnApplicationPause(bool paused)
    {
        // the save runs on the same notification; this only stops the level running behind another window
        if (paused && !AdService.Current.IsShowing && ScreenTools.LevelHasTheKeys()) Press(PanelName.GamePanel, "pauseBtn", byKey: false);
    }

    private static void SwitchSound(bool on)
    {
        PlayerSettings.SetAllSound(on);
        ScreenTools.Toast(on ? TextRow.ToastSoundOn : TextRow.ToastSoundOff);
        UIManager.Instance.GetUI<SettingsPanel>(PanelName.SettingsPanel)?.Refresh();
    }

    private static void SwitchFullScreen()
    {
        var on = !Engine.Current.Backend.IsFullscreen;
        PlayerSettings.SetFullScreen(on);
        ScreenTools.Toast(on ? TextRow.SettingsFullScreen : TextRow.SettingsWindowed);
        UIManager.Instance.GetUI<SettingsPanel>(PanelName.SettingsPanel)?.Refresh();
    }

    /// <summary>Opens the settings from the screen showing (a level pauses first); a second press closes them.</summary>
    private static void OpenSettings()
    {
        // the question waits for its answer; the settings would open behind it
        if (ScreenTools.IsShown(PanelName.QuitPanel)) return;
        if (ScreenTools.IsShown(PanelName.SettingsPanel))
        {
            Press(PanelName.SettingsPanel, "closeBtn");
            return;
        }
        if (ScreenTools.IsShown(PanelName.PuasePanel)) Press(PanelName.PuasePanel, "SettingsBtn");
        else if (ScreenTools.LevelHasTheKeys())
        {
            Press(PanelName.GamePanel, "pauseBtn");
            // the pause panel may still be loading: the settings go on top once it is there
            UIManager.Instance.AsyLoadUI(PanelName.PuasePanel, _ => SettingsPanel.Open(), null, null);
        }
        else if (ScreenTools.IsShown(PanelName.MainPanel)) Press(PanelName.MainPanel, "SettingsBtn");
    }

    private static void Escape(bool backOut)
    {
        if (ScreenTools.IsShown(PanelName.QuitPanel))
        {
            if (backOut) Press(PanelName.QuitPanel, "cancelBtn");
            return;
        }
        // the settings first: over the pause panel they are what the player is looking at
        if (ScreenTools.IsShown(PanelName.SettingsPanel))
        {
            Press(PanelName.SettingsPanel, "closeBtn");
            return;
        }
        if (ScreenTools.IsShown(PanelName.PuasePanel))
        {
            Press(PanelName.PuasePanel, "playGameBtn");
            return;
        }
        if (backOut && BackButton() is { } back)
        {
            back.OnClick.Invoke();
            return;
        }
        // a modal panel over the level has its own way out; pausing under it would strand the player
        if (ScreenTools.IsShown(PanelName.VitAdvPanel) || ScreenTools.IsShown(PanelName.FinishPanel)) return;
        if (ScreenTools.LevelHasTheKeys()) Press(PanelName.GamePanel, "pauseBtn");
        else if (ScreenTools.IsShown(PanelName.LevelPanel)) Press(PanelName.LevelPanel, "pauseBtn");
        else if (backOut && ScreenTools.IsShown(PanelName.MainPanel)) Press(PanelName.MainPanel, "QuitBtn");
    }

    /// <summary>The way out of a shown panel: its button named for closing or returning.</summary>
    private static Button? BackButton()
    {
        foreach (var (name, panel) in UIManager.Instance.mAllUIs)
        {
            if (name is PanelName.GamePanel or PanelName.MainPanel || !panel.Alive() || !panel.ActiveInHierarchy) continue;
            if (FindBack(panel.Transform) is { } button) return button;
        }
        return null;
    }

    private static Button? FindBack(Transform t)
    {
        if (t.GameObject.GetComponent<Button>() is { } b && b.Interactable && b.ShownBeforeThisFrame &&
            (t.Name.Contains("close", StringComparison.OrdinalIgnoreCase) || t.Name.Contains("return", StringComparison.OrdinalIgnoreCase)))
            return b;
        foreach (var child in t.Children)
            if (FindBack(child) is { } found) return found;
        return null;
    }

    /// <summary>Does what a click on the panel's button would, so the key follows the button's own rules.</summary>
    private static void Press(string panel, string buttonName, bool byKey = true)
    {
        var button = Find(UIManager.Instance.GetUI(panel)?.Transform, buttonName)?.GetComponent<Button>();
        if (button.Alive() && button.Interactable && (byKey ? button.ShownBeforeThisFrame : button.IsActiveAndEnabled)) button.OnClick.Invoke();
    }

    private static GameObject? Find(Transform? t, string name)
    {
        if (t is null) return null;
        if (t.Name == name) return t.GameObject;
        foreach (var child in t.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
