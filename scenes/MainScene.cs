using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.Scenes;

/// <summary>Entry of the main scene: its canvas, "MainPanel" and the background music.</summary>
public partial class MainScene : BaseScene
{
    [ContentField] public GameObject? objParent;

    [PerRun] public static partial Transform? ObjParent { get; set; }

    public override void InitScene(Scene scene)
    {
        ObjParent = objParent?.Transform;
        var ui = UIManager.Instance;
        ui.MainCanvas = scene.FindRoot("MainCanvas");
        // Coming home from a panel over the main screen, the outgoing scene's main panel is still registered:
        // re-used, it would not start again (no background, no refreshed counters, no day's refill). The
        // screen starts afresh instead.
        if (ui.GetUI(PanelName.MainPanel) is { } old && old.Alive() && old.Scene != scene) ui.DeletUI(PanelName.MainPanel);
        ui.AsyLoadUI(PanelName.MainPanel, null, null, null);
        AudioManager.Instance?.PlayMusic(AudioConst.MusicConst.BKM, 0.5f, 0, 0);
        AudioManager.Instance?.ReplayActiveMusic();
    }

    public override void ExitScene(Scene scene)
    {
        // The next scene has already set up its canvas and first panel by now: only undo what is ours.
        var ui = UIManager.Instance;
        if (!ui.MainCanvas.Alive() || ui.MainCanvas.Scene == scene) ui.MainCanvas = null;
        var panel = ui.GetUI(PanelName.MainPanel);
        if (!panel.Alive() || panel.Scene == scene) ui.DeletUI(PanelName.MainPanel);
        Log.Info("MainScene END");
    }
}
