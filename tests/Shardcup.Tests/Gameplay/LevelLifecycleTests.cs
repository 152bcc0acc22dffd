/*
 * Leaves the level for the main screen in mid-throw and returns, four times on one running engine.
 * Each return must bring back a waiting bowl, which the next pass throws.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Gameplay;

/// <summary>Leaving a level mid-throw and coming back, again and again.</summary>
public class LevelLifecycleTests : IDisposable
{
    private readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Leaving_with_chips_flying_and_coming_back_leaves_nothing_behind()
    {
        var handles = 0;
        for (var visit = 0; visit < 4; visit++)
        {
            run.LaunchAtFarLine(run.Bowl(0)!);
            // The flick itself runs eight frames (press, six moves, release), so bowl 0, launched
            // just below the far line, breaks while bowl 1 is still being thrown.
            run.Flick(1, 600, 6);
            run.Frames(10); // chips flying, texts rising
            SceneManager.Instance!.LoadSceneAdditive("MainScene");
            run.Frames(4);
            Assert.Null(UIManager.Instance.GetUI("GamePanel"));
            Assert.Null(Shardcup.Desktop.SceneTargets.Level(run.Engine));
            // Counted on the main screen after the second leave; visits 2 and 3 must match it
            // exactly, so even one handle kept per visit fails.
            if (visit == 1) handles = AssetCatalogue.Current.LiveHandleCount;
            if (visit > 1) Assert.Equal(handles, AssetCatalogue.Current.LiveHandleCount);
            SceneManager.Instance.LoadSceneAdditive("LevelScene");
            run.Frames(8);
            Assert.NotNull(run.Bowl(0));
            Assert.Equal(8, MoneyTxtManager.Instance.allTxt!.Count);
        }
        Assert.DoesNotContain(run.Log, l => l.Contains("Exception") || l.Contains("failed") || l.Contains("couldn't"));
    }
}
