using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Scenes;

/// <summary>Entry of the level scene: its canvas and "GamePanel"; the music stops during play.</summary>
public partial class LevelScene : BaseScene
{
    [ContentField] public GameObject? objParent;

    [PerRun] public static partial Transform? ObjParent { get; set; }

    public override void InitScene(Scene scene)
    {
        ObjParent = objParent?.Transform;
        UIManager.Instance.MainCanvas = scene.FindRoot("MainCanvas");
        UIManager.Instance.AsyLoadUI(PanelName.GamePanel, null, null, null);
        AudioManager.Instance?.StopActiveMusic();
    }

    public override void ExitScene(Scene scene)
    {
        // The next scene has already set up its canvas and first panel by now: release only the panels
        // of the scene that is going, or everything when nothing newer has taken over.
        var ui = UIManager.Instance;
        if (!ui.MainCanvas.Alive() || ui.MainCanvas.Scene == scene)
        {
            ui.MainCanvas = null;
            ui.Close();
        }
        else ui.CloseScene(scene);
    }
}
