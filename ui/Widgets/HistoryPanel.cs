using System.Text;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.UI;

/// <summary>The tavern's story: one long text from the game data, with a close button.</summary>
public class HistoryPanel : Behaviour
{
    private const int BodyRow = TextRow.HistoryBody;
    private const int TitleRow = TextRow.HistoryAndPauseTitle;

    [ContentField] public Text? historyTxt;
    [ContentField] public Button? closeBtn;
    [ContentField] public Text? titleTxt;

    public override void Awake()
    {
        ScreenTools.SetText(historyTxt, () => GetString(LocalizeStringGame.GetEntity(BodyRow).LocalizedValue));
        ScreenTools.SetRow(titleTxt, TitleRow);
        closeBtn?.OnClick.AddListener(OnCloseBtn);
    }

    /// <summary>The table keeps line breaks as a backslash and a letter; each such pair becomes one line break.</summary>
    internal static string GetString(string str)
    {
        if (!str.Contains('\\')) return str;
        var text = new StringBuilder(str.Length);
        for (var i = 0; i < str.Length; i++)
        {
            if (str[i] == '\\')
            {
                text.Append('\n');
                i++; // the escaped letter; a backslash at the very end has none
                continue;
            }
            text.Append(str[i]);
        }
        return text.ToString();
    }

    private void OnCloseBtn()
    {
        UIManager.Instance.HideUI(PanelName.HistoryPanel);
        AudioManager.Instance?.PlaySound(AudioConst.SoundConst.Click, false, false, false);
    }

    public override void OnDestroy() => UIManager.Instance.DeletUI(PanelName.HistoryPanel, GameObject);
}
