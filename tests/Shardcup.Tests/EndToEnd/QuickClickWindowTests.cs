/*
 * Runs the game inside the test process in a real window and sends it input from a separate
 * process, xdotool. Game frames advance only when a test calls Frames, and the Xdotool helper
 * blocks until the tool has exited, so a press and its release are both sent before the next poll.
 * Each test then steps a bounded number of frames, watching panels through the shared
 * UIManager.Instance, and stops early once the expected change shows. The nested WindowRun owns
 * the engine and window, and is created and disposed per test.
 */
using System.Diagnostics;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// Clicks of the real mouse and taps of real keys whose press and release reach the window together, as a touchpad's
/// tap does (xdotool sends the two back to back): each one presses.
/// </summary>
[Collection(SharedWindow.Name)]
public class QuickClickWindowTests
{
    [WindowFact]
    public void A_click_whose_press_and_release_come_between_two_frames_still_clicks()
    {
        using var run = new WindowRun();
        var window = run.Window();
        // the legend button, at design (960, 1760) of the 540x960 window
        Xdotool("mousemove", "--window", window, "480", "880");
        // Frames must run here so that the pointer's new position is taken in before the first
        // click.
        run.Frames(10);
        var opened = 0;
        for (var i = 0; i < 5; i++)
        {
            Xdotool("click", "1");
            for (var f = 0; f < 30 && !Shown("HistoryPanel"); f++) run.Frames(1);
            if (Shown("HistoryPanel")) opened++;
            // Hiding the panel makes the next click open it again; left open, it would count a
            // lost click as a success.
            UIManager.Instance.HideUI("HistoryPanel");
            run.Frames(10);
        }
        Assert.Equal(5, opened);
    }

    [WindowFact]
    public void A_key_whose_press_and_release_come_between_two_frames_still_presses()
    {
        using var run = new WindowRun();
        var window = run.Window();
        // The key commands below name no window, so they go to whichever one has the focus.
        Xdotool("windowfocus", "--sync", window);
        run.Frames(5);
        // Esc on the main screen asks whether to quit, and a second Esc answers no
        var asked = 0;
        var answered = 0;
        for (var i = 0; i < 4; i++)
        {
            Xdotool("key", "Escape");
            for (var f = 0; f < 30 && !Shown(PanelName.QuitPanel); f++) run.Frames(1);
            if (Shown(PanelName.QuitPanel)) asked++;
            run.Frames(10);
            Xdotool("key", "Escape");
            for (var f = 0; f < 30 && Shown(PanelName.QuitPanel); f++) run.Frames(1);
            // A panel that never opened would also count here, so the assertion needs both totals.
            if (!Shown(PanelName.QuitPanel)) answered++;
            run.Frames(10);
        }
        Assert.Equal((4, 4), (asked, answered));
    }

    [WindowFact]
    public void A_quick_escape_in_a_level_pauses_it()
    {
        using var run = new WindowRun();
        // Called only for its wait until the window is visible; the id is not needed.
        run.Window();
        // The level is started through the button's handler, leaving Escape as the only real input
        // under test.
        UIManager.Instance.GetUI<MainPanel>(PanelName.MainPanel)!.StartgameBtn!.OnClick.Invoke();
        for (var f = 0; f < 600 && !ScreenTools.LevelHasTheKeys(); f++) run.Frames(1);
        run.Frames(120);
        Assert.True(ScreenTools.LevelHasTheKeys());
        Xdotool("key", "Escape");
        for (var f = 0; f < 30 && !Shown(PanelName.PuasePanel); f++) run.Frames(1);
        run.Frames(10);
        Assert.True(Shown(PanelName.PuasePanel));
    }

    /// <summary>
    /// A panel that GetUI does not find counts as not shown, so callers can poll before it exists.
    /// </summary>
    private static bool Shown(string panel) => UIManager.Instance.GetUI(panel) is { } p && p.Alive() && p.ActiveInHierarchy;

    /// <summary>The game on its main screen in a real window, stepped frame by frame.</summary>
    private sealed class WindowRun : IDisposable
    {
        private readonly RaylibBackend.RaylibBackend backend;
        private readonly Engine engine;

        public WindowRun()
        {
            var data = TestTemp.NewDir("shardcup-quick-press-");
            var store = new SettingsStore(Path.Combine(data, "Settings.json"));
            store.Load();
            store.SetInt("PrivacyInfo", 0);
            // The setting has to be on disk before the engine is created over the same directory.
            store.Save();
            // Half the 1080x1920 design canvas, so design (960, 1760) is window pixel (480, 880).
            backend = new RaylibBackend.RaylibBackend(new RaylibOptions { WindowSize = (540, 960), FixedFrameTime = true, VSync = false });
            engine = GameHost.Create(new EngineOptions
            {
                DataDirectory = data, ContentDirectory = GameRun.ContentDir, LogToFile = false, Seed = 3,
                Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = SystemLanguage.English,
            }, backend);
            backend.Start(engine);
            Assert.True(GameHost.Start(engine));
            Frames(60);
        }

        public string Window() => Xdotool("search", "--sync", "--onlyvisible", "--name", "^Shardcup$").Split('\n')[0].Trim();

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Polling comes before the step so that input is available to the frame about to
                // run.
                backend.PollEvents(engine);
                engine.Step(backend.NextFrame(engine));
                backend.Present(engine.Services.Get<RenderSystem>().List);
            }
        }

        public void Dispose()
        {
            // The engine goes first, since it was created on top of the backend.
            engine.Quit();
            engine.Dispose();
            backend.Dispose();
        }
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading starts before the wait, so a full output pipe cannot stall the tool.
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        // After a kill the process may still be ending, and ExitCode can be read only once it has
        // exited.
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed or timed out");
        return output.Result;
    }
}
