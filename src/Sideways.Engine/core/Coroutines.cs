using System.Collections;

namespace Sideways.Engine;

/// <summary>Something a routine can yield to say when it wants to go on.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes after this many seconds of game time (stands still while the time scale is 0). Reusable.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after this many real seconds, whatever the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes in the first frame (after Update) in which the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    internal readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>Resumes in the first frame (after Update) in which the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    internal readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
}

/// <summary>A running timed routine; yielding it from another routine waits until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly IEnumerator routine;
    internal readonly Component owner;
    internal Coroutines.Wait wait;
    internal double resumeAt;
    internal int yieldFrame;
    internal Func<bool>? condition;
    internal bool conditionWanted;
    internal Coroutine? waiter;
    internal bool finished;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isDone => finished;
}

/// <summary>The scheduler of timed routines; each kind of wait has its own list.</summary>
internal static class Coroutines
{
    internal enum Wait { None, NextFrame, Seconds, Realtime, EndOfFrame, FixedStep, Condition, Routine }

    sealed class WaitList
    {
        // room for a level's routines, so that a routine moving from one wait to another mid-race adds nothing
        const int ExpectedRoutines = 32;

        public List<Coroutine> items = new(ExpectedRoutines);
        public List<Coroutine> incoming = new(ExpectedRoutines);
        public bool walking;

        public void Add(Coroutine c)
        {
            if (walking) incoming.Add(c);
            else items.Add(c);
        }

        public void Clear()
        {
            items.Clear();
            incoming.Clear();
            walking = false;
        }
    }

    static readonly WaitList nextFrame = new(), seconds = new(), realtime = new(),
        endOfFrame = new(), fixedStep = new(), condition = new();

    /// <summary>Routines currently waiting in any list (for diagnostics and tests).</summary>
    public static int WaitingCount =>
        nextFrame.items.Count + seconds.items.Count + realtime.items.Count + endOfFrame.items.Count +
        fixedStep.items.Count + condition.items.Count;

    public static Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!Object.IsAlive(owner) || !owner.gameObject.activeInHierarchy || owner.gameObject.sceneField is not { isLive: true })
        {
            Debug.LogWarning($"Routine not started: {owner.name} is not active");
            co.finished = true;
            return co;
        }
        (owner.routines ??= new List<Coroutine>()).Add(co);
        Step(co);
        return co;
    }

    public static void Stop(Component owner, Coroutine? co)
    {
        if (co == null || co.owner != owner) return;
        Finish(co);
    }

    public static void Stop(Component owner, IEnumerator? routine)
    {
        if (routine == null || owner.routines == null) return;
        var list = owner.routines;
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i].routine, routine)) Finish(list[i]);
    }

    public static void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list == null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var co = list[i];
            co.finished = true;
            co.wait = Wait.None;
        }
        list.Clear();
    }

    static void Finish(Coroutine co)
    {
        if (co.finished) return;
        co.finished = true;
        co.wait = Wait.None;
        co.owner.routines?.Remove(co);
    }

    /// <summary>Runs a routine up to its next yield and files it under what it waits for.</summary>
    static void Step(Coroutine co)
    {
        if (co.finished) return;
        bool more;
        try
        {
            more = co.routine.MoveNext();
        }
        catch (Exception e)
        {
            EngineLoop.ReportException(e);
            more = false;
        }
        if (co.finished) return;
        if (!more)
        {
            Finish(co);
            var waiter = co.waiter;
            co.waiter = null;
            if (waiter != null && !waiter.finished && waiter.wait == Wait.Routine) Step(waiter);
            return;
        }
        co.yieldFrame = Time.frames;
        switch (co.routine.Current)
        {
            case null:
                co.wait = Wait.NextFrame;
                nextFrame.Add(co);
                break;
            case WaitForSeconds w:
                co.wait = Wait.Seconds;
                co.resumeAt = Time.gameTime + w.seconds;
                seconds.Add(co);
                break;
            case WaitForSecondsRealtime r:
                co.wait = Wait.Realtime;
                co.resumeAt = Time.realTime + r.seconds;
                realtime.Add(co);
                break;
            case WaitForEndOfFrame:
                co.wait = Wait.EndOfFrame;
                endOfFrame.Add(co);
                break;
            case WaitForFixedUpdate:
                co.wait = Wait.FixedStep;
                fixedStep.Add(co);
                break;
            case WaitUntil u:
                co.wait = Wait.Condition;
                co.condition = u.condition;
                co.conditionWanted = true;
                condition.Add(co);
                break;
            case WaitWhile ww:
                co.wait = Wait.Condition;
                co.condition = ww.condition;
                co.conditionWanted = false;
                condition.Add(co);
                break;
            case Coroutine other:
                WaitFor(co, other);
                break;
            case IEnumerator nested:
                WaitFor(co, Start(co.owner, nested));
                break;
            default:
                // any other value counts as "next frame"
                co.wait = Wait.NextFrame;
                nextFrame.Add(co);
                break;
        }
    }

    static void WaitFor(Coroutine co, Coroutine other)
    {
        if (other.finished)
        {
            co.wait = Wait.NextFrame;
            nextFrame.Add(co);
            return;
        }
        co.wait = Wait.Routine;
        other.waiter = co;
    }

    /// <summary>After Update: routines waiting a frame, game seconds, real seconds or a condition.</summary>
    public static void RunAfterUpdate()
    {
        Walk(nextFrame, Wait.NextFrame);
        Walk(seconds, Wait.Seconds);
        Walk(realtime, Wait.Realtime);
        Walk(condition, Wait.Condition);
    }

    public static void RunAfterFixedStep() => Walk(fixedStep, Wait.FixedStep);

    public static void RunEndOfFrame() => Walk(endOfFrame, Wait.EndOfFrame);

    static void Walk(WaitList list, Wait kind)
    {
        var items = list.items;
        if (items.Count == 0) return;
        list.walking = true;
        int frame = Time.frames;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var co = items[r];
            if (co.finished || co.wait != kind) continue;
            if (!Due(co, kind, frame))
            {
                items[w++] = co;
                continue;
            }
            co.wait = Wait.None;
            Step(co);
        }
        items.RemoveRange(w, items.Count - w);
        list.walking = false;
        if (list.incoming.Count > 0)
        {
            items.AddRange(list.incoming);
            list.incoming.Clear();
        }
    }

    static bool Due(Coroutine co, Wait kind, int frame)
    {
        switch (kind)
        {
            case Wait.NextFrame: return co.yieldFrame < frame;
            case Wait.Seconds: return co.yieldFrame < frame && Time.gameTime >= co.resumeAt - 1e-5;
            case Wait.Realtime: return co.yieldFrame < frame && Time.realTime >= co.resumeAt - 1e-5;
            case Wait.Condition:
                bool value;
                try { value = co.condition!(); }
                catch (Exception e) { EngineLoop.ReportException(e); value = co.conditionWanted; }
                return value == co.conditionWanted;
            default: return true;
        }
    }

    internal static void Reset()
    {
        nextFrame.Clear(); seconds.Clear(); realtime.Clear();
        endOfFrame.Clear(); fixedStep.Clear(); condition.Clear();
    }
}
