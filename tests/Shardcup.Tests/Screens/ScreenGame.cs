using System.Numerics;
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Screens;

/// <summary>
/// The real game booted on the shipped content and brought to the main screen, with the advert service's
/// network forced reachable; buttons are pressed through the pointer like a player would.
/// </summary>
public sealed class ScreenGame : IDisposable
{
    public ScreenGame(string? dataDir = null, DateTime? now = null, int? privacy = 0, float? interstitialChance = 0f, Action? beforeMainScreen = null, string? content = null, int? language = 10)
    {
        // 0 keeps the privacy notice out of the way (it would cover the main screen) and analytics off
        if (privacy is { } consent)
        {
            // the choice must be in the settings before the game reads it at start-up
            dataDir ??= TestTemp.NewDir("shardcup-game-");
            var store = new SettingsStore(Path.Combine(dataDir, "Settings.json"));
            store.Load();
            store.SetInt("PrivacyInfo", consent);
            store.Save();
        }
        Run = new GameRun(dataDir, now, language, content: content);
        Ads.NetworkOverride = true;
        beforeMainScreen?.Invoke();
        if (interstitialChance is { } chance) SetInterstitialChance(chance);
        EnsureDesktopKeys();
        Step(6);
    }

    /// <summary>The start-up scene is to carry the desktop keys; until it does, the run gets them here, once.</summary>
    private void EnsureDesktopKeys()
    {
        var found = new List<DesktopKeys>();
        foreach (var scene in Run.Engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects()) root.GetComponentsInChildren(found, includeInactive: true);
        if (found.Count == 0) new GameObject("DesktopKeys").AddComponent<DesktopKeys>();
    }

    public GameRun Run { get; }
    public AdService Ads => AdService.Current;
    public Player Player => Player.GetEntity(0);
    public Vitality Vitality => Vitality.GetEntity(0);
    public UIManager UI => UIManager.Instance;
    public MainPanel? Main => UI.GetUI<MainPanel>("MainPanel");
    public IReadOnlyCollection<string> Log => Run.Log;
    public string[] ContentScenes => Run.Engine.World.Scenes.Select(s => s.Name).Where(n => n is "MainScene" or "LevelScene").ToArray();

    public void Step(int frames = 1) => Run.Step(frames);
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60) + 1);

    /// <summary>Lets the advert service finish loading its units.</summary>
    public void AdvertsLoaded() => Seconds(AdService.LoadSeconds);

    /// <summary>Replaces the authored interstitial chance; above 1 every draw succeeds, 0 never draws.</summary>
    public void SetInterstitialChance(float chance) =>
        GameDatabase.Current.ReplaceField(Vitality.TableId, new FloatField(Vitality._f_compulsorytv.Id, "compulsorytv", [chance]));

    /// <summary>The active object at the end of a path of names (earlier names are ancestors, not necessarily parents).</summary>
    public GameObject? Find(string path)
    {
        var names = path.Split('/');
        foreach (var scene in Run.Engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
                if (Walk(root, names) is { } found) return found;
        return null;
    }

    private static GameObject? Walk(GameObject obj, string[] names)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == names[^1] && Ancestors(obj.Transform.Parent, names)) return obj;
        foreach (var child in obj.Transform.Children)
            if (Walk(child.GameObject, names) is { } found) return found;
        return null;
    }

    private static bool Ancestors(Transform? t, string[] names)
    {
        var i = names.Length - 2;
        for (; i >= 0 && t is not null; t = t.Parent)
            if (t.Name == names[i]) i--;
        return i < 0;
    }

    public Vector2 CentreOf(string path)
    {
        var obj = Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");
        var rt = obj.RectTransform!;
        return Vector2.Transform(rt.Rect.Center, rt.WorldMatrix);
    }

    /// <summary>Press one frame, release the next, at the centre of the named object.</summary>
    public void Click(string path) => ClickAt(CentreOf(path));

    public void ClickAt(Vector2 point)
    {
        var input = Run.Engine.Input;
        input.SetPointer(point, true);
        Step();
        input.SetPointer(point, false);
        Step();
    }

    /// <summary>
    /// Presses a button through the pointer when the pointer reaches it; a panel under a scene canvas that
    /// draws nothing cannot be hit, and then the button is pressed as its click would.
    /// </summary>
    public void Press(string path)
    {
        var obj = Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");
        var centre = CentreOf(path);
        var hit = Run.Engine.Services.Get<PointerRouter>().RaycastUi(centre);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == obj)
            {
                ClickAt(centre);
                return;
            }
        (obj.GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is not a button")).OnClick.Invoke();
        Step();
    }

    public void PressKey(string key)
    {
        Run.Engine.Input.PressKey(key);
        Step();
    }

    /// <summary>The message of the hint box, if one has been shown.</summary>
    public string? Hint
    {
        get
        {
            var box = UI.GetUI("HintBox");
            if (!box.Alive()) return null;
            var texts = new List<Text>();
            box.GetComponentsInChildren(texts, includeInactive: true);
            return texts.Select(t => t.Content).FirstOrDefault(c => c.Length > 0);
        }
    }

    public static string Row(int row) => LocalizeStringGame.GetEntity(row).LocalizedValue;

    public bool IsShown(string panel) => UI.GetUI(panel) is { } obj && obj.Alive() && obj.ActiveInHierarchy;

    public string TextOf(string path) => Find(path)?.GetComponent<Text>()?.Content ?? throw new InvalidOperationException($"no text at '{path}'");

    public void LoadScene(string name)
    {
        SceneManager.Instance!.LoadSceneAdditive(name);
        Step(4);
    }

    /// <summary>Opens a panel by name as its opener would, and lets it start.</summary>
    public void Open(string panel)
    {
        UI.AsyLoadUI(panel, null, null, null);
        Step(2);
    }

    public void Dispose() => Run.Dispose();
}
