/*
 * Keeps the running coroutines, each with a stack of nested enumerators. Start runs a body at once
 * up to its first pause, and Step resumes those whose wait is over; both go through Advance, which
 * drops a routine when its stack empties or it throws. Stopping clears IsRunning as well as
 * removing from the list, because Step walks a copy and skips by that flag what ended meanwhile.
 */
using System.Collections;

namespace Shardcup.Platform;

/// <summary>
/// Steps routines once per frame after Update. A routine stops when its object is deactivated or its
/// behaviour destroyed, not when the behaviour is merely disabled.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// Reused copy of the list for Step: a body may start or stop routines while it runs, which
    /// would break a foreach over the live list. Routines started during a step first resume in the
    /// next one.
    /// </summary>
    private readonly List<Coroutine> stepping = new();

    internal RoutineRunner(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Coroutine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Error($"Coroutine couldn't be started because the object '{owner.Name}' is inactive");
            routine.IsRunning = false;
            return routine;
        }
        // Added before Advance, so that a body that finishes at once is removed again by Stop and
        // does not linger in Count.
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Coroutine routine)
    {
        routine.IsRunning = false;
        running.Remove(routine);
    }

    internal void StopAll(Behaviour owner)
    {
        // Backwards, so RemoveAt shifts only entries already checked.
        for (var i = running.Count - 1; i >= 0; i--)
            if (running[i].Owner == owner) { running[i].IsRunning = false; running.RemoveAt(i); }
    }

    internal void StopAllOn(GameObject obj)
    {
        for (var i = running.Count - 1; i >= 0; i--)
            if (running[i].Owner.GameObject == obj) { running[i].IsRunning = false; running.RemoveAt(i); }
    }

    internal void Step()
    {
        stepping.Clear();
        stepping.AddRange(running);
        foreach (var routine in stepping)
        {
            if (!routine.IsRunning) continue;
            if (routine.Waiting is not null && routine.Waiting.KeepWaiting(engine.Time)) continue;
            routine.Waiting = null;
            Advance(routine);
        }
    }

    private void Advance(Coroutine routine)
    {
        // Entering or finishing a nested enumerator costs no frame: the loop goes straight on with
        // the new top of the stack.
        while (routine.IsRunning && routine.Stack.Count > 0)
        {
            var top = routine.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Exception in routine of {routine.Owner.Name}: {e}");
                Stop(routine);
                return;
            }
            if (!more) { routine.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: routine.Stack.Push(nested); continue;
                case IWait wait:
                    routine.Waiting = wait;
                    // A wait that is already over is cleared, yet the routine still pauses until
                    // the next Step.
                    if (!wait.KeepWaiting(engine.Time)) { routine.Waiting = null; }
                    return;
                default: return; // null or anything else: resume next frame
            }
        }
        if (routine.Stack.Count == 0) Stop(routine);
    }
}
