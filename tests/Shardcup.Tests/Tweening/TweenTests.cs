/*
 * Checks the behaviour of a single tween: its curve, delay, loops, killing, pausing and time
 * scale, and what happens when its setter throws. Most tests animate the value field through a
 * getter and setter, step the inherited engine with Run, and compare the result with the curve
 * worked out by hand. Points in the middle of a curve are compared with a tolerance, while end
 * values are mostly compared exactly, because a finished tween must land on its end and not merely
 * near it. Completions are counted rather than flagged, so a callback that fires twice is caught.
 */
using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Xunit;

namespace Shardcup.Tests.Tweening;

public sealed class TweenTests : TweenTestBase
{
    private float value;
    private int completions;

    /// <summary>
    /// Hands the tween back, so that it can wrap a whole chain and the result can still be kept.
    /// </summary>
    private Tween Count(Tween tween) => tween.OnComplete(() => completions++);

    /// <summary>
    /// Half way, QuadOut has covered 1 - 0.5 * 0.5 = 0.75 of the distance. BackOut has overshot the
    /// end at that point, so 10.877 is above the target of 10 on purpose.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 5f)]
    [InlineData(Easing.QuadOut, 7.5f)]
    [InlineData(Easing.SineInOut, 5f)]
    [InlineData(Easing.BackOut, 10.877f)]
    public void PassesThroughTheCurveAndLandsExactlyOnTheEnd(Easing easing, float atHalf)
    {
        var tween = Count(Tweens.To(() => value, v => value = v, 10f, 1f).Ease(easing));

        Run(0.5f);
        Assert.Equal(atHalf, value, 0.01f);
        Assert.True(tween.IsPlaying);

        Run(0.5f);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_default_curve_slows_down_towards_the_end()
    {
        Tweens.To(() => value, v => value = v, 1f, 1f);
        Run(0.5f);
        Assert.Equal(0.75f, value, 0.01f);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        Count(Tweens.To(() => value, v => value = v, 10f, 1f).Ease(Easing.Linear).Delay(0.5f));

        Run(0.25f);
        Assert.Equal(0f, value);
        value = 4f; // changed by someone else while the tween waits

        Run(0.75f);
        // The delay ends at 0.5 s, so the tween is half way from 4 to 10. A start read at creation
        // would give 5.
        Assert.Equal(7f, value, 0.01f);
        Run(0.5f);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Zero_duration_completes_at_the_next_update_with_the_end_value()
    {
        value = 3f;
        var tween = Count(Tweens.To(() => value, v => value = v, 8f, 0f));
        // Creating the tween writes nothing; even one without length waits for the runner's next
        // step.
        Assert.Equal(3f, value);

        engine.Step(Frame);
        Assert.Equal(8f, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// At 0.6 s the second pass is 0.1 s old, which is 20%: Restart has climbed again to 2, Yoyo
    /// has come down from 10 to 8. An even number of Yoyo passes ends at the start value, an odd
    /// number at the end value.
    /// </summary>
    [Theory]
    [InlineData(2, LoopMode.Restart, 2f, 10f)]
    [InlineData(2, LoopMode.Yoyo, 8f, 0f)]
    [InlineData(3, LoopMode.Yoyo, 8f, 10f)]
    public void FiniteLoopsPlayEveryPassThenStop(int count, LoopMode mode, float inSecondPass, float final)
    {
        Count(Tweens.To(() => value, v => value = v, 10f, 0.5f).Ease(Easing.Linear).Loops(count, mode));

        Run(0.6f);
        Assert.Equal(inSecondPass, value, 0.01f);
        // Runs the rest of the passes, for example 3 * 0.5 - 0.6 = 0.9 s.
        Run(count * 0.5f - 0.6f);
        Assert.Equal(final, value);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Endless_yoyo_fade_goes_out_and_back_every_period()
    {
        var (_, tint) = MakeTinted("light");
        tint.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fade = Count(tint.FadeTo(0f, 0.75f).Loops(-1, LoopMode.Yoyo));

        Run(0.75f);
        Assert.Equal(0f, tint.Color.A, 0.001f);
        Run(0.25f);
        Assert.Equal(1f / 9f, tint.Color.A, 0.001f); // a third of the way back, retracing the same curve
        Run(0.5f);
        Assert.Equal(1f, tint.Color.A, 0.001f);
        Run(0.75f);
        Assert.Equal(0f, tint.Color.A, 0.001f);

        // Brings the total to 63 s, which is 84 passes of 0.75 s, so drift that builds up over
        // thousands of frames would show here.
        Run(60.75f);
        Assert.Equal(1f, tint.Color.A, 0.001f); // home again, 42 periods after the start
        Assert.True(fade.IsPlaying);
        Assert.Equal(0, completions);
        // Alpha is set aside to show that the fade left red, green and blue alone.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), tint.Color with { A = 1f });
    }

    [Fact]
    public void Endless_restart_jumps_back_to_the_same_start()
    {
        var hand = new GameObject("hand").Transform;
        hand.LocalPosition = new System.Numerics.Vector3(5f, 100f, 0f);
        var highest = float.MinValue;
        hand.MoveLocalY(500f, 2f).Loops(-1, LoopMode.Restart).OnUpdate(() => highest = MathF.Max(highest, hand.LocalPosition.Y));

        Run(1f);
        // Half way on the default curve: 100 + 400 * 0.75 = 400.
        Assert.Equal(400f, hand.LocalPosition.Y, 0.5f);
        // The extra frame steps just past the end of the pass, where the new one has risen by less
        // than 7. The next call runs one frame less, to stand at the middle of the second pass
        // again.
        Run(1f + Frame);
        Assert.InRange(hand.LocalPosition.Y, 100f, 110f);
        Run(1f - Frame);
        Assert.Equal(400f, hand.LocalPosition.Y, 0.5f);
        Run(7f);
        // Watched on each update, since an overshoot at a restart would last a single frame and be
        // missed by the checks between runs.
        Assert.True(highest <= 500f, $"went past the end: {highest}");
        Assert.Equal(5f, hand.LocalPosition.X);
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, float expected, int expectedCompletions)
    {
        var tween = Count(Tweens.To(() => value, v => value = v, 10f, 1f).Ease(Easing.Linear));
        Run(0.5f);

        tween.Kill(complete);
        Assert.Equal(expected, value, 0.01f);
        Run(1f);
        // Asks for completion in both rows: a tween stopped at 5 must not jump to 10 or report
        // completion afterwards.
        tween.Kill(complete: true); // a second kill changes nothing
        Assert.Equal(expected, value, 0.01f);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The delay is still running, so the start value has not been read; completing must not depend
    /// on it.
    /// </summary>
    [Fact]
    public void Kill_with_completion_before_the_first_frame_still_reaches_the_end()
    {
        value = 2f;
        var tween = Count(Tweens.To(() => value, v => value = v, 10f, 1f).Delay(3f));
        tween.Kill(complete: true);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Paused_tweens_hold_and_unscaled_tweens_ignore_the_time_scale()
    {
        float paused = 0, scaled = 0, unscaled = 0;
        var held = Tweens.To(() => paused, v => paused = v, 1f, 1f).Ease(Easing.Linear);
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).IgnoreTimeScale();

        // Paused before its first frame, so that it has made no progress when it is resumed.
        held.Pause();
        engine.Time.TimeScale = 0f;
        Run(1f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.Equal(0f, paused);
        Assert.False(held.IsPlaying);
        Assert.True(held.IsActive);

        // The held tween follows scaled time, so it needs the scale restored as well as Play
        // before it moves.
        engine.Time.TimeScale = 1f;
        held.Play();
        Run(0.5f);
        Assert.Equal(0.5f, paused, 0.01f);
    }

    [Fact]
    public void A_failing_tween_is_logged_and_killed_while_the_others_play_on()
    {
        var failing = Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        Count(Tweens.To(() => value, v => value = v, 1f, 1f));

        Run(1f);
        Assert.False(failing.IsActive);
        // One error after 60 frames: the tween is killed at its first throw and not tried again.
        Assert.Equal(1, engine.Log.ErrorCount);
        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Installing_twice_keeps_one_runner()
    {
        // The base constructor has already installed a runner, so this second call must return
        // that one.
        Assert.Same(engine.Services.Get<TweenRunner>(), TweenRunner.Install(engine));
        Tweens.To(() => value, v => value = v, 1f, 1f).Ease(Easing.Linear);
        Run(0.5f);
        Assert.Equal(0.5f, value, 0.01f); // stepped once a frame, not twice
    }
}
