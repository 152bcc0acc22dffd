using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Gameplay;

/// <summary>
/// Effects, sound and camera are presentation: a whole round played the same way gives, frame by frame, the same
/// rules' values of the state dump (the bowls' cells, states, places and scales among them) as the recording made
/// before any break effect existed. When a
/// rule changes on purpose, SHARDCUP_BREAK_RULES_OUT=FILE writes the new recording for review.
/// </summary>
public class BreakRulesTests
{
    private static readonly string[] RuleKeys = ["scene", "money", "vit", "skinIndex", "advnum", "skins", "throwCount", "bowlCount", "resetCount", "hint", "settings", "bowls"];

    [Fact]
    public void A_whole_round_keeps_every_rule_value_of_the_recording()
    {
        var actual = Record();
        var outPath = Environment.GetEnvironmentVariable("SHARDCUP_BREAK_RULES_OUT");
        if (!string.IsNullOrEmpty(outPath)) File.WriteAllText(outPath, actual);
        var expected = File.ReadAllText(FixturePath()).ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var lines = actual.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < Math.Min(expected.Length, lines.Length); i++)
            Assert.True(expected[i] == lines[i], $"line {i + 1} differs\nexpected: {expected[i]}\nactual:   {lines[i]}");
        Assert.Equal(expected.Length, lines.Length);
    }

    /// <summary>
    /// Nine throws at the centre, both far corners and the side, slow and fast, a refused lazy flick, the finish;
    /// a line for every third frame that differs from the one before.
    /// </summary>
    private static string Record()
    {
        using var run = new LevelRun();
        var sb = new StringBuilder();
        var last = "";
        var frame = 0;
        void Sample()
        {
            frame++;
            if (frame % 3 != 0) return;
            var line = Line(run);
            if (line == last) return;
            last = line;
            sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(line).Append('\n');
        }
        void Step(int n) { for (var i = 0; i < n; i++) { run.Frames(); Sample(); } }
        void Flick(int cell, float dy, int frames, float dx)
        {
            var start = new SceneTargets(run.Engine).Cell(cell) ?? throw new InvalidOperationException($"no bowl on cell {cell}");
            Press(start, true);
            for (var k = 1; k <= frames; k++) Press(start + new Vector2(dx * k / frames, -dy * k / frames), true);
            Press(start + new Vector2(dx, -dy), false);
        }
        void Press(Vector2 design, bool held)
        {
            run.Engine.Input.SetPointer(new Vector2(design.X, Shardcup.Platform.RenderList.DesignSize.Y - design.Y), held);
            run.Frames();
            Sample();
        }

        Step(5);
        (int Cell, float Dy, int Frames, float Dx)[] throws =
        [
            (1, 600, 6, 0), (0, 700, 5, -260), (2, 700, 5, 260),
            (0, 150, 30, 0), (0, 260, 8, 0), (1, 900, 4, 40), (2, 500, 6, 180),
            (1, 900, 4, 0), (0, 800, 4, -400), (2, 800, 4, 400),
        ];
        foreach (var (cell, dy, frames, dx) in throws)
        {
            Flick(cell, dy, frames, dx);
            Step(80);
        }
        Step(120);
        return sb.ToString();
    }

    private static string Line(LevelRun run)
    {
        var dump = StateDump.Build(run.Engine);
        var o = new JsonObject();
        foreach (var key in RuleKeys) o[key] = dump[key]?.DeepClone();
        return o.ToJsonString();
    }

    private static string FixturePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Shardcup.Tests", "Gameplay", "Fixtures", "break-rules.txt");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("break-rules.txt");
    }
}
