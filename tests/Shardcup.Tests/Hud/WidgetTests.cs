/*
 * Tests two pure functions by their results, the history text's line breaks and the camera's size,
 * and then answers the privacy notice by pointer in a full run. That last test starts the game
 * twice on one data folder to see whether the answer is remembered.
 */
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Scenes;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Hud;

/// <summary>The history text, the camera fit and the privacy notice.</summary>
public class WidgetTests
{
    /// <summary>
    /// A backslash and whatever character follows it become one line break, so "\x" loses its x. A
    /// backslash at the very end has nothing to take with it and still becomes a break.
    /// </summary>
    [Theory]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("one\\ntwo\\nthree", "one\ntwo\nthree")]
    [InlineData("plain text", "plain text")]
    [InlineData("ends in \\", "ends in \n")]
    [InlineData("\\x", "\n")]
    public void Backslash_pairs_in_the_history_become_line_breaks(string stored, string shown) =>
        Assert.Equal(shown, HistoryPanel.GetString(stored));

    /// <summary>
    /// The size is half the visible height. Half the width of 10.8 divided by the aspect gives 5.4
    /// / 0.45 = 12, while at 0.75 it gives only 7.2, so the 9.6 of the height wins. At 0.5625 both
    /// come to 9.6.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 12f)]     // narrow: the design width just fits
    [InlineData(0.75f, 9.6f)]    // wide: the design height fits
    [InlineData(0.5625f, 9.6f)]  // the desktop's own portrait screen
    public void The_camera_fits_the_design_width_on_narrow_screens_and_the_height_on_the_rest(float aspect, float size) =>
        Assert.Equal(size, AdaptCamera2D.FitSize(9.6f, aspect, 10.8f, 19.2f), 4);

    [Theory]
    [InlineData("agreeBtn", 1, true)]
    [InlineData("refuseBtn", -1, false)]
    public void The_privacy_notice_shows_until_answered_and_only_agreeing_starts_analytics(string button, int stored, bool started)
    {
        using var run = new GameRun();
        run.Step(3);
        Assert.True(ProjectScene.PIP!.GameObject.ActiveSelf);
        var at = new SceneTargets(run.Engine).Find(button, 0)!.Value;
        // The target's height is flipped because the pointer counts it from the opposite edge.
        // Press and release get a frame each, so that the game sees both.
        run.Engine.Input.SetPointer(new System.Numerics.Vector2(at.X, 1920 - at.Y), true);
        run.Step();
        run.Engine.Input.SetPointer(new System.Numerics.Vector2(at.X, 1920 - at.Y), false);
        run.Step();

        Assert.False(ProjectScene.PIP.GameObject.ActiveSelf);
        Assert.Equal(stored, AnalyticsManager.IsAgreePrivacyInfo);
        Assert.Equal(started, AnalyticsService.Current.Started);
        // The first run has to end before the second opens the same data folder.
        run.Quit();

        using var again = new GameRun(run.DataDir);
        again.Step(2);
        Assert.Equal(!started, ProjectScene.PIP!.GameObject.ActiveSelf);
    }
}
