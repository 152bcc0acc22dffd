using System.Diagnostics;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// Clicks of the real mouse whose press and release reach the window together, as a touchpad's tap does (xdotool
/// sends the two back to back): each one presses the button under it.
/// </summary>
[Collection(SharedWindow.Name)]
public class QuickClickWindowTests
{
    [WindowFact]
    public void A_click_whose_press_and_release_come_between_two_frames_still_clicks()
    {
        var data = TestTemp.NewDir("shardcup-quick-click-");
        var store = new SettingsStore(Path.Combine(data, "Settings.json"));
        store.Load();
        store.SetInt("PrivacyInfo", 0);
        store.Save();
        using var backend = new RaylibBackend.RaylibBackend(new RaylibOptions { WindowSize = (540, 960), FixedFrameTime = true, VSync = false });
        using var engine = GameHost.Create(new EngineOptions
        {
            DataDirectory = data, ContentDirectory = GameRun.ContentDir, LogToFile = false, Seed = 3,
            Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = SystemLanguage.English,
        }, backend);
        backend.Start(engine);
        Assert.True(GameHost.Start(engine));
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                backend.PollEvents(engine);
                engine.Step(backend.NextFrame(engine));
                backend.Present(engine.Services.Get<RenderSystem>().List);
            }
        }
        bool Shown(string panel) => UIManager.Instance.GetUI(panel) is { } p && p.Alive() && p.ActiveInHierarchy;

        Frames(60);
        var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Shardcup$").Split('\n')[0].Trim();
        // the legend button, at design (960, 1760) of the 540x960 window
        Xdotool("mousemove", "--window", window, "480", "880");
        Frames(10);
        var opened = 0;
        for (var i = 0; i < 5; i++)
        {
            Xdotool("click", "1");
            for (var f = 0; f < 30 && !Shown("HistoryPanel"); f++) Frames(1);
            if (Shown("HistoryPanel")) opened++;
            UIManager.Instance.HideUI("HistoryPanel");
            Frames(10);
        }
        Assert.Equal(5, opened);
        engine.Quit();
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed or timed out");
        return output.Result;
    }
}
