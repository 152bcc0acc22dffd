using System.Diagnostics;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// A level in the real window while the window system moves the focus elsewhere (xdotool, as another window
/// taking it would): the level stops behind the pause panel and the game has saved.
/// </summary>
[Collection(SharedWindow.Name)]
public class FocusPauseTests() : WindowRun("shardcup-focus-")
{
    [WindowFact]
    public void Moving_the_focus_away_during_a_level_opens_the_pause_panel_and_saves()
    {
        const int InLevel = 150;
        var script = $"""
            30 click agreeBtn
            60 click StartgameBtn
            {InLevel} state {F("level.json")}
            """;
        var focusMoved = Task.Run(() =>
        {
            // the script says when the level is on screen; frames run at the window's pace meanwhile
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(F("level.json")) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Thread.Sleep(100);
            return Sh("xdotool windowfocus --sync \"$(xdotool search --maxdepth 0 --name '' | head -1)\"");
        });
        var options = InWindow(InLevel + 240) with { StateOut = F("end.json") };

        Assert.Equal(0, Runner.Run(options, InputScript.Parse(script)));
        Assert.Equal(0, focusMoved.Result);

        var level = Dump("level.json");
        Assert.Equal("LevelScene", (string?)level["scene"]);
        Assert.Null(level["panels"]!["PuasePanel"]);
        var end = Dump("end.json");
        Assert.Equal("LevelScene", (string?)end["scene"]);
        Assert.True((bool)end["panels"]!["PuasePanel"]!);
        Assert.True(File.Exists(F("data/Save.dat.bak"))); // saved at the focus loss, then again at the quit
    }

    private static int Sh(string command)
    {
        using var process = Process.Start(new ProcessStartInfo("bash", ["-c", command]) { RedirectStandardError = true })!;
        if (!process.WaitForExit(20_000))
        {
            process.Kill(entireProcessTree: true);
            return -1;
        }
        return process.ExitCode;
    }
}
