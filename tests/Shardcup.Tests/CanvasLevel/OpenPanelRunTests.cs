/*
 * Runs the whole game headless through Runner, with options as from the command line and a script
 * of input, and judges it by the state files it writes. Each script line starts with the frame it
 * acts on, and a state line saves that moment as JSON in the test's own directory. The files are
 * read only after the run has returned 0.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.CanvasLevel;

/// <summary>The canvas table opened from the command line over the main screen and played by a script.</summary>
public class OpenPanelRunTests : IDisposable
{
    private readonly string dir = TestTemp.NewDir("shardcup-canvas-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    private JsonObject State(int frame) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, $"s{frame}.json")))!.AsObject();

    /// <summary>
    /// The log in a state holds the lines so far, so the count grows over the run: 1, 1, 2, 3. It
    /// depends on the wording of the logged line.
    /// </summary>
    private static int TakeOffs(JsonObject state) => state["log"]!.AsArray().Count(l => l!.ToString().Contains("Canvas bowl takes off"));

    [Fact]
    public void Three_bowls_dragged_above_the_table_fly_off_and_the_finish_panel_opens_after_the_third()
    {
        // a bowl's centre is 1550 px down the screen; 1200 px up puts it wholly above the table
        var script = new StringBuilder("""
            30 click agreeBtn
            50 drag Bowl 0 1200 10
            130 drag Bowl 2 60 6
            150 drag Bowl 2 1200 10
            230 drag Bowl 1 1200 10

            """);
        // Each state is taken between two drags: 45 lies after the notice is agreed to and before
        // the first drag, 145 after the short drag at 130 and before the long one at 150. The
        // run's 320 frames reach past the last.
        int[] frames = [45, 120, 145, 220, 300];
        foreach (var f in frames) script.AppendLine(CultureInfo.InvariantCulture, $"{f} state {Path.Combine(dir, $"s{f}.json")}");
        var options = new RunOptions
        {
            Headless = true, Frames = 320, DataDir = Path.Combine(dir, "data"), Seed = 3, Language = 10,
            Now = new DateTime(2026, 3, 10, 8, 0, 0), OpenPanel = "LevelPanel",
        };

        Assert.Equal(0, Runner.Run(options, InputScript.Parse(script.ToString())));

        var opened = State(45);
        Assert.Equal("MainScene", (string?)opened["scene"]);
        Assert.True((bool)opened["panels"]!["LevelPanel"]!);
        Assert.True((bool)opened["panels"]!["MainPanel"]!);

        Assert.Equal(1, TakeOffs(State(120)));
        Assert.Equal(1, TakeOffs(State(145))); // a short drag over the table goes back to its cell
        Assert.Equal(2, TakeOffs(State(220)));
        // A panel that has not been opened reads as null here.
        Assert.Null(State(220)["panels"]!["FinishPanel"]);

        var end = State(300);
        Assert.Equal(3, TakeOffs(end));
        Assert.True((bool)end["panels"]!["FinishPanel"]!);
        Assert.True((bool)end["panels"]!["LevelPanel"]!);
        Assert.Equal("MainScene", (string?)end["scene"]);
    }

    [Fact]
    public void Without_the_flag_no_canvas_table_is_opened()
    {
        // The same start without OpenPanel; StateOut gives the state to check, so no script is
        // needed.
        var options = new RunOptions { Headless = true, Frames = 60, DataDir = Path.Combine(dir, "data"), StateOut = Path.Combine(dir, "end.json"), Language = 10 };
        Assert.Equal(0, Runner.Run(options, null));
        var end = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "end.json")))!.AsObject();
        Assert.True((bool)end["panels"]!["MainPanel"]!);
        Assert.Null(end["panels"]!["LevelPanel"]);
    }
}
