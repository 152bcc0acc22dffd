using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;

namespace Shardcup.Tests.EndToEnd;

/// <summary>What the keys draw in the real window: the focus ring round a button, and the power meter beside a bowl.</summary>
[Collection(SharedWindow.Name)]
public class KeyboardWindowTests() : WindowRun("shardcup-keyshots-")
{
    private JsonObject Target(int frame, string name) => Dump($"s{frame}.json")["targets"]![name]!.AsObject();

    private static bool Ring((int R, int G, int B) c) => c.R > 225 && c.G is > 180 and < 245 && c.B < 110;
    private static bool HalfFull((int R, int G, int B) c) => c.R > 225 && c.G is > 160 and < 240 && c.B < 80;

    [WindowFact]
    public void Tab_draws_a_ring_round_the_focused_button_and_a_held_Space_a_meter_beside_the_chosen_bowl()
    {
        var script = $"""
            30 click agreeBtn
            36 shot {F("before.png")}
            40 key Tab
            48 state {F("s48.json")}
            50 shot {F("focus.png")}
            60 click StartgameBtn
            105 shot {F("level.png")}
            105 state {F("s105.json")}
            110 keydown Space
            140 shot {F("meter.png")}
            141 keyup Space
            """;
        Assert.Equal(0, Runner.Run(InWindow(150), InputScript.Parse(script)));

        // the first Tab rings the main panel's main action, the start button; the ring's top edge lies just above it
        var start = Target(48, "StartgameBtn");
        float x = (float)start["x"]!, y = (float)start["y"]!, w = (float)start["w"]!, h = (float)start["h"]!;
        var topEdge = new Box(x - w / 2, y - h / 2 - 18, x + w / 2, y - h / 2 - 10);
        var leftEdge = new Box(x - w / 2 - 18, y - h / 2, x - w / 2 - 10, y + h / 2);
        var focus = Shot.Load(F("focus.png"));
        var before = Shot.Load(F("before.png"));
        Assert.True(focus.Share(topEdge, Ring) > 0.6, $"ring top {focus.Share(topEdge, Ring):P0}");
        Assert.True(focus.Share(leftEdge, Ring) > 0.6, $"ring left {focus.Share(leftEdge, Ring):P0}");
        Assert.True(before.Share(topEdge, Ring) < 0.1, "no ring before a key was pressed");

        // the chosen bowl has a ring round it, not a square: yellow all round its circle, nothing at the square's corners
        var bowl = Target(105, "cell1");
        float bx = (float)bowl["x"]!, by = (float)bowl["y"]!, bw = (float)bowl["w"]!, bh = (float)bowl["h"]!;
        var meter = Shot.Load(F("meter.png"));
        var level = Shot.Load(F("level.png"));
        var radius = bw / 2 + 16;
        var onCircle = Enumerable.Range(0, 16).Count(i =>
            meter.Share(Box.Around(bx + radius * MathF.Cos(i * MathF.PI / 8), by + radius * MathF.Sin(i * MathF.PI / 8), 3), Ring) > 0.4);
        Assert.True(onCircle >= 13, $"the ring shows at {onCircle} of 16 points round the bowl");
        foreach (var (cx, cy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            Assert.True(meter.Share(Box.Around(bx + cx * (radius - 4), by + cy * (radius - 4), 4), Ring) < 0.1, "a square's corner is drawn");

        // half a second of Space fills the meter right of the ring to half, from the bottom; it is wide enough to read
        var meterLeft = bx + radius + 30;
        var lowerMeter = new Box(meterLeft + 14, by + 45, meterLeft + 44, by + 110);
        var upperMeter = new Box(meterLeft + 14, by - 110, meterLeft + 44, by - 10);
        Assert.True(meter.Share(lowerMeter, HalfFull) > 0.6, $"meter fill {meter.Share(lowerMeter, HalfFull):P0}");
        Assert.True(meter.Share(upperMeter, HalfFull) < 0.1, "the meter is half full, not full");
        Assert.True(level.Share(lowerMeter, HalfFull) < 0.1, "no meter before Space");
    }
}
