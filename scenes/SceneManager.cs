using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Scenes;

namespace Varnel.Shardcup.Game.Utilities;

/// <summary>
/// Loads content scenes additively and unloads the previous one once the new one has loaded, so one
/// content scene is shown at a time; forwards the engine's scene notifications to each scene's entry; and tells
/// when a change of scene is still under way, its screen half built.
/// </summary>
public class SceneManager : Behaviour
{
    /// <summary>A change whose loads never settle is taken as over after this many frames.</summary>
    private const int MostChangeFrames = 30;

    private AsyncHandle<SceneInstance>? currentScene;
    private AsyncHandle<SceneInstance>? previousScene;
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private bool changing;
    private int changeFrames;

    /// <summary>
    /// True from the request for a content scene until it is up and everything it asked for has loaded: the
    /// frames between would show a screen still being built (the old one gone, the new one's panel, table or bowls
    /// still on their way).
    /// </summary>
    public bool IsChanging => changing;

    /// <summary>The running engine's one, registered while it lives.</summary>
    public static SceneManager? Instance => Engine.HasCurrent ? Engine.Current.Services.Find<SceneManager>() : null;

    public Scene? CurrentScene => currentScene?.Result?.Scene;

    private readonly List<Action> afterChange = new();

    /// <summary>Does <paramref name="action"/> once the change under way is over (at once when none is).</summary>
    public void AfterChange(Action action)
    {
        if (changing) afterChange.Add(action);
        else action();
    }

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
        changing = true;
        changeFrames = 0;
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

    public override void LateUpdate()
    {
        if (!changing) return;
        // what the new scene's entry and panels asked for in this frame is queued for the next: not idle yet
        if (loading.Count == 0 && AssetCatalogue.Current.IsIdle) changing = false;
        else if (++changeFrames >= MostChangeFrames)
        {
            changing = false;
            Log.Info($"a change of scene still loading after {MostChangeFrames} frames is shown as it is");
        }
        if (changing || afterChange.Count == 0) return;
        var due = afterChange.ToArray();
        afterChange.Clear();
        foreach (var action in due) action();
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
