/*
 * Advances iterator routines step by step and runs component methods by name after a delay. Start
 * runs a body at once up to its first yield; Advance turns the yielded value into a wait recorded
 * on the routine, and the frame or physics phase calls Advance again once that wait is over.
 * Stopping or cancelling only sets a flag, and flagged entries leave the lists in a sweep after a
 * pass. Bodies and called methods can therefore start, stop or schedule others mid-pass without
 * shifting the indexes in use.
 */
using System.Collections;

namespace Tankbattle.Platform;

/// <summary>Runs timed routines and delayed calls on the main thread, in the frame phases the engine gives.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<Routine> routines = new();
    private readonly List<DelayedCall> delayed = new();

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>
    /// A dead or inactive owner gets a routine that is already finished, so a caller awaiting it is
    /// released instead of waiting forever.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            r.IsFinished = true;
            return r;
        }
        // Listed before its first step, so the body can already be stopped by name or by owner
        // while that step runs.
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal Routine? StartByName(Component owner, string name, object? argument)
    {
        var m = owner.TypeInfo.Method(name);
        if (m == null)
        {
            engine.Log.Error($"Routine '{name}' was not found on {owner}.");
            return null;
        }
        object? result;
        try
        {
            result = m.Call(owner, argument, argument != null);
        }
        catch (Exception e)
        {
            engine.ReportException(owner, name, e);
            return null;
        }
        if (result is not IEnumerator body)
        {
            engine.Log.Error($"'{name}' on {owner} is not a routine.");
            return null;
        }
        return Start(owner, body, name);
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner && r.Name == name) r.IsFinished = true;
        }
    }

    /// <summary>
    /// Compares by reference because destroyed objects compare equal to each other under ==, which
    /// would stop the routines of other dead owners too.
    /// </summary>
    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (ReferenceEquals(r.Owner, owner)) r.IsFinished = true;
        }
    }

    /// <summary>Stops the routines of every component on an object that was deactivated or destroyed.</summary>
    internal void StopAllOn(GameObject go)
    {
        foreach (var r in routines)
        {
            if (!r.IsFinished && ReferenceEquals(r.Owner.GameObject, go)) r.IsFinished = true;
        }
    }

    /// <summary>
    /// Due in scaled time, with a negative delay counted as 0: at time 12, a delay of 1.5 is due at
    /// 13.5 and a delay of -1 at 12. The name is looked up only when the call falls due.
    /// </summary>
    internal void Invoke(Component owner, string name, float delay)
    {
        delayed.Add(new DelayedCall(owner, name, engine.Time.Time + MathF.Max(0f, delay)));
    }

    internal void CancelInvoke(Component owner, string name)
    {
        foreach (var d in delayed)
        {
            if (ReferenceEquals(d.Owner, owner) && d.Name == name) d.Cancelled = true;
        }
    }

    internal bool IsInvoking(Component owner, string name) =>
        delayed.Any(d => !d.Cancelled && ReferenceEquals(d.Owner, owner) && d.Name == name);

    /// <summary>Resumes routines waiting for a frame, for time or for another routine.</summary>
    internal void RunFramePhase()
    {
        // Routines started during this pass land beyond the count; they have had their first step
        // in Start and are next looked at in the following pass.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsFinished) continue;
            bool due = r.wait switch
            {
                RoutineWait.Frame => engine.Time.FrameCount > r.yieldFrame,
                RoutineWait.ScaledTime => engine.Time.Time >= r.resumeAt,
                RoutineWait.RealTime => engine.Time.RealtimeSinceStartup >= r.resumeAt,
                RoutineWait.Routine => r.awaited!.IsFinished,
                _ => false,
            };
            if (due) Advance(r);
        }
        Compact();
    }

    internal void RunPhysicsPhase()
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsFinished && r.wait == RoutineWait.PhysicsStep) Advance(r);
        }
    }

    internal void RunDelayedCalls()
    {
        if (delayed.Count == 0) return;
        float now = engine.Time.Time;
        int count = delayed.Count;
        for (int i = 0; i < count; i++)
        {
            var d = delayed[i];
            if (d.Cancelled || now < d.Due) continue;
            // Flagged before the call, so the method sees itself as no longer pending and may
            // schedule itself again; that new entry waits for a later pass.
            d.Cancelled = true;
            if (!d.Owner.IsAlive) continue;
            var m = d.Owner.TypeInfo.Method(d.Name);
            if (m == null)
            {
                engine.Log.Error($"Delayed call '{d.Name}' was not found on {d.Owner}.");
                continue;
            }
            try
            {
                m.Call(d.Owner, null, false);
            }
            catch (Exception e)
            {
                engine.ReportException(d.Owner, d.Name, e);
            }
        }
        delayed.RemoveAll(d => d.Cancelled);
    }

    private void Advance(Routine r)
    {
        var owner = r.Owner;
        // Checked at each resume: an inactive owner ends the routine for good rather than pausing
        // it.
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            r.IsFinished = true;
            return;
        }
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            engine.ReportException(owner, r.Name ?? "routine", e);
            more = false;
        }
        // The body may have stopped itself, or deactivated its own object, during the step; what
        // it yielded is then ignored.
        if (!more || r.IsFinished)
        {
            r.IsFinished = true;
            return;
        }
        switch (r.body.Current)
        {
            case null:
                r.wait = RoutineWait.Frame;
                r.yieldFrame = engine.Time.FrameCount;
                break;
            case WaitForSeconds w:
                r.wait = RoutineWait.ScaledTime;
                r.resumeAt = engine.Time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.wait = RoutineWait.RealTime;
                r.resumeAt = engine.Time.RealtimeSinceStartup + w.Seconds;
                break;
            case WaitForPhysicsStep:
                r.wait = RoutineWait.PhysicsStep;
                break;
            case Routine other:
                r.wait = RoutineWait.Routine;
                r.awaited = other;
                break;
            case IEnumerator nested:
                r.wait = RoutineWait.Routine;
                // The nested body takes its first step here and becomes an unnamed entry of its
                // own, so StopByName with the outer name does not reach it, while StopAll does.
                r.awaited = Start(owner, nested, null);
                break;
            // Any other yielded value, such as a number, waits one frame just as null does.
            default:
                r.wait = RoutineWait.Frame;
                r.yieldFrame = engine.Time.FrameCount;
                break;
        }
    }

    private void Compact()
    {
        if (routines.Count > 0) routines.RemoveAll(r => r.IsFinished);
    }

    private sealed class DelayedCall(Component owner, string name, float due)
    {
        public Component Owner { get; } = owner;
        public string Name { get; } = name;
        public float Due { get; } = due;
        public bool Cancelled { get; set; }
    }
}
