/*
 * Plays nine successful flicks and one refused flick in a single headless run, then checks money,
 * vitality and counters from JSON dumps. The script carries both the input and the state commands,
 * so the run must finish before State can read a frame. Dumps, player data and script paths share
 * one temporary folder, which Dispose deletes.
 */
using System.Globalization;
using Shardcup.Tests.Support;
using System.Text;
using System.Text.Json.Nodes;
using Shardcup.Desktop;

namespace Shardcup.Tests.Gameplay;

/// <summary>A first play from the start button to the second round, through the headless runner and its input script.</summary>
public class ScriptedPlayTests : IDisposable
{
    private readonly string dir = TestTemp.NewDir("shardcup-script-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    private JsonObject State(int frame) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, $"s{frame}.json")))!.AsObject();

    [Fact]
    public void Quick_flicks_pay_each_break_and_move_the_groups_on_and_a_lazy_flick_is_refused()
    {
        // The blank last line leaves a newline at the end, so the first appended state command
        // starts on its own line.
        var script = new StringBuilder("""
            30 click agreeBtn
            40 click StartgameBtn
            75 flick 1 600 6
            125 flick 0 600 6
            175 flick 2 600 6
            260 flick 0 150 30
            310 flick 0 600 6
            330 flick 1 600 6
            350 flick 2 600 6
            430 flick 0 600 6
            450 flick 1 600 6
            470 flick 2 600 6

            """);
        // Frames 200 to 259 are each dumped so that the third break and the next group can be
        // dated to the frame; the others are single checkpoints.
        int[] frames = [70, .. Enumerable.Range(200, 60), 300, 425, 600];
        foreach (var f in frames) script.AppendLine(CultureInfo.InvariantCulture, $"{f} state {Path.Combine(dir, $"s{f}.json")}");
        var options = new RunOptions { Headless = true, Frames = 610, DataDir = Path.Combine(dir, "data"), Seed = 5, Language = 10, Now = new DateTime(2026, 3, 10, 8, 0, 0) };

        Assert.Equal(0, Runner.Run(options, InputScript.Parse(script.ToString())));

        var start = State(70);
        var pay = (int)start["tables"]!["Skin"]![0]!["f_money"]!;
        var cost = (int)start["tables"]!["Vitality"]!["f_number"]!;
        var money = (int)start["money"]!;
        var vit = (int)start["vit"]!;
        Assert.Equal("LevelScene", (string?)start["scene"]);
        Assert.Equal(1, (int)start["resetCount"]!);
        Assert.Equal(9, (int)start["bowlCount"]!);
        Assert.NotNull(start["targets"]!["cell0"]);

        // the third break of the first group, and the moment the second group appears
        var lastBreak = frames.First(f => f >= 200 && (int)State(f)["throwCount"]! == 3);
        // The half second between groups is 30 frames, and the tolerance of 0.04 s accepts gaps of
        // 28 to 32.
        var shown = frames.First(f => f >= 200 && (int)State(f)["resetCount"]! == 2);
        Assert.Equal(money + 3 * pay, (int)State(lastBreak)["money"]!);
        Assert.InRange((shown - lastBreak) / 60f, 0.5f - 0.04f, 0.5f + 0.04f);

        // The flick at 260 covers 150 in 30 frames, against 600 in 6 for the others. Its refusal
        // leaves money and throwCount as they were and the bowl still on cell 0.
        var afterLazy = State(300);
        Assert.Equal(afterLazy["strings"]![15]!.ToString(), (string?)afterLazy["hint"]);
        Assert.Equal(money + 3 * pay, (int)afterLazy["money"]!);
        Assert.Equal(3, (int)afterLazy["throwCount"]!);
        Assert.NotNull(afterLazy["targets"]!["cell0"]);
        Assert.Equal(vit, (int)State(425)["vit"]!); // once per round

        // Nine breaks finish the round, so the counters have restarted for the second one and the
        // vitality cost has been taken once since frame 425.
        var end = State(600);
        Assert.Equal(money + 9 * pay, (int)end["money"]!);
        Assert.Equal(vit - cost, (int)end["vit"]!);
        Assert.Equal(0, (int)end["throwCount"]!);
        Assert.Equal(1, (int)end["resetCount"]!);
        Assert.Equal(1, (int)end["settings"]!["IsGuidance"]!);
        foreach (var target in new[] { "pauseBtn", "vitBtn", "vibrateBtn", "cell0", "cell1", "cell2" })
            Assert.NotNull(end["targets"]![target]);
    }
}
