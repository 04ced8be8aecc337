/*
 * Steps coroutine-like routines and runs methods by name after a delay, all inside the world's
 * frame calls. A new routine runs to its first wait at once; afterwards ResumeFrame resumes those
 * whose wait is over and then runs the due delayed calls, while ResumeEndOfFrame resumes those
 * waiting for the frame's end. Stopping or cancelling only marks an entry as finished, because
 * bodies and callbacks may do it while the lists are being walked; a later sweep removes it.
 * Counters on each component include marked entries until that sweep, so a count of zero proves
 * there is nothing to search for.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Runs a world's routines and delayed calls.</summary>
public sealed class RoutineRunner
{
    // One caller per type and method name, taking the target as its argument: a delayed call then
    // makes no delegate of its own (a pin schedules one on every hit).
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> CallerCache = new();
    /// <summary>
    /// The open generic CallerOf, closed over a method's declaring type when Invoke first meets
    /// that method.
    /// </summary>
    private static readonly MethodInfo CallerOfMethod = typeof(RoutineRunner).GetMethod(nameof(CallerOf), BindingFlags.Static | BindingFlags.NonPublic)!;

    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private readonly List<DelayedCall> _calls = [];
    /// <summary>
    /// Blank records for Invoke to reuse; a record here holds no target or caller.
    /// </summary>
    private readonly Stack<DelayedCall> _spareCalls = new();
    /// <summary>
    /// True while ResumeFrame walks the list by index. ResumeEndOfFrame then skips its sweep, which
    /// would shift entries under that walk.
    /// </summary>
    private bool _resuming;

    internal RoutineRunner(World world) => _world = world;

    /// <summary>Routines that have not finished yet.</summary>
    public int ActiveCount
    {
        // Counted one by one, since the list keeps finished routines until the next sweep.
        get
        {
            var n = 0;
            foreach (var r in _routines)
            {
                if (!r.IsFinished)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Runs the body up to its first wait before returning, so the routine handed back may already
    /// be finished. Null means the host was destroyed or inactive, which is logged.
    /// </summary>
    internal Routine? Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (host.IsDestroyed || !host.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Error($"Routine could not be started because the object '{host.Name}' is inactive.");
            return null;
        }
        var routine = new Routine(host, body);
        // Listed and counted before the first step, so that a StopAll made by the body itself
        // finds this routine.
        _routines.Add(routine);
        host.RunnerRoutines++;
        Step(routine);
        return routine;
    }

    internal void Stop(Routine? routine)
    {
        if (routine is not null)
            Finish(routine);
    }

    internal void StopAll(Component host)
    {
        if (host.RunnerRoutines == 0)
            return;
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Host, host))
                Finish(r);
        }
    }

    /// <summary>
    /// Stops the routines hosted by any component of the object; the per-component counters spare a
    /// walk of the whole list when it hosts none.
    /// </summary>
    internal void StopAllOn(SceneObject obj)
    {
        if (!HostsRoutines(obj))
            return;
        foreach (var r in _routines)
        {
            if (!r.IsFinished && ReferenceEquals(r.Host.SceneObject, obj))
                Finish(r);
        }
    }

    /// <summary>Resumes the routines whose waits are over; runs once per frame after the every-frame hooks.</summary>
    internal void ResumeFrame()
    {
        var frame = _world.Clock.FrameCount;
        _resuming = true;
        // The count is fixed here: routines started by a step are appended beyond it and have
        // already had their first step this frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // The frame check keeps a routine to one step per pass: one started earlier in this
            // frame, even with a zero-second wait, goes on in the next frame at the soonest.
            if (r.IsFinished || r.LastStepFrame == frame || r.Wait == Routine.WaitKind.EndOfFrame)
                continue;
            if (IsDue(r))
                Step(r);
        }
        _resuming = false;
        RemoveFinished();
        RunDelayedCalls();
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            // No frame check here, so a routine that yielded its end-of-frame wait during this
            // frame resumes in the same frame.
            var r = _routines[i];
            if (!r.IsFinished && r.Wait == Routine.WaitKind.EndOfFrame)
            {
                r.Wait = Routine.WaitKind.NextFrame;
                Step(r);
                // A routine that waits for the end of the frame again resumes at the next frame's end.
            }
        }
        if (!_resuming)
            RemoveFinished();
    }

    private static bool HostsRoutines(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].RunnerRoutines > 0)
                return true;
        }
        return false;
    }

    /// <summary>Drops the finished routines, keeping the order of the others.</summary>
    private void RemoveFinished()
    {
        // Compacts in place: kept is the next free slot and never passes i, so no unread entry is
        // overwritten.
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished)
                r.Host.RunnerRoutines--;
            else
                _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    /// <summary>
    /// Makes room ahead for as many delayed calls again as are pending, in spare records and in the list,
    /// when the spares run low. Called as objects join the world (frames that make objects anyway): pins
    /// schedule a call on every hit, and a crowd's hits reaching a new high then take records made here.
    /// </summary>
    internal void ReserveCalls()
    {
        var pending = _calls.Count;
        _calls.EnsureCapacity(2 * pending + 16);
        // With 100 calls pending, 58 spares are enough to return; with fewer, the stack is filled
        // up to 116.
        if (_spareCalls.Count * 2 >= pending + 16)
            return;
        _spareCalls.EnsureCapacity(pending + 16);
        while (_spareCalls.Count < pending + 16)
            _spareCalls.Push(new DelayedCall());
    }

    internal void Invoke(Component target, string methodName, float delay, float repeatRate)
    {
        // A failed lookup is cached as null too, so reflection runs once per type and name, though
        // the error is logged at each attempt. The method must return void, or creating its
        // delegate throws.
        var caller = CallerCache.GetOrAdd((target.GetType(), methodName), static key =>
        {
            var method = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // Closed over the declaring type, not the target's, so a method inherited from a base
            // class gets a delegate that fits; the cast in CallerOf accepts the derived target.
            return method is null ? null : (Action<Component>)CallerOfMethod.MakeGenericMethod(method.DeclaringType!)
                .Invoke(null, BindingFlags.DoNotWrapExceptions, null, [method], null)!;
        });
        if (caller is null)
        {
            _world.Log.Error($"Trying to invoke method {target.GetType().Name}.{methodName}, which does not exist or takes arguments.");
            return;
        }
        var call = _spareCalls.Count > 0 ? _spareCalls.Pop() : new DelayedCall();
        call.Target = target;
        call.MethodName = methodName;
        call.Caller = caller;
        // A negative delay counts as zero. The call still waits for a RunDelayedCalls pass, and
        // one scheduled by another delayed call waits for the next frame's.
        call.DueAt = _world.Clock.GameTime + Math.Max(0f, delay);
        call.RepeatRate = repeatRate;
        call.Done = false;
        _calls.Add(call);
        target.RunnerCalls++;
    }

    /// <summary>A caller of <paramref name="method"/> (an instance method of <typeparamref name="T"/> without arguments) on any target.</summary>
    private static Action<Component> CallerOf<T>(MethodInfo method) where T : Component
    {
        var open = method.CreateDelegate<Action<T>>();
        return target => open((T)target);
    }

    /// <summary>
    /// Marks the target's pending calls of that name as done, or all of its calls when the name is
    /// null. Records stay listed until RunDelayedCalls sweeps them.
    /// </summary>
    internal void CancelInvoke(Component target, string? methodName)
    {
        if (target.RunnerCalls == 0)
            return;
        foreach (var c in _calls)
        {
            if (ReferenceEquals(c.Target, target) && (methodName is null || c.MethodName == methodName))
                c.Done = true;
        }
    }

    internal bool IsInvoking(Component target, string? methodName)
    {
        if (target.RunnerCalls == 0)
            return false;
        foreach (var c in _calls)
        {
            if (!c.Done && ReferenceEquals(c.Target, target) && (methodName is null || c.MethodName == methodName))
                return true;
        }
        return false;
    }

    private void RunDelayedCalls()
    {
        var now = _world.Clock.GameTime + Clock.DueSlack;
        // Calls added by the callbacks below lie beyond this count and are left for the next pass.
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Done)
                continue;
            // Delayed calls check for a destroyed target themselves, whereas routines run on until
            // something finishes them.
            if (call.Target.IsDestroyed)
            {
                call.Done = true;
                continue;
            }
            if (now < call.DueAt)
                continue;
            // Settled before the callback runs, so that a repeating call can cancel itself and a
            // one-time call that throws is not run again. The next time counts from the old due
            // time, not from now, so late frames cause no drift: due at 1.0 with a rate of 0.1 and
            // run at 1.35, it is next due at 1.1. It runs at most once per frame, catching up over
            // later ones.
            if (call.RepeatRate > 0f)
                call.DueAt += call.RepeatRate;
            else
                call.Done = true;
            try
            {
                call.Caller(call.Target);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, call.Target);
            }
        }
        // Finished calls are kept for reuse, forgetting their target; the others keep their order.
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Done)
            {
                // The counter must drop before the target is cleared; clearing keeps a spare
                // record from holding the component in memory.
                call.Target.RunnerCalls--;
                call.Target = null!;
                call.Caller = null!;
                _spareCalls.Push(call);
            }
            else
                _calls[kept++] = call;
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    /// <summary>
    /// A routine awaiting another sees it finish in the same pass only if the other stands earlier
    /// in the list; otherwise it resumes a frame later.
    /// </summary>
    private bool IsDue(Routine r) => r.Wait switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.GameTime => _world.Clock.GameTime + Clock.DueSlack >= r.ResumeAt,
        Routine.WaitKind.RealTime => _world.Clock.RealTime + Clock.DueSlack >= r.ResumeAt,
        Routine.WaitKind.Until => Check(r, true),
        Routine.WaitKind.While => Check(r, false),
        Routine.WaitKind.Routine => r.Awaited!.IsFinished,
        _ => false,
    };

    /// <summary>
    /// Tests the condition against the value that ends the wait. A condition that throws is logged
    /// and finishes the routine, and false is returned so that no caller steps it.
    /// </summary>
    private bool Check(Routine r, bool resumeWhen)
    {
        try
        {
            return r.Condition!() == resumeWhen;
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, r.Host);
            Finish(r);
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait (nested routines run inline, as one).</summary>
    private void Step(Routine r)
    {
        r.LastStepFrame = _world.Clock.FrameCount;
        while (!r.IsFinished)
        {
            // The innermost enumerator runs first; the ones below it stay paused until it ends.
            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, r.Host);
                Finish(r);
                return;
            }
            if (r.IsFinished)
                return; // stopped from inside its own step
            if (!moved)
            {
                // A nested enumerator that ends hands control back to its parent in the same
                // frame; the routine is over when the last one ends.
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    r.IsFinished = true;
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.GameTime;
                    r.ResumeAt = _world.Clock.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.RealTime;
                    r.ResumeAt = _world.Clock.RealTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitUntil w:
                    r.Wait = Routine.WaitKind.Until;
                    r.Condition = w.Condition;
                    // A condition already met costs no frame: the body goes straight on.
                    if (Check(r, true))
                        continue;
                    return;
                case WaitWhile w:
                    r.Wait = Routine.WaitKind.While;
                    r.Condition = w.Condition;
                    if (Check(r, false))
                        continue;
                    return;
                case Routine other:
                    // Awaiting a finished routine does not wait either.
                    if (other.IsFinished)
                        continue;
                    r.Wait = Routine.WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                // Any other yielded value acts like null and waits one frame.
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>
    /// Leaves the routine in the list for RemoveFinished, which also lowers the host's counter;
    /// lowering it here would count it twice.
    /// </summary>
    private static void Finish(Routine r)
    {
        r.IsFinished = true;
        r.Stack.Clear();
        r.Condition = null;
        r.Awaited = null;
    }

    private sealed class DelayedCall
    {
        public Component Target = null!;
        public string MethodName = "";
        public Action<Component> Caller = null!;
        public double DueAt;
        public float RepeatRate;
        public bool Done;
    }
}
