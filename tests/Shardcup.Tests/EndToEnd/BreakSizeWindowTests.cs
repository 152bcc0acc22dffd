using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// The break answers the flick, as the window draws it: the slowest and the fastest throw the keys can make,
/// and in the same frames after each break the pixels that changed round it against the frame before. The
/// camera and the table stay still (reduced motion), so what changes is the bowl's own pieces and the flash,
/// dust and sparkles.
/// </summary>
[Collection(SharedWindow.Name)]
public class BreakSizeWindowTests : IDisposable
{
    /// <summary>Frames after the break that are compared: the flash, its fading and the dust settling.</summary>
    private static readonly int[] After = [2, 6, 10];
    private const float Half = 250;
    private static readonly (int From, int To) Slow = (175, 200), Fast = (318, 350);

    private readonly string dir = TestTemp.NewDir("shardcup-breaksize-");

    public void Dispose() => TestTemp.Delete(dir);

    private string F(string name) => Path.Combine(dir, name);
    private JsonObject State(int frame) => JsonNode.Parse(File.ReadAllText(F($"s{frame}.json")))!.AsObject();

    [WindowFact]
    public void The_fastest_throw_lights_up_at_least_two_and_a_half_times_the_area_of_the_slowest()
    {
        Directory.CreateDirectory(F("data"));
        File.WriteAllText(F("data/Settings.json"), """{ "PrivacyInfo": { "int": 1 }, "IsGuidance": { "int": 1 }, "ReducedMotion": { "int": 1 } }""");
        var script = new StringBuilder("""
            60 click StartgameBtn
            100 keydown Space
            101 keyup Space
            200 key Left
            210 keydown Space
            290 keyup Space

            """);
        foreach (var (from, to) in new[] { Slow, Fast })
            for (var f = from; f <= to; f++)
                script.AppendLine(CultureInfo.InvariantCulture, $"{f} state {F($"s{f}.json")}").AppendLine(CultureInfo.InvariantCulture, $"{f} shot {F($"f{f}.png")}");
        var options = new RunOptions { Window = (540, 960), Frames = 355, DataDir = F("data"), Seed = 5, Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = 10 };

        Assert.Equal(0, Runner.Run(options, InputScript.Parse(script.ToString())));

        var (slowAt, slowThrow) = Break(Slow, 1);
        var (fastAt, fastThrow) = Break(Fast, 2);
        var level = State(Fast.To);
        Assert.Equal((float)level["keys"]!["lastThrow"]!, fastThrow);
        Assert.True(slowThrow < 4.5f && fastThrow >= 14, $"throws at {slowThrow} and {fastThrow}: not the slowest and the fastest");

        foreach (var k in After)
        {
            var slow = Area(slowAt, k);
            var fast = Area(fastAt, k);
            Assert.True(slow > 0, $"nothing changed {k} frames after the slow break");
            Assert.True(fast >= 2.5 * slow, $"{k} frames after the break: {fast} changed pixels at the fastest throw, {slow} at the slowest ({(double)fast / slow:0.00}×)");
        }
    }

    /// <summary>The frame a throw broke, where its bowl was the frame before, and the speed it was thrown at.</summary>
    private ((int Frame, float X, float Y) At, float Speed) Break((int From, int To) frames, int throwCount)
    {
        for (var f = frames.From + 1; f <= frames.To; f++)
        {
            if ((int)State(f)["throwCount"]! != throwCount) continue;
            var before = State(f - 1);
            var flying = before["bowls"]!.AsArray().Single(b => (string?)b!["state"] == "Fly")!;
            return ((f, (float)flying["x"]!, (float)flying["y"]!), (float)before["keys"]!["lastThrow"]!);
        }
        throw new Xunit.Sdk.XunitException($"throw {throwCount} did not break between frames {frames.From} and {frames.To}");
    }

    private int Area((int Frame, float X, float Y) at, int after)
    {
        var box = Box.Around(at.X, at.Y, Half);
        return Shot.Load(F($"f{at.Frame + after}.png")).Changed(Shot.Load(F($"f{at.Frame - 1}.png")), box);
    }
}
