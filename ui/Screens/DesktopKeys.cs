using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>
/// The desktop's keys: Esc is the pause button in a level (and continue on the pause panel); M switches all
/// sound and music. Keys go to the advert instead while one is on screen.
/// </summary>
public class DesktopKeys : Behaviour
{
    public override void Update()
    {
        if (AdService.Current.HoldsInput) return;
        if (Input.KeyPressed("M") && AudioManager.Instance is { } audio) audio.SettingMuste(!audio.IsVolume);
        if (Input.KeyPressed("Escape")) Escape();
    }

    private static void Escape()
    {
        if (ScreenTools.IsShown(PanelName.PuasePanel))
        {
            Press(PanelName.PuasePanel, "playGameBtn");
            return;
        }
        // a modal panel over the level has its own way out; pausing under it would strand the player
        if (!ScreenTools.IsShown(PanelName.GamePanel) || ScreenTools.IsShown(PanelName.VitAdvPanel) || ScreenTools.IsShown(PanelName.FinishPanel)) return;
        Press(PanelName.GamePanel, "pauseBtn");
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
