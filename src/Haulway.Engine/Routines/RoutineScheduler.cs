/*
 * Drives coroutine bodies as a small state machine kept on each Coroutine. Start runs a new body
 * at once up to its first wait, and Step records that wait (kind, resume time, earliest frame) on
 * the routine. RunDue and RunEndOfFrame share Pass, which asks IsDue about each routine and steps
 * those that are ready. Stopping only sets IsDone, and the entry leaves the list when a pass ends.
 */
using System.Collections;

namespace Haulway.Engine;

/// <summary>
/// Runs timed routines: steps each one when its wait is over, in the order they were started. A
/// routine started during a pass waits for the next one. Main thread only.
/// </summary>
internal sealed class RoutineScheduler
{
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> started = new();

    /// <summary>
    /// Includes routines already marked done until a pass removes them.
    /// </summary>
    public int Count => running.Count + started.Count;

    public Coroutine Start(Component owner, IEnumerator body)
    {
        var routine = new Coroutine(owner, body);
        Step(routine, endOfFramePass: false);
        if (!routine.IsDone)
        {
            // Goes to the separate list because Start may be called from a routine that Pass is
            // stepping, and the running list must not grow then.
            started.Add(routine);
        }

        return routine;
    }

    public void Stop(Coroutine routine) => routine.IsDone = true;

    public void StopAll(Component owner)
    {
        StopWhere(owner, null);
    }

    /// <summary>Stops every routine owned by a component of <paramref name="root"/> or below it.</summary>
    public void StopAllUnder(GameObject root) => StopWhere(null, root.Transform);

    /// <summary>
    /// Callers give exactly one of owner and root. Both lists are marked, since a routine not yet
    /// merged by Pass must be stoppable too.
    /// </summary>
    void StopWhere(Component? owner, Transform? root)
    {
        Mark(running, owner, root);
        Mark(started, owner, root);
    }

    static void Mark(List<Coroutine> list, Component? owner, Transform? root)
    {
        foreach (var r in list)
        {
            if (owner != null ? r.Owner == owner : r.Owner.GameObject.Transform.IsChildOf(root!))
            {
                r.IsDone = true;
            }
        }
    }

    /// <summary>Steps the routines whose waits are over (the frame's routine phase).</summary>
    public void RunDue() => Pass(endOfFramePass: false);

    /// <summary>Steps the routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => Pass(endOfFramePass: true);

    void Pass(bool endOfFramePass)
    {
        if (started.Count > 0 && !endOfFramePass)
        {
            running.AddRange(started);
            started.Clear();
        }

        // The count stays valid throughout the loop: starts go to the other list, and stops only
        // set a flag until RemoveAll below.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsDone && IsDue(r, endOfFramePass))
            {
                Step(r, endOfFramePass);
            }
        }

        running.RemoveAll(static r => r.IsDone);
    }

    static bool IsDue(Coroutine r, bool endOfFramePass)
    {
        if (endOfFramePass)
        {
            return r.Wait == WaitKind.EndOfFrame && Time.FrameCount >= r.EarliestFrame;
        }

        // Checked before the wait kinds, so an Until or While condition is not called in the frame
        // that yielded it.
        if (r.Wait == WaitKind.EndOfFrame || Time.FrameCount < r.EarliestFrame)
        {
            return false;
        }

        return r.Wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledSeconds => Time.TimeSinceStart >= r.ResumeAt,
            WaitKind.RealSeconds => Time.UnscaledTimeSinceStart >= r.ResumeAt,
            WaitKind.Until => Evaluate(r),
            WaitKind.While => !Evaluate(r),
            WaitKind.Routine => r.AwaitedRoutine!.IsDone,
            WaitKind.SceneLoad => r.AwaitedLoad!.IsDone,
            _ => true,
        };
    }

    static bool Evaluate(Coroutine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            Debug.LogError($"a routine's wait condition on '{r.Owner.Name}' failed: {e}");
            r.IsDone = true;
            return false;
        }
    }

    /// <summary>Runs the routine until its next wait, or its end.</summary>
    void Step(Coroutine r, bool endOfFramePass)
    {
        while (r.Stack.Count > 0)
        {
            var body = r.Stack.Peek();
            bool more;
            try
            {
                more = body.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogError($"a routine on '{r.Owner.Name}' ({r.Owner.GetType().Name}) failed: {e}");
                // An exception in a nested body ends the whole routine; the bodies beneath it on
                // the stack are not resumed.
                r.IsDone = true;
                return;
            }

            // The body may have stopped its own routine while it ran, so whatever it yielded is
            // dropped.
            if (r.IsDone)
            {
                return;
            }

            if (!more)
            {
                // The body that yielded the finished one continues in this same call, without
                // losing a frame.
                r.Stack.Pop();
                continue;
            }

            // Every wait lasts at least until the next frame; a routine yielding the end of the
            // frame from the end-of-frame pass waits for the next frame's end.
            r.EarliestFrame = Time.FrameCount + 1;
            switch (body.Current)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = WaitKind.ScaledSeconds;
                    // Counted from the yield: 0.5 seconds yielded at 12.0 resumes in the first
                    // routine pass at 12.5 or later. Zero still waits for the next frame.
                    r.ResumeAt = Time.TimeSinceStart + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = WaitKind.RealSeconds;
                    r.ResumeAt = Time.UnscaledTimeSinceStart + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    if (!endOfFramePass)
                    {
                        // Yielded in frame 10's routine phase, the wait can end in frame 10's
                        // closing pass; yielded in that closing pass, it keeps 11.
                        r.EarliestFrame = Time.FrameCount;
                    }

                    return;
                case WaitUntil w:
                    r.Wait = WaitKind.Until;
                    r.Condition = w.Condition;
                    return;
                case WaitWhile w:
                    r.Wait = WaitKind.While;
                    r.Condition = w.Condition;
                    return;
                case IEnumerator nested:
                    // The nested body starts immediately on the next turn of the loop.
                    r.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    r.Wait = WaitKind.Routine;
                    // IsDue polls its IsDone, so stopping or failing releases the waiter just as
                    // finishing does.
                    r.AwaitedRoutine = other;
                    return;
                case SceneLoadOperation load:
                    r.Wait = WaitKind.SceneLoad;
                    r.AwaitedLoad = load;
                    return;
                default:
                    r.Wait = WaitKind.NextFrame;
                    return;
            }
        }

        r.IsDone = true;
    }
}
