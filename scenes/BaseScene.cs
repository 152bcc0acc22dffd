using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Scenes;

/// <summary>A scene's entry component, on its root object "Scene".</summary>
public abstract class BaseScene : Behaviour
{
    public virtual void InitScene(Scene scene) { }
    public virtual void ExitScene(Scene scene) { }
}
