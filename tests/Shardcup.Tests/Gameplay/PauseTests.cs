using System.Numerics;
using Shardcup.Desktop;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Gameplay;

using BlowState = Varnel.Shardcup.Game.Level.BlowState;

/// <summary>A pause ends a press cleanly and never frees what the first-play guidance holds.</summary>
public class PauseTests
{
    /// <summary>Pauses and continues the way a player would (the HUD's pause button and the panel's continue, or Esc
    /// twice), or straight through the level, as any other way of pausing would.</summary>
    private static void PauseAndContinue(LevelRun run, string way)
    {
        if (way == "level")
        {
            run.Level.SetBowlDisable();
            run.Frames(3);
            run.Level.SetBowlEnable();
            return;
        }
        if (way == "button")
        {
            run.Click("pauseBtn");
            run.Frames(3);
            Assert.True(ScreenShown("PuasePanel"));
            run.Click("playGameBtn");
        }
        else
        {
            run.Engine.Input.PressKey("Escape");
            run.Frames(3);
            Assert.True(ScreenShown("PuasePanel"));
            run.Engine.Input.PressKey("Escape");
            run.Frames();
        }
        run.Frames(2);
        Assert.False(ScreenShown("PuasePanel"));
    }

    private static bool ScreenShown(string panel) => UIManager.Instance.GetUI(panel) is { } p && p.ActiveInHierarchy;

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    [InlineData("level")]
    public void During_the_guidance_a_pause_keeps_every_bowl_but_the_guided_one_held(string way)
    {
        using var run = new LevelRun(guidanceDone: false);
        PauseAndContinue(run, way);
        run.Flick(0, 600, 6);
        run.Frames(60);
        Assert.Equal(0, GameBowl.ThrowCount);
        Assert.False(HandImage.IsGuidance());
        Assert.True(ScreenShown("HandImage"));
        Assert.Equal(BlowState.Disable, run.Group(0)[0]!.state);
        Assert.Equal(BlowState.Disable, run.Group(2)[2]!.state);

        var guided = run.Bowl(1)!;
        run.Flick(1, 600, 6);
        Assert.Equal(BlowState.Fly, guided.state);
        Assert.True(HandImage.IsGuidance());
        PauseAndContinue(run, way); // after the first throw a pause frees the table as before
        run.UntilBroken(guided);
        run.Flick(0, 600, 6);
        Assert.Equal(BlowState.Fly, run.Group(0)[0]!.state);
    }

    [Theory]
    [InlineData("escape", false)]
    [InlineData("escape", true)]
    [InlineData("level", false)]
    public void A_pause_while_a_bowl_is_held_puts_it_back_as_before_the_press(string way, bool refusedBefore)
    {
        using var run = new LevelRun();
        var bowl = run.Bowl(0)!;
        if (refusedBefore)
        {
            run.Flick(0, 150, 30);
            Assert.Equal(BlowState.Discontent, bowl.state);
            run.Frames(200); // the hint of the refusal goes
        }
        var layer = bowl.bowlPic!.SortingOrder;
        var before = bowl.state;
        var start = new SceneTargets(run.Engine).Cell(0)!.Value;
        run.Pointer(start, true);
        run.Pointer(start - new Vector2(0, 20), true);
        Assert.Equal(BlowState.Drag, bowl.state);
        run.Frames(30);
        PauseAndContinue(run, way);
        run.Pointer(start, false);

        Assert.Equal(before, bowl.state);
        Assert.Equal(Vector3.One, bowl.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, bowl.Transform.LocalPosition);
        Assert.Equal(layer, bowl.bowlPic.SortingOrder);
        Assert.True(UIManager.Instance.GetUI<HintBox>("HintBox") is not { } hint || hint.hintTxt!.Color.A == 0); // no new hint

        run.Flick(0, 600, 6); // measured from its own press, not the one the pause ended
        Assert.Equal(BlowState.Fly, bowl.state);
    }
}
