using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Level;

using UIManager = Varnel.Shardcup.Game.UI.UIManager;

namespace Shardcup.Tests.Gameplay;

/// <summary>
/// Playing without a mouse: a whole round from the keys alone, or from the gamepad alone, ends where the
/// pointer's round ends, and every throw is judged by the bowl's own flick rules at the speed the keys chose.
/// </summary>
public class KeyboardPlayTests : IDisposable
{
    private readonly string dir = TestTemp.NewDir("shardcup-keys-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    private static readonly int[] GroupStarts = [75, 300, 525];
    private static readonly int[] Cells = [1, 0, 2];
    private const int End = 800;

    /// <summary>Each way of playing: how it answers the privacy notice and starts, and how it throws a bowl at a frame.</summary>
    private static string Script(string how)
    {
        var s = new StringBuilder();
        switch (how)
        {
            case "pointer":
                s.AppendLine("30 click agreeBtn").AppendLine("40 click StartgameBtn");
                break;
            case "keys":
                // the first Tab rings the notice's first button, the refusal, the second the agreement; the main
                // screen then gives the ring to its main action, the start button
                s.AppendLine("30 key Tab").AppendLine("31 key Tab").AppendLine("32 key Enter");
                s.AppendLine("40 key Enter");
                break;
            case "pad":
                s.AppendLine("30 pad DpadRight 1").AppendLine("31 pad DpadRight 0").AppendLine("32 pad A 1").AppendLine("33 pad A 0");
                // up from the start button to a skin and down again, by the d-pad and by the stick
                s.AppendLine("36 pad DpadUp 1").AppendLine("37 pad DpadUp 0").AppendLine("38 pad LeftY 1").AppendLine("39 pad LeftY 0");
                s.AppendLine("44 pad A 1").AppendLine("45 pad A 0");
                // a slow push of the right stick once the second group is shown, which the table refuses
                for (var k = 0; k < 30; k++) s.AppendLine(CultureInfo.InvariantCulture, $"{250 + k} pad RightY {-(k + 1) / 30f:0.###}");
                s.AppendLine("280 pad RightY 0");
                break;
        }
        foreach (var group in GroupStarts)
            for (var i = 0; i < Cells.Length; i++)
            {
                var f = group + 25 * i;
                var cell = Cells[i];
                switch (how)
                {
                    case "pointer": s.AppendLine(CultureInfo.InvariantCulture, $"{f} flick {cell} 600 6"); break;
                    case "keys": s.AppendLine(CultureInfo.InvariantCulture, $"{f} key {cell + 1}").AppendLine(CultureInfo.InvariantCulture, $"{f} keydown Space").AppendLine(CultureInfo.InvariantCulture, $"{f + 15} keyup Space"); break;
                    // the pad throws whichever bowl is chosen; the choice moves on by itself once a bowl has flown
                    case "pad": s.AppendLine(CultureInfo.InvariantCulture, $"{f} pad RightY -0.5").AppendLine(CultureInfo.InvariantCulture, $"{f + 1} pad RightY -1").AppendLine(CultureInfo.InvariantCulture, $"{f + 5} pad RightY 0"); break;
                }
            }
        return s.ToString();
    }

    private JsonObject Play(string how, params int[] stateFrames)
    {
        var script = new StringBuilder(Script(how));
        foreach (var f in stateFrames.Append(End)) script.AppendLine(CultureInfo.InvariantCulture, $"{f} state {Path.Combine(dir, $"{how}{f}.json")}");
        var options = new RunOptions { Headless = true, Frames = End, DataDir = Path.Combine(dir, how), Seed = 5, Language = 10, Now = new DateTime(2026, 3, 10, 8, 0, 0) };
        Assert.Equal(0, Runner.Run(options, InputScript.Parse(script.ToString())));
        return State(how, End);
    }

    private JsonObject State(string how, int frame) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, $"{how}{frame}.json")))!.AsObject();

    private static (int, int, int, int) Outcome(JsonObject s) => ((int)s["throwCount"]!, (int)s["bowlCount"]!, (int)s["money"]!, (int)s["vit"]!);

    [Fact]
    public void The_keys_alone_and_the_pad_alone_play_a_round_to_the_pointers_end()
    {
        var pointer = Play("pointer", 70);
        var start = State("pointer", 70);
        var pay = (int)start["tables"]!["Skin"]![0]!["f_money"]!;
        // the pointer's round: nine breaks paid, and the next round begun
        Assert.Equal((0, 9, (int)start["money"]! + 9 * pay, (int)start["vit"]! - (int)start["tables"]!["Vitality"]!["f_number"]!), Outcome(pointer));

        var keys = Play("keys");
        Assert.Equal(Outcome(pointer), Outcome(keys));
        Assert.Equal(4 + 10 * 15 / 60f, (float)keys["keys"]!["lastThrow"]!, 3); // held for frames 0.25 s

        var pad = Play("pad", 296);
        Assert.Equal(Outcome(pointer), Outcome(pad));
        var afterLazy = State("pad", 296);
        // refused as a lazy flick, and told about the stick it came from
        Assert.Equal("Too gentle! Flick the stick up faster.", (string?)afterLazy["hint"]);
        Assert.Equal("pad", (string?)afterLazy["keys"]!["device"]);
        Assert.Equal(3, (int)afterLazy["throwCount"]!);
        Assert.NotNull(afterLazy["targets"]!["cell1"]); // still waiting for a better flick
    }
}

/// <summary>The power meter and the stick against the bowl's own judgement of the flick they play.</summary>
public class KeyThrowTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    private LevelControls Controls => LevelControls.Find()!;

    [Theory]
    [InlineData(6)]   // 0.1 s
    [InlineData(12)]  // 0.2 s
    [InlineData(27)]  // 0.45 s: between whole speeds
    [InlineData(45)]
    [InlineData(60)]  // 1 s: full
    [InlineData(90)]  // 1.5 s: stays full
    public void A_held_key_throws_at_the_speed_its_meter_showed(int heldFrames)
    {
        var level = run.Level;
        var bowl = run.Bowl(1)!;
        run.Engine.Input.HoldKey("Space", true);
        run.Frames(heldFrames);
        var meter = run.Engine.World.FindActive("PowerMeter");
        Assert.NotNull(meter);
        var shown = Controls.Charge!.Value;
        Assert.Equal(level.MinSpeed + (level.MaxSpeed - level.MinSpeed) * MathF.Min(1, heldFrames / 60f), shown, 3);

        run.Engine.Input.HoldKey("Space", false);
        run.Frames(20);
        Assert.Equal(BlowState.Fly, bowl.state);
        Assert.Equal(shown, Controls.LastThrow!.Value);
        Assert.Equal(MathF.Floor(shown), bowl.initialSpeed);
        Assert.Null(run.Engine.World.FindActive("PowerMeter"));
    }

    [Theory]
    [InlineData(2, true, 0f)]     // full travel in two frames: the fastest throw
    [InlineData(10, true, 7f)]    // full travel in 10 frames, 6 pushes a second
    [InlineData(30, false, 0f)]   // a slow push: below the slowest speed, refused with the hint
    public void A_right_stick_flick_throws_by_its_peak_speed_and_a_slow_push_is_refused(int frames, bool thrown, float speed)
    {
        var level = run.Level;
        var bowl = run.Bowl(1)!;
        var pad = run.Engine.Input.Pad;
        for (var k = 1; k <= frames; k++)
        {
            pad.SetAxis("RightY", -(float)k / frames);
            run.Frames();
        }
        pad.SetAxis("RightY", 0);
        run.Frames(20);
        if (!thrown)
        {
            Assert.Equal(BlowState.Discontent, bowl.state);
            Assert.Equal(LocalizeStringGame.GetEntity(TextRow.ThrowTooGentlePad).LocalizedValue, UIManager.Instance.GetUI<HintBox>("HintBox")?.hintTxt?.Content);
            return;
        }
        Assert.Equal(BlowState.Fly, bowl.state);
        Assert.Equal(speed == 0 ? level.MaxSpeed : speed, bowl.initialSpeed);
    }

    [Fact]
    public void A_throw_key_held_while_the_next_group_comes_charges_once_a_bowl_waits()
    {
        var input = run.Engine.Input;
        foreach (var key in new[] { "1", "2", "3" })
        {
            input.PressKey(key);
            input.HoldKey("Space", true);
            run.Frames(10);
            input.HoldKey("Space", false);
            run.Frames(2);
        }
        Assert.All(Enumerable.Range(0, 3), cell => Assert.Null(run.Bowl(cell)));
        // pressed while the first group is still in the air, and held on
        input.HoldKey("Space", true);
        run.Frames();
        Assert.Null(Controls.Charge);
        var waited = 0;
        while (Enumerable.Range(0, 3).All(cell => run.Bowl(cell) is null) && waited++ < 600) run.Frames();
        run.Frames(30);
        Assert.NotNull(Controls.Charge); // the meter runs from the bowl's arrival
        var bowl = run.Bowl(Controls.ChosenCell!.Value)!;
        input.HoldKey("Space", false);
        run.Frames(20);
        Assert.Equal(BlowState.Fly, bowl.state);
        var level = run.Level;
        // half a second's charge, not the whole wait's
        Assert.InRange(Controls.LastThrow!.Value, level.MinSpeed + (level.MaxSpeed - level.MinSpeed) * 28 / 60f, level.MinSpeed + (level.MaxSpeed - level.MinSpeed) * 32 / 60f);
    }

    [Fact]
    public void One_ring_at_a_time_the_bowls_or_the_buttons_whichever_keys_were_used_last()
    {
        var input = run.Engine.Input;
        (bool Ring, bool BowlRing) Rings()
        {
            var keys = Shardcup.Desktop.StateDump.Build(run.Engine)["keys"]!;
            return ((bool)keys["ring"]!, (bool)keys["bowlRing"]!);
        }
        input.PressKey("Tab");
        run.Frames(2);
        Assert.Equal((true, false), Rings());
        input.HoldKey("Space", true);
        run.Frames(5);
        Assert.Equal((false, true), Rings());
        input.HoldKey("Space", false);
        run.Frames(2);
        input.PressKey("Tab");
        run.Frames(2);
        Assert.Equal((true, false), Rings());
        input.PressKey("Left");
        run.Frames(2);
        Assert.Equal((false, true), Rings());
    }

    [Fact]
    public void Arrows_and_digits_choose_the_bowl_and_a_flown_bowls_choice_moves_on()
    {
        var input = run.Engine.Input;
        run.Frames();
        Assert.Equal(1, Controls.ChosenCell);
        foreach (var (key, cell) in new[] { ("Left", 0), ("Left", 2), ("Right", 0), ("3", 2), ("1", 0) })
        {
            input.PressKey(key);
            run.Frames();
            Assert.Equal(cell, Controls.ChosenCell);
        }
        input.HoldKey("Up", true);
        run.Frames(30);
        input.HoldKey("Up", false);
        run.Frames(2);
        Assert.Equal(1, Controls.ChosenCell);
        // with bowl 0 gone, stepping skips its empty cell
        input.PressKey("Right");
        run.Frames();
        Assert.Equal(2, Controls.ChosenCell);
        input.PressKey("Right");
        run.Frames();
        Assert.Equal(1, Controls.ChosenCell);
    }
}
