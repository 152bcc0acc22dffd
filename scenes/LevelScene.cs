using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Scenes;

/// <summary>Entry of the level scene: its canvas and "GamePanel"; the music stops during play.</summary>
public class LevelScene : BaseScene
{
    [ContentField] public GameObject? objParent;

    // what one run keeps; a new engine starts from these values
    private sealed class RunState
    {
        public Transform? ObjParent;
    }

    public static Transform? ObjParent { get => Engine.PerRun<RunState>().ObjParent; set => Engine.PerRun<RunState>().ObjParent = value; }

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
