/*
 * Starts the game by showing or hiding the privacy panel, initialising the UI manager and then
 * requesting the main scene.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Scenes;

/// <summary>Entry of the start-up scene: privacy decision, the panel registry, then the main scene.</summary>
public partial class ProjectScene : BaseScene
{
    [ContentField] public PrivacyInfoPanel? mPIP;

    [PerRun] public static partial PrivacyInfoPanel? PIP { get; set; }

    public override void InitScene(Scene scene)
    {
        PIPInit();
        var topCanvas = scene.FindRoot("TopCanvas");
        UIManager.Instance.Init();
        UIManager.Instance.TopCanvas = topCanvas;
        // Requested whatever the consent state, so an open privacy panel doesn't hold the load
        // back.
        SceneManager.Instance?.LoadSceneAdditive(SceneName.MainScene);
    }

    public void PIPInit()
    {
        PIP = mPIP;
        var consent = AnalyticsManager.IsAgreePrivacyInfo;
        if (!mPIP.Alive()) return;
        // 1 or 0 hides the panel, -1 shows it, and another value leaves its active state
        // unchanged.
        if (consent is 1 or 0) mPIP.GameObject.SetActive(false);
        else if (consent == -1) mPIP.GameObject.SetActive(true);
    }
}
