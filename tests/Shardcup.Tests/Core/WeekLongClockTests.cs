using System.Collections;
using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Shardcup.Tests.Gameplay;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Core;

/// <summary>A game left running for a week keeps time as on its first day: flicks, routine waits, tweens and the local clock.</summary>
public class WeekLongClockTests
{
    private const double Week = 7 * 24 * 3600;

    /// <summary>Puts every clock of the engine a span later at once, as if it had run that long.</summary>
    private static void RunFor(Engine engine, double seconds)
    {
        var t = engine.Time;
        t.Time += seconds;
        t.UnscaledTime += seconds;
        t.FixedTime += seconds;
        t.RealtimeSinceStartup += seconds;
    }

    /// <summary>A flick gentle enough not to reach the speed cap, so a clock that measures it short or long shows.</summary>
    private static (BlowState State, float Speed) Flick(double after)
    {
        using var run = new LevelRun();
        RunFor(run.Engine, after);
        run.Frames(2);
        var bowl = run.Bowl(1)!;
        run.Flick(1, 400, 12);
        Assert.True(bowl.initialSpeed < run.Level.MaxSpeed, $"{bowl.initialSpeed} is capped");
        return (bowl.state, bowl.initialSpeed);
    }

    [Fact]
    public void A_flick_a_week_into_the_run_is_judged_as_on_the_first_day()
    {
        var first = Flick(0);
        Assert.Equal(BlowState.Fly, first.State);
        Assert.Equal(first, Flick(Week));
        Assert.Equal(first, Flick(3 * 24 * 3600));
    }

    private sealed class Waiter : Behaviour
    {
        public int? ResumedAt, ResumedRealtimeAt;
        public IEnumerator Wait() { yield return new WaitForSeconds(0.5f); ResumedAt = Time.FrameCount; }
        public IEnumerator WaitRealtime() { yield return new WaitForSecondsRealtime(0.5f); ResumedRealtimeAt = Time.FrameCount; }
    }

    private static (int?, int?, float, TimeSpan) WaitsTweenAndClock(double after)
    {
        using var t = new TestEngine(now: new DateTime(2026, 3, 10, 8, 0, 0));
        TweenRunner.Install(t.Engine);
        t.Engine.World.CreateScene("Clock");
        RunFor(t.Engine, after);
        var start = t.Engine.Clock.Now;
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 0.5f).Ease(Easing.Linear);
        var begun = t.Engine.Time.FrameCount;
        waiter.StartCoroutine(waiter.Wait());
        waiter.StartCoroutine(waiter.WaitRealtime());
        t.Step(15);
        var halfway = value;
        t.Step(30);
        return (waiter.ResumedAt - begun, waiter.ResumedRealtimeAt - begun, halfway, t.Engine.Clock.Now - start);
    }

    [Fact]
    public void Routine_waits_tweens_and_the_local_clock_keep_their_frames_after_a_week()
    {
        var first = WaitsTweenAndClock(0);
        Assert.Equal(30, first.Item1);
        Assert.Equal(0.5f, first.Item3, 3);
        var late = WaitsTweenAndClock(Week);
        Assert.Equal(first.Item1, late.Item1);
        Assert.Equal(first.Item2, late.Item2);
        Assert.Equal(first.Item3, late.Item3, 4);
        // 45 frames of the local clock, to a fraction of a millisecond
        Assert.InRange((late.Item4 - TimeSpan.FromSeconds(45 / 60.0)).TotalMilliseconds, -0.1, 0.1);
    }
}
