/*
 * Takes floating texts from the level's pool, shows them and follows them until they return.
 * Showing one through ChangeTxt also credits the pay, and a throw that finds the pool empty must
 * pay all the same. The vitality text uses the same class but lives outside the pool. The last
 * test steps frame by frame and compares the boxes of all visible parts, so that no two texts
 * cover each other.
 */
using System.Globalization;
using Shardcup.Platform;
using Shardcup.Tests.Gameplay;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Hud;

/// <summary>The eight floating money texts of a level.</summary>
public class MoneyTxtTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    private static MoneyTxtManager Pool => MoneyTxtManager.Instance;

    [Fact]
    public void Eight_texts_are_handed_out_and_each_comes_back_half_a_second_after_it_rose()
    {
        Assert.Equal(8, Pool.allTxt!.Count);
        // ToList makes the eight calls happen once. Left lazy, each later use of the sequence
        // would ask the pool again.
        var texts = Enumerable.Range(0, 8).Select(_ => Pool.GetMoneyTxt()).ToList();
        Assert.Equal(8, texts.Distinct().Count());
        Assert.Null(Pool.GetMoneyTxt()); // a ninth throw finds none

        var money = GameTools.PlayerMoney;
        foreach (var text in texts) text!.ChangeTxt(3);
        // Eight texts of 3 each add 24, so it is ChangeTxt that credits the money.
        Assert.Equal(money + 24, GameTools.PlayerMoney);
        Assert.All(texts, t => Assert.Same(run.Hud.moneytf, t!.Transform.Parent));
        // 0.45 s and then 0.1 s more fall on either side of the half second after which a text is
        // free again.
        run.Seconds(0.45f);
        Assert.Empty(Pool.allTxt);
        run.Seconds(0.1f);
        Assert.Equal(8, Pool.allTxt.Count);
        Assert.All(texts, t => Assert.Equal(25, t!.Transform.LocalPosition.Y, 2));
        Assert.True(texts[0]!.GetComponentInChildren<Text>()!.Color.A > 0); // free while still fading
    }

    [Fact]
    public void A_throw_with_no_free_text_still_pays()
    {
        // Holding all eight empties the pool before the throw, so the break has no text to show
        // its pay with.
        var held = Enumerable.Range(0, 8).Select(_ => Pool.GetMoneyTxt()).ToList();
        var money = GameTools.PlayerMoney;
        var bowl = run.Bowl(0)!;
        run.LaunchAtFarLine(bowl);
        run.UntilBroken(bowl);
        Assert.Equal(money + 1, GameTools.PlayerMoney);
        run.Seconds(1);
        Assert.Equal(GameTools.PlayerMoney.ToString(CultureInfo.InvariantCulture), run.Hud.moneyTxt!.Content);
    }

    [Fact]
    public void The_vitality_text_rises_at_the_vitality_counter_and_stays_out_of_the_pool()
    {
        var vitTxt = UIManager.Instance.GetUI<MoneyTxt>("VitTxt")!;
        Assert.Same(run.Hud.vittf, vitTxt.Transform.Parent);
        Assert.Equal("-5", vitTxt.GetComponentInChildren<Text>()!.Content);
        run.Seconds(1.2f);
        // By now a pooled text would long have been returned, so its absence shows that the
        // vitality text does not go back there.
        Assert.DoesNotContain(vitTxt, Pool.allTxt!);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 0.1f)]
    [InlineData(4, 0f)]
    [InlineData(5, 0.12f)]
    [InlineData(6, 0.05f)]
    [InlineData(7, 0f)]
    [InlineData(8, 0.06f)]
    [InlineData(8, 0.3f)] // the first come back to the pool while still fading and are shown again
    public void Texts_shown_together_never_cover_each_other_or_the_vitality_text(int count, float apart)
    {
        var vitTxt = UIManager.Instance.GetUI<MoneyTxt>("VitTxt")!;
        vitTxt.ChangeTxt("-5", 1);
        var shown = new List<MoneyTxt> { vitTxt };
        var (worst, calls) = ("", 0);
        // Runs long enough for every throw and the last text's rise and fade: 5 texts 0.12 s apart
        // give 0.6 + 1.2 = 1.8 s of frames.
        for (var frame = 0; frame < (count * apart + 1.2f) * LevelRun.Fps; frame++)
        {
            // The gap is turned into whole frames, at least one, so a gap of 0 shows one text a
            // frame. The count is checked before the pool is asked, so no surplus text is taken
            // out. If the pool is empty, the throw is tried again at the next interval.
            if (frame % Math.Max(1, (int)(apart * LevelRun.Fps)) == 0 && calls < count && Pool.GetMoneyTxt() is { } text)
            {
                text.ChangeTxt(++calls);
                // A text that came back and is shown again must be listed once only.
                if (!shown.Contains(text)) shown.Add(text);
            }
            var boxes = new List<(string What, float X0, float Y0, float X1, float Y1)>();
            var parts = new List<Graphic>();
            foreach (var t in shown)
            {
                parts.Clear();
                t.GameObject.GetComponentsInChildren(parts);
                foreach (var part in parts)
                    if (t.GameObject.ActiveInHierarchy && part.Color.A > 0.02f)
                    {
                        var (x0, y0, x1, y1) = Box(part);
                        boxes.Add((t.Name + "/" + part.Name, x0, y0, x1, y1));
                    }
            }
            // The name before the slash is the text a part belongs to; parts of one text may
            // overlap each other.
            for (var i = 0; i < boxes.Count; i++)
                for (var j = 0; j < boxes.Count; j++)
                    if (boxes[i].What.Split('/')[0] != boxes[j].What.Split('/')[0] && Overlap(boxes[i], boxes[j]))
                        worst = $"frame {frame}: {boxes[i]} covers {boxes[j]}";
            Assert.True(worst == "", worst);
            run.Frames();
        }
        // Without this the test could pass by having shown fewer texts than the case asks for.
        Assert.Equal(count, calls);
    }

    /// <summary>
    /// Takes the smallest and largest corner on each axis, so the result does not depend on the
    /// order of the corners.
    /// </summary>
    private static (float, float, float, float) Box(Graphic g)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        g.RectTransform!.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap((string, float X0, float Y0, float X1, float Y1) a, (string, float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}
