using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.UI;

/// <summary>The small steps every screen repeats: the click sound, table texts, the hint box, scene changes.</summary>
internal static class ScreenTools
{
    public static void Click() => AudioManager.Instance?.PlaySound(AudioConst.SoundConst.Click, false, false, false);

    public static string Row(int row) => LocalizeStringGame.GetEntity(row).LocalizedValue;

    /// <summary>Shows a row of the text table, in the language shown now and in every one the player picks later.</summary>
    public static void SetRow(Text? text, int row) => TableTexts.Show(text, () => Row(row));

    /// <summary>Shows what is made from the game's texts (a skin's name, a row with a number put in), in every language picked later too.</summary>
    public static void SetText(Text? text, Func<string> compose) => TableTexts.Show(text, compose);

    public static void Hint(int row, bool isKill = false) =>
        UIManager.Instance.AsyLoadUI(PanelName.HintBox, panel =>
        {
            if (panel.Alive()) panel.GetComponent<HintBox>()?.ChangeRow(row, isKill);
        }, null, null);

    /// <summary>Ends a message of the hint box that says one of these rows (see <see cref="HintBox.Dismiss"/>).</summary>
    public static void DismissHint(params int[] rows) => UIManager.Instance.GetUI<HintBox>(PanelName.HintBox)?.Dismiss(rows);

    /// <summary>
    /// A short note of a new state (a switched setting): it replaces any message showing and stands above every
    /// panel open on the screen.
    /// </summary>
    public static void Toast(int row)
    {
        // a note given as the screen changes (an advert closed early sends the player home) is read on the new screen
        if (SceneManager.Instance is { IsChanging: true } scenes)
        {
            scenes.AfterChange(() => Toast(row));
            return;
        }
        UIManager.Instance.AsyLoadUI(PanelName.HintBox, panel =>
        {
            if (!panel.Alive()) return;
            panel.Transform.SetAsLastSibling();
            panel.GetComponent<HintBox>()?.ChangeRow(row, true);
        }, null, null);
    }

    public static bool IsShown(string panel) => UIManager.Instance.GetUI(panel) is { } obj && obj.Alive() && obj.ActiveInHierarchy;

    /// <summary>
    /// True in a level with no panel of buttons over it (the pause, an advert offer…): there the arrows and
    /// Space choose and throw bowls instead of moving a focus.
    /// </summary>
    public static bool LevelHasTheKeys()
    {
        if (!IsShown(PanelName.GamePanel)) return false;
        foreach (var (name, panel) in UIManager.Instance.mAllUIs)
            if (name != PanelName.GamePanel && panel.Alive() && panel.ActiveInHierarchy && panel.GetComponentInChildren<Button>() is not null)
                return false;
        return true;
    }

    public static bool IsRegisteredAndAlive(string panel) => UIManager.Instance.GetUI(panel).Alive();

    /// <summary>
    /// Asks for a content scene on behalf of a screen. Between a new scene's load and the old one's unload, the
    /// old scene's screens still answer; what they ask then is stale (a second start would build a second level).
    /// </summary>
    public static void LoadScene(string sceneName, Component from)
    {
        var manager = SceneManager.Instance;
        if (manager is null) return;
        if (from.GameObject.Scene is { } own && ContentScenes.Contains(own.Name) && manager.CurrentScene is { } current && current != own)
        {
            Log.Info($"{sceneName} was asked for by a screen of the outgoing {own.Name}; ignored");
            return;
        }
        manager.LoadSceneAdditive(sceneName);
    }

    private static readonly string[] ContentScenes = [SceneName.MainScene, SceneName.LevelScene];
}
