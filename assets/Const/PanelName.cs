/*
 * Each value repeats its constant's identifier, PuasePanel's spelling included, so renaming a
 * constant leaves lookups unchanged, while editing its string must go together with whatever is
 * stored under the old name.
 */
namespace Varnel.Shardcup.Game.Const;

/// <summary>Names the panel manager loads, registers and finds panels and pooled widgets by.</summary>
public static class PanelName
{
    public const string MainPanel = "MainPanel";
    public const string GamePanel = "GamePanel";
    public const string FinishPanel = "FinishPanel";
    public const string PuasePanel = "PuasePanel";
    public const string VitAdvPanel = "VitAdvPanel";
    public const string HistoryPanel = "HistoryPanel";
    public const string LevelPanel = "LevelPanel";
    public const string HintBox = "HintBox";
    public const string MoneyTxt = "MoneyTxt";
    public const string VitTxt = "VitTxt";
    public const string SettingsPanel = "SettingsPanel";
    public const string QuitPanel = "QuitPanel";
}
