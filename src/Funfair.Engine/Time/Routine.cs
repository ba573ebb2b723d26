/*
 * Runs iterator bodies as routines that pause between frames, and invokes methods by reflection
 * after a delay. RoutineScheduler.Start runs a body to its first yield, which SetWait turns into a
 * wait kind plus its data; Resume then polls Ready and advances the routines that are due, while
 * end-of-frame waits have their own pass. Stopping or cancelling just marks an entry in the
 * scheduler's lists, and the entry is dropped after the pass, so user code may stop or start work
 * while a list is being walked. Both depend on GameTime's frame count and clocks.
 */
using System.Collections;
using System.Reflection;

namespace Funfair.Engine;

/// <summary>A running sequence owned by a behaviour; see <see cref="Behaviour.StartRoutine(IEnumerator)"/>.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Until, Routine }

    internal readonly IEnumerator Body;
    internal WaitKind Kind;
    internal int YieldFrame;
    /// <summary>
    /// Absolute time on the clock that Kind selects, game or real; read just for those two kinds.
    /// </summary>
    internal double Due;
    internal UntilWait? Condition;
    internal Routine? Other;

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; private set; }

    internal Routine(Behaviour owner, string? name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        Body = body;
    }

    /// <summary>
    /// IsDone is set before Dispose, so a finally block in the body that calls back here returns at
    /// once. The scheduler's list keeps the entry until its next Compact.
    /// </summary>
    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Owner.routines?.Remove(this);
        (Body as IDisposable)?.Dispose();
    }

    /// <summary>Runs the body to its next wait. Returns false when it ended.</summary>
    internal bool Advance()
    {
        bool more;
        try { more = Body.MoveNext(); }
        catch (Exception e)
        {
            // A throwing body is reported and then ends like one that ran out, so a routine
            // waiting on it still continues.
            Owner.Report(e, $"routine {Name ?? Body.GetType().Name}");
            more = false;
        }
        if (IsDone) return false; // stopped from inside its own step
        if (!more) { Stop(); return false; }
        SetWait(Body.Current);
        return true;
    }

    void SetWait(object? current)
    {
        YieldFrame = GameTime.FrameCount;
        Condition = null;
        Other = null;
        switch (current)
        {
            case null:
                Kind = WaitKind.NextFrame;
                break;
            case SecondsWait s:
                Kind = s.Real ? WaitKind.RealTime : WaitKind.GameTime;
                // Yielding 0.5 game seconds at time 2.0 gives Due 2.5.
                Due = (s.Real ? GameTime.realTime : GameTime.time) + s.Duration;
                break;
            case EndOfFrameWait:
                Kind = WaitKind.EndOfFrame;
                break;
            case UntilWait u:
                Kind = WaitKind.Until;
                Condition = u;
                break;
            case Routine r:
                Kind = WaitKind.Routine;
                Other = r;
                break;
            case IEnumerator nested:
                Kind = WaitKind.Routine;
                // The nested body runs to its first wait right here. Even if it finishes at once,
                // the outer routine stays put until a later frame, because Ready checks YieldFrame
                // first.
                Other = Runtime.Routines.Start(Owner, Name, nested);
                break;
            default:
                Kind = WaitKind.NextFrame;
                break;
        }
    }

    // Float sums of frame times land a hair off exact decimal durations.
    const double TimeSlack = 1e-6;

    internal bool Ready()
    {
        // A yield made in frame 10 can be ready in frame 11 at the earliest, even for a
        // zero-second wait or a condition that already holds.
        if (GameTime.FrameCount <= YieldFrame) return false;
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameTime => GameTime.time + TimeSlack >= Due,
            WaitKind.RealTime => GameTime.realTime + TimeSlack >= Due,
            WaitKind.Until => SafeCondition(),
            WaitKind.Routine => Other!.IsDone,
            _ => false,
        };
    }

    /// <summary>
    /// A condition that throws ends the routine, so it isn't evaluated and reported again each
    /// frame.
    /// </summary>
    bool SafeCondition()
    {
        try { return Condition!.Done(); }
        catch (Exception e)
        {
            Owner.Report(e, $"wait condition of routine {Name ?? Body.GetType().Name}");
            Stop();
            return false;
        }
    }
}

internal sealed class RoutineScheduler
{
    readonly List<Routine> active = new();
    readonly List<Routine> endOfFrame = new();

    public int Count => active.Count;

    public Routine Start(Behaviour owner, string? name, IEnumerator body)
    {
        var routine = new Routine(owner, name, body);
        // A refused start still returns a routine, already done, so callers get no null and a
        // routine waiting on it isn't stuck.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"{owner.GetType().Name}: cannot start routine {name ?? body.GetType().Name} on '{(owner.IsDestroyed ? "(destroyed)" : owner.SceneObject.Path)}' because the object is inactive");
            routine.Stop();
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        if (routine.Advance()) active.Add(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait ended, except end-of-frame waits.</summary>
    public void Resume()
    {
        // Routines started during the pass are appended past this count and have already run their
        // first step, so they wait for the next pass.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.IsDone || r.Kind == Routine.WaitKind.EndOfFrame || !r.Ready()) continue;
            r.Advance();
        }
        Compact();
    }

    public void ResumeEndOfFrame()
    {
        // Collected first because Advance can start routines, and growing active inside its own
        // foreach would throw.
        foreach (var r in active)
            if (!r.IsDone && r.Kind == Routine.WaitKind.EndOfFrame) endOfFrame.Add(r);
        foreach (var r in endOfFrame)
            if (!r.IsDone) r.Advance();
        endOfFrame.Clear();
        Compact();
    }

    void Compact()
    {
        // Shifts live entries down in order: A, done B, C becomes A, C, C with w = 2, then the
        // last one is cut.
        int w = 0;
        for (int i = 0; i < active.Count; i++)
            if (!active[i].IsDone) active[w++] = active[i];
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    public void Clear()
    {
        foreach (var r in active.ToArray()) r.Stop();
        active.Clear();
    }
}

internal sealed class DelayedCalls
{
    sealed class Call
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public double Due;
        public int Frame;
        public bool Cancelled;
    }

    readonly List<Call> calls = new();

    public void Add(Behaviour owner, string name, MethodInfo method, float seconds) =>
        calls.Add(new Call { Owner = owner, Name = name, Method = method, Due = GameTime.time + Math.Max(0f, seconds), Frame = GameTime.FrameCount });

    /// <summary>
    /// A null name cancels all of the owner's calls. They are marked, not removed, because Run may
    /// be indexing the list.
    /// </summary>
    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    public void Run()
    {
        if (calls.Count == 0) return;
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || GameTime.FrameCount <= c.Frame || GameTime.time + 1e-6 < c.Due) continue;
            // Marked before invoking, so the method can queue itself again and IsPending reports
            // just the new call; a call that throws isn't retried.
            c.Cancelled = true;
            if (c.Owner.IsDestroyed) continue;
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { c.Owner.Report(e.InnerException ?? e, c.Name); }
            catch (Exception e) { c.Owner.Report(e, c.Name); }
        }
        calls.RemoveAll(c => c.Cancelled);
    }

    public void Clear() => calls.Clear();
}
