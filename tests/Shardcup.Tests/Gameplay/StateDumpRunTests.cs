/*
 * Drives the game through scripted clicks, keys and flicks, then reads the JSON dumps it leaves
 * behind. Play adds a state command for each wanted frame and runs to the end; only then do State
 * and Bowl pick values out of the files. One test follows a first throw through pausing and
 * muting, the other returns home from panels opened over the main screen.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Gameplay;

/// <summary>Played through the headless runner and its script, the way a tester reads the game from outside: the state dump.</summary>
public class StateDumpRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's dumps or saved
    /// player data.
    /// </summary>
    private readonly string dir = TestTemp.NewDir("shardcup-dump-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    private JsonObject State(int frame) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, $"s{frame}.json")))!.AsObject();

    /// <summary>
    /// The script must end with a newline, or the first state command would join its last line.
    /// Frames has to lie beyond the last dump, as 312 does for 310. Seed, clock and language are
    /// fixed so that runs can be compared with exact values.
    /// </summary>
    private void Play(string script, IEnumerable<int> stateFrames, int frames, string? openPanel = null)
    {
        var text = new StringBuilder(script);
        foreach (var f in stateFrames) text.AppendLine(CultureInfo.InvariantCulture, $"{f} state {Path.Combine(dir, $"s{f}.json")}");
        var options = new RunOptions
        {
            Headless = true, Frames = frames, DataDir = Path.Combine(dir, "data"), Seed = 5, Language = 10,
            Now = new DateTime(2026, 3, 10, 8, 0, 0), OpenPanel = openPanel,
        };
        Assert.Equal(0, Runner.Run(options, InputScript.Parse(text.ToString())));
    }

    /// <summary>
    /// Gives the first bowl on the cell, or null when none matches; passing inState lets a caller
    /// ask whether a bowl there is flying at that frame.
    /// </summary>
    private static JsonObject? Bowl(JsonObject state, int cell, string? inState = null) =>
        state["bowls"]!.AsArray().Select(b => b!.AsObject()).FirstOrDefault(b => (int)b["cell"]! == cell && (inState is null || (string?)b["state"] == inState));

    [Fact]
    public void A_first_play_paused_flicked_straight_and_muted_twice_reads_as_it_should()
    {
        Play("""
            30 click agreeBtn
            40 click StartgameBtn
            75 key Escape
            85 key Escape
            95 flick 0 600 6
            160 flick 1 600 6
            300 key M
            305 key M

            """, [70, 150, .. Enumerable.Range(160, 120), 310], 312);

        // Before any throw only the middle bowl is Idle, which is why the later flick on cell 0
        // has no effect and the one on cell 1 does.
        var start = State(70);
        Assert.True((bool)start["guidance"]!);
        Assert.Equal(["Disable", "Idle", "Disable"], start["bowls"]!.AsArray().Select(b => (string?)b!["state"]));
        Assert.All(start["bowls"]!.AsArray(), b => Assert.Equal(1f, (float)b!["scale"]!));
        Assert.Equal(0, (int)start["chips"]!);
        Assert.Equal(1, (int)start["objects"]!["GameBkg"]!);
        Assert.Equal("Flick a bowl upwards to throw it!", (string?)start["texts"]!["MainCanvas/GamePanel/hintTxt"]);
        Assert.Null(start["audio"]!["music"]);

        // paused and continued during the guidance, a flick on cell 0 does nothing
        var afterPause = State(150);
        Assert.Equal(0, (int)afterPause["throwCount"]!);
        Assert.True((bool)afterPause["guidance"]!);
        Assert.Equal("Disable", (string?)Bowl(afterPause, 0)!["state"]);

        // straight up from the centre of cell 1, the bowl flies straight
        var cellX = (float)Bowl(start, 1)!["x"]!;
        var width = (float)start["targets"]!["cell1"]!["w"]!;
        // The flight's end is not known in advance, so frames 160 to 279 are all dumped and the
        // last one with a flying bowl stands for the end of the flight.
        var flying = Enumerable.Range(160, 120).Select(State).Where(s => Bowl(s, 1, "Fly") is not null).ToList();
        Assert.NotEmpty(flying);
        var lastX = (float)Bowl(flying[^1], 1, "Fly")!["x"]!;
        Assert.InRange(lastX, cellX - width, cellX + width);
        Assert.True((float)Bowl(flying[^1], 1, "Fly")!["scale"]! < 0.8f);
        var broken = State(279);
        Assert.Equal(1, (int)broken["throwCount"]!);
        Assert.False((bool)broken["guidance"]!);
        // The highest count over the whole stretch is used, so the check does not depend on the
        // exact frame of the break.
        Assert.True((int)Enumerable.Range(160, 120).Select(State).Max(s => (int)s["chips"]!) > 1);

        // Two presses of M, at 300 and 305, cancel out and leave both switches on. Music is still
        // null here, as it was at frame 70, so that null does not come from muting.
        var muted = State(310);
        Assert.True((bool)muted["audio"]!["musicOn"]!);
        Assert.True((bool)muted["audio"]!["soundOn"]!);
        Assert.Null(muted["audio"]!["music"]);
    }

    /// <summary>
    /// The finish panel closes straight to home, while the level panel goes through the pause panel
    /// and needs a second click.
    /// </summary>
    [Theory]
    [InlineData("FinishPanel", "30 click agreeBtn\n50 click FinishPanel/CloseBtn\n")]
    [InlineData("LevelPanel", "30 click agreeBtn\n50 click LevelPanel/pauseBtn\n60 click PuasePanel/returnBtn\n")]
    public void Home_from_a_panel_over_the_main_screen_shows_one_background(string panel, string script)
    {
        // Frame 45 falls after the agreement click but before the panel is left; frame 100 falls
        // after the last click.
        Play(script, [45, 100], 102, openPanel: panel);
        var over = State(45);
        Assert.Equal(1, (int)over["objects"]!["MainBkg"]!);
        Assert.Equal(1, (int)over["objects"]![panel]!);
        var home = State(100);
        Assert.Equal("MainScene", (string?)home["scene"]);
        Assert.Equal(1, (int)home["objects"]!["MainBkg"]!);
        Assert.Equal(1, (int)home["objects"]!["MainPanel"]!);
        // A closed panel has no entry at all in the object counts, so the lookup gives null and
        // not zero.
        Assert.Null(home["objects"]![panel]);
        Assert.Equal("Bkg", (string?)home["audio"]!["music"]);
        Assert.Equal(home["money"]!.ToString(), (string?)home["texts"]!["MainCanvas/MainPanel/nScreen/TopBar/MoneyBox/moneyTxt"]);
    }
}
