using System.Globalization;
using System.Text;
using Shardcup.Desktop;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// The changes of screen in the real window, a screenshot at every frame across each: from the main screen into a
/// level and from a paused level back home, every frame shows the whole screen left or the whole screen come, never
/// one half built (a bar on a blank wall, a table without its bowls).
/// </summary>
[Collection(SharedWindow.Name)]
public class SceneChangeWindowTests : IDisposable
{
    private readonly string dir = TestTemp.NewDir("shardcup-scene-change-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    private string F(int frame) => Path.Combine(dir, $"f{frame}.png");

    // parts of each screen that stand still: the main screen's skin tiles, the level's side bowls (the middle one has the hand)
    private static readonly Box[] Still = [new(100, 1390, 980, 1620), new(140, 1470, 340, 1650), new(740, 1470, 940, 1650)];

    private const int ToLevel = 40, LevelSettled = 110, Paused = 130, Home = 160, HomeSettled = 230;

    [WindowFact]
    public void Every_frame_across_a_change_of_screen_shows_a_whole_screen()
    {
        var script = new StringBuilder($"""
            20 click agreeBtn
            {ToLevel} click StartgameBtn
            {Paused} click pauseBtn
            {Home} click PuasePanel/returnBtn

            """);
        foreach (var f in Enumerable.Range(ToLevel - 2, LevelSettled - ToLevel + 3).Concat(Enumerable.Range(Home - 2, HomeSettled - Home + 3)))
            script.AppendLine(CultureInfo.InvariantCulture, $"{f} shot {F(f)}");
        var options = new RunOptions { Window = (540, 960), Frames = HomeSettled + 1, DataDir = Path.Combine(dir, "data"), Seed = 5, Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = 10 };
        Assert.Equal(0, Runner.Run(options, InputScript.Parse(script.ToString())));

        var faults = new List<string>();
        foreach (var (from, to) in new[] { (ToLevel - 2, LevelSettled), (Home - 2, HomeSettled) })
        {
            var (left, come) = (Shot.Load(F(from)), Shot.Load(F(to)));
            var cut = false;
            for (var f = from + 1; f < to; f++)
            {
                var shot = Shot.Load(F(f));
                var likeLeft = Still.Max(box => shot.Difference(left, box));
                var likeCome = Still.Max(box => shot.Difference(come, box));
                if (cut && likeCome > Alike) faults.Add($"frame {f}: differs from the new screen by {likeCome:0.0} after it showed");
                else if (likeCome <= Alike) cut = true;
                else if (likeLeft > Alike) faults.Add($"frame {f}: neither the screen left ({likeLeft:0.0}) nor the one come ({likeCome:0.0})");
            }
            if (!cut) faults.Add($"frames {from} to {to}: the new screen never showed");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Mean difference per channel below which two shots show the same in a still part.</summary>
    private const double Alike = 6;
}
