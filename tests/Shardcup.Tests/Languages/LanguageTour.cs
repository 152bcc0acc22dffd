using System.Numerics;
using Shardcup.Desktop;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Languages;

/// <summary>
/// Walks a freshly installed game through every screen that shows text, the way a first-time player meets
/// them: the privacy notice, the main screen, the settings with each of their toasts, the story, the vitality
/// panel, the hint box with each of its messages, a level with the guidance (its hint for the pointer, the keys and
/// the pad), a round's title and its end, the pause and the finish panel, and an advert of each kind with its
/// countdown, its close label and the reward line. At each stop the caller looks.
/// </summary>
internal sealed class LanguageTour(Engine engine, Action<LanguageTour> step)
{
    /// <summary>Every shipped locale and the device language value that selects it.</summary>
    public static readonly TheoryData<string, int> Languages = new()
    {
        { "en", 10 }, { "zh", 6 }, { "zhHans", 40 }, { "zhHant", 41 }, { "ja", 22 }, { "ko", 23 },
        { "fr", 14 }, { "de", 15 }, { "es", 34 }, { "pt", 28 }, { "ru", 30 },
    };

    /// <summary>Messages of the hint box, by their row of the string table.</summary>
    private static readonly int[] HintRows = [14, 19, 20, 21, TextRow.AdvertClosedEarly];
    private const int TooGentleRow = 15;

    /// <summary>The short notes a switched setting shows, by stop name.</summary>
    private static readonly (string Stop, int Row)[] Toasts =
    [
        ("toast-sound-on", TextRow.ToastSoundOn), ("toast-sound-off", TextRow.ToastSoundOff),
        ("toast-full-screen", TextRow.SettingsFullScreen), ("toast-windowed", TextRow.SettingsWindowed),
        ("toast-statistics-on", TextRow.ToastStatisticsOn),
        ("toast-statistics-off", TextRow.ToastStatisticsOff), ("toast-not-saved", TextRow.ToastSettingsNotSaved),
    ];

    /// <summary>Every stop of the tour, in order.</summary>
    public static readonly string[] Stops =
    [
        "privacy", "main", "main-energy", "main-refilled", "settings", "settings-pad", .. Toasts.Select(t => t.Stop), "history", "quit", "vitadv",
        .. HintRows.Select(r => $"hint{r}"),
        "level", "level-keys", "level-pad", "hint15", "hint-pad", "round-end", "pause", "finish", "interstitial", "interstitialclose", "rewarded", "rewardgranted",
    ];

    private readonly SceneTargets targets = new(engine);
    private Vector2 pointer; // design pixels, origin top left
    private bool held;

    /// <summary>Sets the pointer the tour holds; called before every frame.</summary>
    public void ApplyInput(Engine e) => e.Input.SetPointer(new Vector2(pointer.X, RenderList.DesignSize.Y - pointer.Y), held);

    public void Visit(Action<string> look)
    {
        Until(() => targets.Find("agreeBtn", 0) is not null, "the privacy notice");
        Frames(20);
        look("privacy");
        Click("agreeBtn");

        Until(() => IsShown("MainPanel") && targets.Find("StartgameBtn", 0) is not null, "the main screen");
        Frames(90); // the counters roll up
        look("main");

        // below full, the counter says when it is full again and the advert button what a video gives
        GameTools.PlayerVit = 12;
        Frames(5);
        look("main-energy");
        UIManager.Instance.GetUI<MainPanel>("MainPanel")!.vitNote!.ShowRefilled();
        Frames(10);
        look("main-refilled");
        Frames(240); // the note fades

        Click("SettingsBtn");
        Until(() => IsShown("SettingsPanel"), "the settings");
        Frames(30);
        look("settings");
        // the key line names the pad's buttons once the pad has been used
        engine.Input.Pad.SetAxis("RightX", 1);
        Frames(2);
        engine.Input.Pad.SetAxis("RightX", 0);
        look("settings-pad");
        foreach (var (stop, row) in Toasts)
        {
            ScreenTools.Toast(row);
            Frames(6);
            look(stop);
        }
        Frames(180); // the last toast fades
        Click("closeBtn");
        Until(() => !IsShown("SettingsPanel"), "the settings to close");

        Open("HistoryPanel");
        look("history");
        UIManager.Instance.HideUI("HistoryPanel");

        Click("QuitBtn");
        Until(() => IsShown("QuitPanel"), "the question before quitting");
        Frames(10);
        look("quit");
        Click("cancelBtn");
        Until(() => !IsShown("QuitPanel"), "the question to go");

        Open("VitAdvPanel");
        look("vitadv");
        UIManager.Instance.HideUI("VitAdvPanel");

        foreach (var row in HintRows)
        {
            ScreenTools.Hint(row, isKill: true);
            Frames(6);
            look($"hint{row}");
        }
        Frames(180); // the last hint fades

        Click("StartgameBtn");
        Until(() => SceneTargets.Level(engine) is not null && SceneTargets.TableBowl(engine, 1) is not null && IsShown("GamePanel"), "the level");
        Frames(60);
        look("level");
        engine.Input.PressKey("Right");
        Frames(3);
        look("level-keys");
        engine.Input.Pad.SetButton("DpadLeft", true);
        Frames(1);
        engine.Input.Pad.SetButton("DpadLeft", false);
        Frames(2);
        look("level-pad");

        ScreenTools.Hint(TooGentleRow, isKill: true);
        Frames(6);
        look($"hint{TooGentleRow}");
        ScreenTools.Hint(TextRow.ThrowTooGentlePad, isKill: true);
        Frames(6);
        look("hint-pad");
        UIManager.Instance.GetUI<Gamepanel>("GamePanel")!.GetComponent<RoundMarks>()!.End();
        Frames(10);
        look("round-end");
        Frames(180);

        Click("pauseBtn");
        Until(() => IsShown("PuasePanel"), "the pause panel");
        Frames(30);
        look("pause");
        Click("playGameBtn");
        Until(() => !IsShown("PuasePanel"), "the pause panel to close");

        Open("FinishPanel");
        look("finish");

        // the adverts last: one left open would hold the rest of the tour
        var ads = AdService.Current;
        AdsManager.Instance.ShowInterstitial("", null, null);
        Until(() => ads.IsShowing, "the interstitial");
        Frames(10);
        look("interstitial");
        Until(() => targets.Find("AdClose", 0) is not null, "the interstitial's close button");
        Frames(10);
        look("interstitialclose");
        Click("AdClose");
        Until(() => !ads.IsShowing, "the interstitial to close");

        // asked for again each frame until the video has loaded once more
        for (var i = 0; i < 60 * 20 && !ads.IsShowing; i++)
        {
            AdsManager.Instance.ShowRewardAds("", null, null, null, null);
            Frames(1);
        }
        Until(() => ads.IsShowing, "the rewarded video");
        Frames(10);
        look("rewarded");
        Until(() => ads.Showing?.Rewarded == true, "the reward");
        Frames(10);
        look("rewardgranted");
        Click("AdClose");
        Until(() => !ads.IsShowing, "the rewarded video to close");
    }

    private static bool IsShown(string panel) => UIManager.Instance.GetUI(panel) is { } obj && obj.Alive() && obj.ActiveInHierarchy;

    private void Open(string panel)
    {
        UIManager.Instance.AsyLoadUI(panel, null, null, null);
        Until(() => IsShown(panel), panel);
        Frames(30);
    }

    private void Click(string name)
    {
        pointer = targets.Find(name, 0) ?? throw new InvalidOperationException($"no active '{name}' to press");
        held = true;
        Frames(1);
        held = false;
        Frames(2);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) step(this);
    }

    private void Until(Func<bool> done, string what)
    {
        for (var i = 0; i < 60 * 20 && !done(); i++) step(this);
        if (!done()) throw new InvalidOperationException($"{what} never showed");
    }
}
