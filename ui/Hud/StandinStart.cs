using Shardcup.Platform;
using Varnel.Shardcup.Game.Utilities;

/// <summary>Starts a round from the main screen's start button while the main screen is still a sketch.</summary>
public class StandinStart : Behaviour
{
    public override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnStartGameBtn);

    private void OnStartGameBtn() => SceneManager.Instance?.LoadSceneAdditive("LevelScene");
}
