/*
 * Steps a TestEngine frame by frame and checks when behaviour callbacks, destruction, fixed steps,
 * reparenting and coroutines take effect. The callback tests read Probe.Calls, a static list of
 * "name.Callback" strings, while the routine tests pass a local list into their iterators. The
 * engine is created before the first GameObject in each test, since objects are made without
 * naming the engine they belong to.
 */
using System.Collections;
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this clears the static list before every one
    /// and no calls carry over.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void Awake_and_OnEnable_come_at_once_Start_before_the_first_Update()
    {
        using var t = new TestEngine();
        var a = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Probe.Calls);
        // One frame is 1/60 s, shorter than the 0.02 s fixed step, so the exact list below has no
        // FixedUpdate.
        t.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], Probe.Calls);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated_and_gets_no_updates()
    {
        using var t = new TestEngine();
        var obj = new GameObject("a");
        // Must come before AddComponent: on an active object Awake and OnEnable would run as the
        // component is added.
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        t.Step(3);
        Assert.Empty(Probe.Calls);
        obj.SetActive(true);
        t.Step();
        // Time also ran during the three inactive frames. Four frames make about 0.067 s, so a
        // fixed step falls in the last one and is filtered out.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], Probe.Calls.Where(c => !c.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Probe.Calls.Clear();
        obj.SetActive(false);
        t.Step();
        Assert.Equal(["a.OnDisable"], Probe.Calls);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_DestroyImmediate_does_not()
    {
        using var t = new TestEngine();
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        t.Step();
        // Drops the start-up calls, so the checks below see only what destruction causes.
        Probe.Calls.Clear();

        EngineObject.Destroy(parent);
        // Destroy has only queued the object; it stays usable until the step that follows ends the
        // frame.
        Assert.True(parent.Alive());
        t.Step();
        Assert.False(parent.Alive());
        // The child was never destroyed by name: it goes with its parent.
        Assert.False(child.Alive());
        Assert.Contains("c.OnDestroy", Probe.Calls);
        Assert.Contains("p.OnDisable", Probe.Calls);
        Assert.DoesNotContain(t.Engine.World.ActiveScene!.GetRootGameObjects(), o => o == parent);

        var other = new GameObject("o");
        EngineObject.DestroyImmediate(other);
        Assert.False(other.Alive());
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulator()
    {
        using var t = new TestEngine();
        new GameObject("a").AddComponent<Probe>();
        t.Step(60); // one second at 60 fps, 0.02 s steps
        // The count is exact: 1 s / 0.02 s = 50. An accumulator that lost a little to rounding
        // would stop at 49.
        Assert.Equal(50, Probe.Calls.Count(c => c == "a.FixedUpdate"));
        Assert.Equal(60, Probe.Calls.Count(c => c == "a.Update"));
    }

    [Fact]
    public void Exceptions_in_a_callback_are_logged_and_the_frame_goes_on()
    {
        using var t = new TestEngine();
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Probe>();
        t.Step(2);
        Assert.Contains(t.LogLines, l => l.Contains("Thrower.Update"));
        // Two updates in two frames show that the exception neither cut a frame short nor stopped
        // the next.
        Assert.Equal(2, Probe.Calls.Count(c => c == "good.Update"));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_position()
    {
        using var t = new TestEngine();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 5, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.LocalPosition = new Vector3(4, 4, 0);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(4, 4, 0), child.Transform.Position);
        // The local position is worked back through the parent: (4 - 10) / 2 = -3 and (4 - 5) / 2
        // = -0.5.
        Assert.Equal(new Vector3(-3, -0.5f, 0), child.Transform.LocalPosition);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(1, 1, 0);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here the local (1, 1) is kept and read in the parent's space: 10 + 1 * 2 = 12 and 5 + 1
        // * 2 = 7.
        Assert.Equal(new Vector3(12, 7, 0), other.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), other.Transform.LossyScale);
        Assert.Same(other.Transform, parent.Transform.Find("o"));
    }
}

public class RoutineTests
{
    [Fact]
    public void A_routine_runs_its_first_part_at_once_and_resumes_after_its_wait()
    {
        using var t = new TestEngine();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Waits(log, 0.5f));
        Assert.Equal(["start"], log);
        // 29 frames are about 0.483 s, just short of the wait; the two after it reach about 0.517
        // s. Frame 30, right on the limit, is passed over.
        t.Step(29);
        Assert.Equal(["start"], log);
        t.Step(2);
        Assert.Equal(["start", "after"], log);
    }

    [Fact]
    public void Scaled_waits_stop_with_time_real_time_waits_do_not()
    {
        using var t = new TestEngine();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        t.Engine.Time.TimeScale = 0;
        host.StartCoroutine(Waits(log, 0.1f));
        host.StartCoroutine(RealWait(log, 0.1f));
        t.Step(20);
        // Twenty frames are about 0.33 s of real time but no scaled time, so only the realtime
        // wait ends. "start" is there because the first part runs inside StartCoroutine.
        Assert.Equal(["start", "real"], log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_disabling_the_behaviour_does_not()
    {
        using var t = new TestEngine();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        var log = new List<string>();
        a.StartCoroutine(Tagged(log, "a"));
        b.StartCoroutine(Tagged(log, "b"));
        // Both routines are already parked at their yield, so a tag can reach the log only if a
        // later frame resumes them.
        a.GameObject.SetActive(false);
        b.Enabled = false;
        t.Step(3);
        Assert.DoesNotContain("a", log);
        Assert.Contains("b", log);
    }

    [Fact]
    public void StopCoroutine_stops_only_that_routine()
    {
        using var t = new TestEngine();
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var one = h.StartCoroutine(Tagged(log, "one"));
        h.StartCoroutine(Tagged(log, "two"));
        // Both routines come from the same iterator method on the same host, so only the returned
        // handle tells them apart.
        h.StopCoroutine(one);
        t.Step(2);
        Assert.DoesNotContain("one", log);
        Assert.Contains("two", log);
    }

    private static IEnumerator Waits(List<string> log, float seconds)
    {
        log.Add("start");
        yield return new WaitForSeconds(seconds);
        log.Add("after");
    }

    private static IEnumerator RealWait(List<string> log, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        log.Add("real");
    }

    /// <summary>
    /// Logs nothing until it is resumed once, so a missing tag means the routine was stopped in
    /// time.
    /// </summary>
    private static IEnumerator Tagged(List<string> log, string tag)
    {
        yield return null;
        log.Add(tag);
    }

    private sealed class Host : Behaviour { }
}
