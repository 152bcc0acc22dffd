/*
 * Takes a snapshot of a running game as one JSON object and writes it to a file. Write calls
 * Build, which fills the object section by section from the game tables, the UI manager, the
 * loaded scenes and the engine, and only then touches the disk. Part of the data comes through
 * Engine.Current and static instances rather than the engine passed in, so that engine must be the
 * current one on the calling thread. Between dumps the class keeps only the set of paths that
 * failed, held in the engine's services.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Desktop;

/// <summary>The state of a run as JSON, for scripts and tests. Reading it never changes the game.</summary>
public static partial class StateDump
{
    public static JsonObject Build(Engine engine)
    {
        var state = new JsonObject
        {
            ["frame"] = engine.Time.FrameCount,
            ["scene"] = SceneManager.Instance?.CurrentScene?.Name,
            ["scenes"] = Array(engine.World.Scenes.Select(s => s.Name)),
        };
        AddGameData(state);
        state["panels"] = Panels();
        state["stack"] = Array(Stack(engine));
        AddLevel(state, engine);
        AddScene(state, engine);
        var settings = new JsonObject();
        // A value of another type than these three keeps its key but is written as null.
        foreach (var (key, value) in engine.Settings.All)
            settings[key] = value switch { int i => i, float f => f, string s => s, _ => null };
        state["settings"] = settings;
        // Without a placement from the backend the "window" key is absent, not null.
        if (engine.Backend.Placement is { } p)
            state["window"] = new JsonObject { ["x"] = p.X, ["y"] = p.Y, ["width"] = p.Width, ["height"] = p.Height, ["fullScreen"] = engine.Backend.IsFullscreen };
        state["log"] = Array(engine.Log.Recent);
        return state;
    }

    private static void AddGameData(JsonObject state)
    {
        // With no database there is nothing to read: the keys of this section are left out and no
        // dataError is set.
        if (Engine.Current.Services.Find<GameDatabase>() is null) return;
        // Each key is set as soon as its value is complete, so a failure keeps what came before
        // it. If reading skin 3 throws, money, vit, skinIndex and advnum stay, skins and all later
        // keys are missing, and dataError says why.
        try
        {
            var player = Player.GetEntity(0);
            state["money"] = player.f_money;
            state["vit"] = player.f_vit;
            state["skinIndex"] = player.f_skinindex;
            state["advnum"] = player.f_advnum;
            var skins = new JsonArray();
            var skinRows = new JsonArray();
            for (var i = 0; i < Skin.CountEntities; i++)
            {
                var skin = Skin.GetEntity(i);
                // The cast picks the Add overload that takes a JsonNode over the generic one.
                skins.Add((JsonNode)JsonValue.Create(skin.f_state));
                skinRows.Add((JsonNode)new JsonObject { ["f_type"] = skin.f_type, ["f_get"] = skin.f_get, ["f_award"] = skin.f_award, ["f_money"] = skin.f_money });
            }
            state["skins"] = skins;
            var vit = Vitality.GetEntity(0);
            state["tables"] = new JsonObject
            {
                ["Vitality"] = new JsonObject { ["f_number"] = vit.f_number, ["f_tvnumber"] = vit.f_tvnumber, ["f_initial"] = vit.f_initial, ["f_compulsorytv"] = vit.f_compulsorytv },
                ["Skin"] = skinRows,
            };
            state["locale"] = GameDatabase.Current.CurrentLocale;
            var strings = new JsonArray();
            for (var i = 0; i < 22; i++) strings.Add((JsonNode?)JsonValue.Create(LocalizeStringGame.GetEntity(i).LocalizedValue));
            state["strings"] = strings;
        }
        catch (Exception e) when (e is GameDataException or InvalidOperationException or ArgumentOutOfRangeException)
        {
            state["dataError"] = e.Message;
        }
    }

    private static void AddLevel(JsonObject state, Engine engine)
    {
        var level = SceneTargets.Level(engine);
        state["hint"] = UIManager.Instance.GetUI<HintBox>("HintBox")?.hintTxt is { } hint && hint.Alive() ? hint.Content : null;
        // These counters are static and can be read with no level at all, so null is written to
        // tell "no level" from a count of zero.
        state["throwCount"] = level is null ? null : GameBowl.ThrowCount;
        state["bowlCount"] = level is null ? null : GameBowl.BowlCount;
        state["resetCount"] = level is null ? null : level.ResetCount;
        // Called even when level is null, since buttons can be aimed at outside a level too.
        state["targets"] = Targets(engine, level);
        var keys = LevelControls.Find();
        var focus = ButtonFocus.Find();
        // The object is always written: with no LevelControls or ButtonFocus its values are null
        // and its two ring flags false.
        state["keys"] = new JsonObject
        {
            ["cell"] = keys?.ChosenCell,
            ["charge"] = keys?.Charge,
            ["lastThrow"] = keys?.LastThrow,
            ["focus"] = focus?.Focused?.Name,
            ["ring"] = focus?.RingShown ?? false,
            ["bowlRing"] = keys?.MarkerShown ?? false,
            ["device"] = engine.Input.LastDevice.ToString().ToLowerInvariant(),
        };
        state["hud"] = Hud();
    }

    /// <summary>What the level's HUD draws a step behind the record, and its marks of the round.</summary>
    private static JsonObject? Hud()
    {
        if (UIManager.Instance.GetUI<Gamepanel>(PanelName.GamePanel) is not { } hud || !hud.Alive()) return null;
        // The tally sits on the same object as the text it counts for; without one the shown
        // figure is null.
        var money = hud.moneyTxt.Alive() ? hud.moneyTxt.GameObject.GetComponent<CounterTally>() : null;
        var vit = hud.vitTxt.Alive() ? hud.vitTxt.GameObject.GetComponent<CounterTally>() : null;
        var marks = hud.GameObject.GetComponent<RoundMarks>();
        var coins = new List<CoinShower>();
        hud.GameObject.GetComponentsInChildren(coins);
        return new JsonObject
        {
            ["money"] = money?.Shown,
            ["vit"] = vit?.Shown,
            ["coins"] = coins.Count,
            ["vitGain"] = vit?.InFlight ?? 0,
            ["round"] = marks?.Round,
            ["group"] = marks?.Group,
            ["roundTitle"] = marks?.Title,
            ["banner"] = marks?.Banner,
        };
    }

    /// <summary>Where a script can aim: every active button by object name, and every bowl waiting on the table.</summary>
    private static JsonObject Targets(Engine engine, Game? level)
    {
        var targets = new JsonObject();
        var buttons = new List<Button>();
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
                root.GetComponentsInChildren(buttons);
        // The first usable button of a name keeps it. Inactive buttons and those without a
        // rectangle are passed over before they can claim the name, so a hidden copy doesn't mask
        // a visible one.
        foreach (var button in buttons)
            if (button.IsActiveAndEnabled && !targets.ContainsKey(button.Name) &&
                SceneTargets.Centre(button.GameObject) is { } c && SceneTargets.Size(button.GameObject) is { } size)
                targets[button.Name] = Box(c, size);
        // With no level the comparison with null is false and the loop doesn't run.
        for (var cell = 0; cell < level?.GridCount; cell++)
        {
            if (SceneTargets.TableBowl(engine, cell) is not { } bowl || SceneTargets.WorldCentre(bowl.Transform.Position) is not { } c) continue;
            // The sprite's size is scaled by the camera's pixels per unit to match the button
            // boxes: 1.2 by 0.8 at 100 gives 120 by 80. WorldCentre has just needed a main camera
            // to return a point, so the 100 is only a fallback.
            var world = GameTools.GetSpriteRanderSize(bowl.GetComponent<SpriteRenderer>());
            var ppu = Camera.Main?.PixelsPerUnit ?? 100;
            targets["cell" + cell] = Box(c, world * ppu);
        }
        return targets;
    }

    /// <summary>
    /// x and y are the centre of the box, not a corner; everything is rounded to one decimal.
    /// </summary>
    private static JsonObject Box(System.Numerics.Vector2 centre, System.Numerics.Vector2 size) => new()
    {
        ["x"] = MathF.Round(centre.X, 1), ["y"] = MathF.Round(centre.Y, 1), ["w"] = MathF.Round(size.X, 1), ["h"] = MathF.Round(size.Y, 1),
    };

    private static JsonObject Panels()
    {
        var panels = new JsonObject();
        // Ordinal order keeps the output the same whatever the culture. A panel that is registered
        // but hidden or no longer alive is listed as false.
        foreach (var (name, obj) in UIManager.Instance.mAllUIs.OrderBy(p => p.Key, StringComparer.Ordinal))
            panels[name] = obj.Alive() && obj.ActiveInHierarchy;
        return panels;
    }

    /// <summary>
    /// The shown panels by name in the order they are drawn, back to front: by their canvas's sorting order, then
    /// by where that canvas and the panel come in the walk over the scenes, as the drawing does.
    /// </summary>
    private static IEnumerable<string> Stack(Engine engine)
    {
        // Gives each object its place in the walk, keyed by identity so that objects are never
        // merged by an equality of their own.
        var walk = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects()) Number(root, walk);
        // The ContainsKey test guards the lookups below, which would throw for a panel outside the
        // loaded scenes; a canvas above a walked panel has been walked as well. Panels without a
        // canvas sort first, through int.MinValue and -1. For example, two panels on a canvas of
        // order 0 come in walk order, and a panel on a canvas of order 5 follows them even if it
        // was walked earlier.
        return UIManager.Instance.mAllUIs
            .Where(p => p.Value.Alive() && p.Value.ActiveInHierarchy && walk.ContainsKey(p.Value))
            .Select(p => (Name: p.Key, Canvas: DrawingCanvas(p.Value), At: walk[p.Value]))
            .OrderBy(p => p.Canvas?.SortingOrder ?? int.MinValue)
            .ThenBy(p => p.Canvas is { } c ? walk[c.GameObject] : -1)
            .ThenBy(p => p.At)
            .Select(p => p.Name);
    }

    private static void Number(GameObject obj, Dictionary<GameObject, int> walk)
    {
        // The count is read before the entry is added, so numbers start at 0 and a parent comes
        // before its children: root A with children B and C, then root D, get 0, 1, 2 and 3.
        // Inactive objects are numbered too.
        walk[obj] = walk.Count;
        foreach (var child in obj.Transform.Children) Number(child.GameObject, walk);
    }

    /// <summary>The outermost canvas above an object: a canvas inside another draws in the outer one's order.</summary>
    private static Canvas? DrawingCanvas(GameObject obj)
    {
        // The climb starts at the object itself and doesn't stop at the first canvas: each one
        // found replaces the last, which leaves the outermost.
        Canvas? found = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>
    /// A null string becomes a JSON null, so the other items keep their positions.
    /// </summary>
    private static JsonArray Array(IEnumerable<string> items) => new(items.Select(i => (JsonNode?)JsonValue.Create(i)).ToArray());

    /// <summary>Writes the dump; a file that cannot be written is said once (log and standard error) and the run goes on.</summary>
    public static void Write(Engine engine, string path)
    {
        // Built outside the try, so an error while gathering the state reaches the caller instead
        // of passing for a failed write. The fixed newline gives the same line ends on each
        // platform, and the relaxed encoder leaves non-Latin text readable.
        var json = Build(engine).ToJsonString(new JsonSerializerOptions { WriteIndented = true, NewLine = "\n", Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        try
        {
            // The full path is taken first because a bare file name has no directory part of its
            // own.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            OutputFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Add returns false for a path already in the set, which silences repeats. Paths are
            // compared as given, so "a.json" and "./a.json" are each reported once.
            if (!engine.Services.GetOrAdd<FailedPaths>().Add(path)) return;
            engine.Log.Write(LogLevel.Error, $"The state could not be written to {path}: {e.Message}");
            Console.Error.WriteLine($"Shardcup: cannot write state to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// A type of its own, because the services are looked up by type and a plain
    /// HashSet&lt;string&gt; could be shared with other code.
    /// </summary>
    private sealed class FailedPaths : HashSet<string>;
}
