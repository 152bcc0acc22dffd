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

    public static void SetRow(Text? text, int row)
    {
        if (text.Alive()) text.Content = Row(row);
    }

    public static void Hint(int row, bool isKill = false) =>
        UIManager.Instance.AsyLoadUI("HintBox", panel =>
        {
            if (panel.Alive()) panel.GetComponent<HintBox>()?.ChangeTxt(Row(row), isKill);
        }, null, null);

    public static bool IsShown(string panel) => UIManager.Instance.GetUI(panel) is { } obj && obj.Alive() && obj.ActiveInHierarchy;

    public static bool IsRegisteredAndAlive(string panel) => UIManager.Instance.GetUI(panel).Alive();

    /// <summary>
    /// Asks for a content scene, unless it is the one already shown: between its load completing and the old
    /// scene going, the old scene's buttons still answer, and a second press would build it a second time.
    /// </summary>
    public static void LoadScene(string sceneName)
    {
        var manager = SceneManager.Instance;
        if (manager is null) return;
        if (manager.CurrentScene is { IsLoaded: true } current && current.Name == sceneName)
        {
            Log.Info($"{sceneName} is already shown; the repeated request is ignored");
            return;
        }
        manager.LoadSceneAdditive(sceneName);
    }
}
