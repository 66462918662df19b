using System.Collections;

namespace Orvane.Engine.Core;

/// <summary>
/// Runs the routines (coroutines): each is stepped up to its first yield when started, then once per
/// frame in the routine phase when what it waits for has come, and waits for the end of the frame in
/// their own phase. Nested enumerators run to their end before the outer one continues.
/// </summary>
internal static class Routines
{
    // Frame times are sums of float steps; allow for their rounding so a 1 s wait at 60 fps ends on frame 60.
    private const double TimeEpsilon = 1e-6;

    private static readonly SlotList<Coroutine> Running = new(static (r, slot) => r.Slot = slot);
    private static List<Coroutine> _endOfFrame = new();
    private static List<Coroutine> _endBatch = new();
    private static bool _inEndOfFrame;

    public static int Count => Running.LiveCount;

    public static Coroutine Start(Component owner, IEnumerator routine)
    {
        var go = owner.GameObject;
        if (owner._destroyed || owner._dying || go._dying || !go._activeInHierarchy)
        {
            Log.Error($"Routine '{routine.GetType().Name}' of {owner} couldn't be started because GameObject '{go.Name}' is inactive or destroyed.");
            return new Coroutine(owner) { IsDone = true, WasStopped = true };
        }

        var r = new Coroutine(owner);
        r.Stack.Add(routine);
        r.Slot = Running.Add(r);
        owner._routineCount++;
        Advance(r);
        return r;
    }

    public static void Stop(Coroutine r) => Finish(r, stopped: true);

    public static void StopAll(Component owner)
    {
        var count = Running.Count;
        for (var i = 0; i < count && owner._routineCount > 0; i++)
        {
            var r = Running[i];
            if (r != null && r.Owner == owner)
            {
                Finish(r, stopped: true);
            }
        }
    }

    /// <summary>The routine phase: resumes every routine whose wait is over.</summary>
    public static void RunFrame()
    {
        Running.BeginIteration();
        try
        {
            var count = Running.Count;
            for (var i = 0; i < count; i++)
            {
                var r = Running[i];
                if (r != null && !r.IsDone && IsReady(r))
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            Running.EndIteration();
        }
    }

    /// <summary>The end-of-frame phase: resumes the routines that yielded <see cref="WaitForEndOfFrame"/>.</summary>
    public static void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            (_endOfFrame, _endBatch) = (_endBatch, _endOfFrame);
            foreach (var r in _endBatch)
            {
                r.EndOfFrameQueued = false;
                if (r.IsDone || r.Wait != RoutineWait.EndOfFrame)
                {
                    continue;
                }

                if (Time.FrameCount >= r.WaitFrame)
                {
                    Advance(r);
                }
                else
                {
                    QueueEndOfFrame(r);
                }
            }
        }
        finally
        {
            _endBatch.Clear();
            _inEndOfFrame = false;
        }
    }

    public static void Reset()
    {
        for (var i = 0; i < Running.Count; i++)
        {
            var r = Running[i];
            if (r != null)
            {
                r.IsDone = true;
                r.WasStopped = true;
                r.Slot = -1;
                if (r.Owner != null)
                {
                    r.Owner._routineCount = 0;
                }
            }
        }

        Running.Clear();
        _endOfFrame.Clear();
        _endBatch.Clear();
        _inEndOfFrame = false;
    }

    private static bool IsReady(Coroutine r)
    {
        switch (r.Wait)
        {
            case RoutineWait.NextFrame:
                return Time.FrameCount > r.WaitFrame;
            case RoutineWait.Seconds:
                return Time.FrameCount > r.WaitFrame && Time.TimeSinceStartAsDouble >= r.ResumeAt - TimeEpsilon;
            case RoutineWait.RealtimeSeconds:
                return Time.FrameCount > r.WaitFrame && Time.RealtimeSinceStartupAsDouble >= r.ResumeAt - TimeEpsilon;
            case RoutineWait.Custom:
                try
                {
                    return !r.Custom!.KeepWaiting;
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                    Finish(r, stopped: false);
                    return false;
                }

            case RoutineWait.Routine:
                return r.Awaited!.IsDone;
            default:
                return false;
        }
    }

    /// <summary>Steps a routine until it yields something to wait for, or ends.</summary>
    private static void Advance(Coroutine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                Finish(r, stopped: false);
                return;
            }

            if (r.IsDone)
            {
                return; // stopped from inside its own step
            }

            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    Finish(r, stopped: false);
                    return;
                }

                continue;
            }

            if (Suspend(r, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it can go on at once.</summary>
    private static bool Suspend(Coroutine r, object? yielded)
    {
        r.Custom = null;
        r.Awaited = null;
        r.WaitFrame = Time.FrameCount;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                return true;
            case WaitForSeconds seconds:
                r.Wait = RoutineWait.Seconds;
                r.ResumeAt = Time.TimeSinceStartAsDouble + seconds.Seconds;
                return true;
            case WaitForSecondsRealtime realtime:
                r.Wait = RoutineWait.RealtimeSeconds;
                r.ResumeAt = Time.RealtimeSinceStartupAsDouble + realtime.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                r.WaitFrame = _inEndOfFrame ? Time.FrameCount + 1 : Time.FrameCount;
                QueueEndOfFrame(r);
                return true;
            case CustomYieldInstruction custom:
                bool keepWaiting;
                try
                {
                    keepWaiting = custom.KeepWaiting;
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                    Finish(r, stopped: false);
                    return true;
                }

                if (!keepWaiting)
                {
                    return false;
                }

                r.Wait = RoutineWait.Custom;
                r.Custom = custom;
                return true;
            case Coroutine other:
                if (other == r)
                {
                    Log.Error($"A routine of {r.Owner} waited for itself; it goes on next frame instead.");
                    r.Wait = RoutineWait.NextFrame;
                    return true;
                }

                if (other.IsDone)
                {
                    return false;
                }

                r.Wait = RoutineWait.Routine;
                r.Awaited = other;
                other.Waiter ??= r;
                return true;
            case IEnumerator nested:
                r.Stack.Add(nested);
                return false;
            default:
                // Anything else just means "carry on next frame".
                r.Wait = RoutineWait.NextFrame;
                return true;
        }
    }

    private static void QueueEndOfFrame(Coroutine r)
    {
        if (!r.EndOfFrameQueued)
        {
            r.EndOfFrameQueued = true;
            _endOfFrame.Add(r);
        }
    }

    private static void Finish(Coroutine r, bool stopped)
    {
        if (r.IsDone)
        {
            return;
        }

        r.IsDone = true;
        r.WasStopped = stopped;
        r.Stack.Clear();
        r.Custom = null;
        r.Awaited = null;
        if (r.Slot >= 0)
        {
            Running.RemoveAt(r.Slot);
            r.Slot = -1;
        }

        if (r.Owner != null)
        {
            r.Owner._routineCount--;
        }

        // The routine that waits for this one carries on right away, in the same frame. After a stop
        // it notices at its next routine step instead, so a stop never runs foreign code in the caller.
        var waiter = r.Waiter;
        r.Waiter = null;
        if (!stopped && waiter != null && !waiter.IsDone && waiter.Wait == RoutineWait.Routine
            && waiter.Awaited == r)
        {
            Advance(waiter);
        }
    }
}
