namespace Varnel.Shardcup.Game.Const;

/// <summary>Names of the content scenes the scene manager turns into addresses.</summary>
public static class SceneName
{
    public const string MainScene = "MainScene";
    public const string LevelScene = "LevelScene";
}
