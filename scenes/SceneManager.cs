using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Scenes;

namespace Varnel.Shardcup.Game.Utilities;

/// <summary>
/// Loads content scenes additively and unloads the previous one once the new one has loaded, so one
/// content scene is shown at a time; forwards the engine's scene notifications to each scene's entry.
/// </summary>
public class SceneManager : Behaviour
{
    private AsyncHandle<SceneInstance>? currentScene;
    private AsyncHandle<SceneInstance>? previousScene;
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    /// <summary>The running engine's one, registered while it lives.</summary>
    public static SceneManager? Instance => Engine.HasCurrent ? Engine.Current.Services.Find<SceneManager>() : null;

    public Scene? CurrentScene => currentScene?.Result?.Scene;

    public override void Awake() => Engine.Current.Services.Add(this);

    public override void OnEnable()
    {
        var world = Engine.Current.World;
        world.SceneLoaded -= OnSceneLoaded;
        world.SceneUnloaded -= OnSceneUnloaded;
        world.SceneLoaded += OnSceneLoaded;
        world.SceneUnloaded += OnSceneUnloaded;
    }

    public override void OnDestroy()
    {
        var world = Engine.Current.World;
        world.SceneLoaded -= OnSceneLoaded;
        world.SceneUnloaded -= OnSceneUnloaded;
        Engine.Current.Services.Remove(this);
    }

    public void LoadSceneAdditive(string sceneName)
    {
        // a second request for a scene that is still loading (a double click) would build it twice
        if (!loading.Add(sceneName))
        {
            Log.Info($"{sceneName} is already loading; the repeated request is ignored");
            return;
        }
        var catalogue = AssetCatalogue.Current;
        var handle = catalogue.LoadSceneAsync(sceneName + AssetConst.SceneSuffix, LoadSceneMode.Additive, activateOnLoad: true, priority: 100);
        handle.Completed += done =>
        {
            loading.Remove(sceneName);
            if (done.Status != AsyncStatus.Succeeded || done.Result is null)
            {
                catalogue.Release(done);
                return;
            }
            previousScene = currentScene;
            currentScene = done;
            if (previousScene?.Result is { Scene.IsValid: true }) catalogue.UnloadSceneAsync(previousScene, autoReleaseHandle: true);
        };
    }

    private void OnSceneLoaded(Scene scene)
    {
        FindEntry(scene)?.InitScene(scene);
    }

    private void OnSceneUnloaded(Scene scene)
    {
        FindEntry(scene)?.ExitScene(scene);
    }

    private static BaseScene? FindEntry(Scene scene)
    {
        try { return scene.FindRoot("Scene")?.GetComponent<BaseScene>(); }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
