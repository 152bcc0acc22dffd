using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>
/// The desktop's keys: Esc (or the pad's B) is the pause button in a level or on the canvas table, continue
/// on the pause panel and the close or return button of any other panel; the pad's Start pauses and
/// continues; M switches all sound and music. Keys go to the advert instead while one is on screen.
/// </summary>
public class DesktopKeys : Behaviour
{
    public override void Update()
    {
        if (AdService.Current.HoldsInput) return;
        if (Input.KeyPressed("M") && AudioManager.Instance is { } audio) audio.SettingMuste(!audio.IsVolume);
        if (Input.KeyPressed("Escape") || Input.Pad.Pressed("B")) Escape(backOut: true);
        else if (Input.Pad.Pressed("Start")) Escape(backOut: false);
    }

    private static void Escape(bool backOut)
    {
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
        if (t.GameObject.GetComponent<Button>() is { } b && b.Interactable && b.IsActiveAndEnabled &&
            (t.Name.Contains("close", StringComparison.OrdinalIgnoreCase) || t.Name.Contains("return", StringComparison.OrdinalIgnoreCase)))
            return b;
        foreach (var child in t.Children)
            if (FindBack(child) is { } found) return found;
        return null;
    }

    /// <summary>Does what a click on the panel's button would, so the key follows the button's own rules.</summary>
    private static void Press(string panel, string buttonName)
    {
        var button = Find(UIManager.Instance.GetUI(panel)?.Transform, buttonName)?.GetComponent<Button>();
        if (button.Alive() && button.Interactable && button.IsActiveAndEnabled) button.OnClick.Invoke();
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
