/*
 * Runs the game's scene switching and UI registration over tiny scenes written as JSON for each
 * test. The constructor registers the game's component types, writes the content and loads
 * Startup; the first three steps of a test then bring up MainScene. From there tests request
 * scenes through SceneManager, step three frames and call AssertShowing, which checks the world's
 * scene list against UIManager's state.
 */
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Scenes;

/// <summary>The start-up → main → level → main road over small hand-made scenes.</summary>
public class SceneFlowTests : IDisposable
{
    private readonly TestEngine t = new();

    public SceneFlowTests()
    {
        // Scene files name components by string, so the types are registered before the first
        // scene is loaded.
        ComponentTypes.Register(typeof(SceneManager).Assembly);
        t.WriteContent("Startup.scene.json", """
            { "objects": [
              { "name": "Scene", "components": [ { "type": "ProjectScene" } ] },
              { "name": "App", "components": [ { "type": "SceneManager" } ] },
              { "name": "TopCanvas", "rect": {} } ] }
            """);
        // In these raw strings, doubled braces insert a value and single braces are plain JSON.
        // The panel files carry the names that AssertShowing later looks up.
        foreach (var (scene, entry, panel) in new[] { ("MainScene", "MainScene", "MainPanel"), ("LevelScene", "LevelScene", "GamePanel") })
        {
            t.WriteContent($"{scene}.scene.json", $$"""
                { "objects": [
                  { "name": "Scene", "components": [ { "type": "{{entry}}", "fields": { "objParent": { "ref": "objParent" } } } ] },
                  { "name": "objParent" },
                  { "name": "MainCanvas", "rect": {} } ] }
                """);
            t.WriteContent($"{panel}.obj.json", $$"""{ "name": "{{panel}}", "rect": {} }""");
        }
        _ = t.Catalogue;
        t.Catalogue.LoadSceneAsync("Startup.scene").WaitForCompletion();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Startup is left out, so what remains are the scenes that replace one another.
    /// </summary>
    private string[] ContentScenes() => t.Engine.World.Scenes.Where(s => s.Name != "Startup").Select(s => s.Name).ToArray();

    /// <summary>
    /// One scene in the list isn't enough: UIManager must also point at the new scene's canvas, and
    /// the panel must be alive and parented to it. This catches an outgoing scene that clears what
    /// the incoming one has just registered.
    /// </summary>
    private void AssertShowing(string scene, string panel)
    {
        Assert.Equal([scene], ContentScenes());
        var ui = UIManager.Instance;
        Assert.True(ui.MainCanvas.Alive());
        Assert.Equal(scene, ui.MainCanvas.Scene!.Name);
        var registered = ui.GetUI(panel);
        Assert.True(registered.Alive(), $"{panel} should survive the previous scene's exit");
        Assert.Same(ui.MainCanvas.Transform, registered.Transform.Parent);
    }

    [Fact]
    public void Boot_opens_the_main_scene_and_round_trips_leave_one_content_scene()
    {
        t.Step(3);
        AssertShowing("MainScene", "MainPanel");
        for (var i = 0; i < 25; i++)
        {
            // Despite the method's name, the earlier content scene is gone three steps later, and
            // its panel is no longer registered.
            SceneManager.Instance!.LoadSceneAdditive("LevelScene");
            t.Step(3);
            AssertShowing("LevelScene", "GamePanel");
            Assert.Null(UIManager.Instance.GetUI("MainPanel"));
            SceneManager.Instance.LoadSceneAdditive("MainScene");
            t.Step(3);
            AssertShowing("MainScene", "MainPanel");
            Assert.Null(UIManager.Instance.GetUI("GamePanel"));
        }
        Assert.Contains(t.LogLines, l => l == "MainScene END");
        // Fifty switches have run by now, so even one handle leaked per round trip would far
        // exceed this limit.
        Assert.True(t.Catalogue.LiveHandleCount <= 3, "handles pile up: " + string.Join(", ", t.Catalogue.LiveHandleAddresses));
    }

    [Fact]
    public void A_failed_load_leaves_the_current_scene_in_place()
    {
        t.Step(3);
        // The file goes missing only after boot, so the request itself fails. MainScene must not
        // be torn down before its successor has loaded.
        File.Delete(Path.Combine(t.ContentDir, "LevelScene.scene.json"));
        SceneManager.Instance!.LoadSceneAdditive("LevelScene");
        t.Step(3);
        AssertShowing("MainScene", "MainPanel");
    }

    [Fact]
    public void A_double_request_while_loading_builds_the_scene_once()
    {
        t.Step(3);
        var loads = 0;
        // Subscribed after boot and filtered by name, so it counts only LevelScene loads.
        t.Engine.World.SceneLoaded += s => { if (s.Name == "LevelScene") loads++; };
        SceneManager.Instance!.LoadSceneAdditive("LevelScene");
        // No step separates the two requests, so the second arrives while the first is pending and
        // must not start another load.
        SceneManager.Instance.LoadSceneAdditive("LevelScene");
        t.Step(3);
        Assert.Equal(1, loads);
        AssertShowing("LevelScene", "GamePanel");
    }
}
