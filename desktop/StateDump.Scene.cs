using System.Text.Json.Nodes;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;
using BlowState = Varnel.Shardcup.Game.Level.BlowState;

namespace Shardcup.Desktop;

// What is on screen: the table's bowls and chips, the objects the scenes are made of, the sound, the
// first-play guidance and every text a player can read.
public static partial class StateDump
{
    private static void AddScene(JsonObject state, Engine engine)
    {
        var level = SceneTargets.Level(engine);
        state["bowls"] = level is null ? null : Bowls(level);
        state["chips"] = level is null ? null : Chips(engine);
        state["objects"] = Objects(engine);
        var audio = AudioManager.Instance;
        state["audio"] = audio is null ? null : new JsonObject
        {
            ["musicOn"] = audio.IsMusic, ["soundOn"] = audio.IsVolume, ["music"] = audio.MusicPlaying,
            ["ambience"] = level?.GetComponentInChildren<TavernAmbience>()?.Playing,
        };
        state["guidance"] = level is not null && (ScreenShown("HandImage") || ScreenShown("HintArrow"));
        state["texts"] = Texts(engine);
    }

    private static bool ScreenShown(string panel) => UIManager.Instance.GetUI(panel) is { } obj && obj.Alive() && obj.ActiveInHierarchy;

    /// <summary>The bowls of the round a player can see (shown groups and flying bowls), by cell, then group.</summary>
    private static JsonArray Bowls(Game level)
    {
        var bowls = new JsonArray();
        for (var cell = 0; cell < level.GridCount; cell++)
            for (var group = 0; group < Game.GowlGroup; group++)
            {
                if (level.GetBowl(group, cell) is not { } bowl || !bowl.Alive()) continue;
                if (!bowl.GameObject.ActiveInHierarchy || bowl.state == BlowState.None) continue;
                var at = SceneTargets.WorldCentre(bowl.Transform.Position);
                bowls.Add((JsonNode)new JsonObject
                {
                    ["cell"] = cell,
                    ["state"] = bowl.state.ToString(),
                    ["x"] = at is { } a ? MathF.Round(a.X, 1) : null,
                    ["y"] = at is { } b ? MathF.Round(b.Y, 1) : null,
                    ["scale"] = MathF.Round(bowl.Transform.LocalScale.X, 3),
                });
            }
        return bowls;
    }

    /// <summary>A broken bowl lives on as its pieces, each a bowl whose flight is over.</summary>
    private static int Chips(Engine engine)
    {
        var pieces = new List<GameBowl>();
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
                root.GetComponentsInChildren(pieces);
        return pieces.Count(p => p.state == BlowState.None);
    }

    /// <summary>
    /// Active objects by name, counting only those built from content and their copies: a missing background
    /// or a doubled panel shows, while effects, sound sources and other objects made in code never move it.
    /// </summary>
    private static JsonObject Objects(Engine engine)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
                CountObjects(root, counts);
        var objects = new JsonObject();
        foreach (var (name, count) in counts) objects[name] = count;
        return objects;
    }

    private static void CountObjects(GameObject obj, SortedDictionary<string, int> counts)
    {
        // an effect is presentation, and so is everything under it, even where content declares it
        if (!obj.ActiveInHierarchy || EffectMarker.IsEffect(obj)) return;
        if (obj.FromContent) counts[obj.Name] = counts.GetValueOrDefault(obj.Name) + 1;
        foreach (var child in obj.Transform.Children) CountObjects(child.GameObject, counts);
    }

    /// <summary>Every active text by its path of names; a name shared by siblings gets its place among them, [i].</summary>
    private static JsonObject Texts(Engine engine)
    {
        var texts = new JsonObject();
        var roots = engine.World.Scenes.SelectMany(s => s.GetRootGameObjects()).ToList();
        foreach (var (root, name) in Named(roots.Select(r => r.Transform).ToList()))
            AddTexts(root.GameObject, name, texts);
        return texts;
    }

    private static void AddTexts(GameObject obj, string path, JsonObject texts)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Text>() is { IsActiveAndEnabled: true } text) texts[path] = text.Content;
        foreach (var (child, name) in Named(obj.Transform.Children.ToList()))
            AddTexts(child.GameObject, path + "/" + name, texts);
    }

    private static IEnumerable<(Transform, string)> Named(IReadOnlyList<Transform> siblings)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in siblings)
        {
            var shared = siblings.Count(s => s.Name == t.Name) > 1;
            var i = seen.GetValueOrDefault(t.Name);
            seen[t.Name] = i + 1;
            yield return (t, shared ? $"{t.Name}[{i}]" : t.Name);
        }
    }
}
