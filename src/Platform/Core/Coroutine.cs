/*
 * Runs iterators as sequences spread over frames. Start steps a new sequence at once through
 * Advance, which calls MoveNext until Suspend records a wait; the frame, fixed-step and
 * end-of-frame phases later walk the shared running list and call Advance again where that wait is
 * over. Stopping marks an entry and drops its iterators but leaves it listed, so indices hold
 * while a phase walks the list. Compact removes the marked entries and has to run outside the
 * phases, as the engine does at the end of a frame.
 */
using System.Collections;

namespace ConcreteCrown.Platform.Core;

/// <summary>A running timed sequence. Nested iterators and other sequences can be yielded and are waited for.</summary>
public sealed class Coroutine
{
    // The iterator running now, and those it was yielded from: most sequences never nest, so the
    // ones below are kept only once one does.
    private IEnumerator? top;
    private Stack<IEnumerator>? below;

    internal Coroutine(Behaviour owner) => Owner = owner;

    internal IEnumerator? Top => top;

    /// <summary>
    /// Sets the current iterator aside for Pop to return to: when A yields B, top becomes B and
    /// below holds A.
    /// </summary>
    internal void Push(IEnumerator routine)
    {
        if (top is not null) (below ??= new Stack<IEnumerator>()).Push(top);
        top = routine;
    }

    /// <summary>Goes back to the iterator that yielded the one finished; false when none is left.</summary>
    internal bool Pop()
    {
        top = below is { Count: > 0 } ? below.Pop() : null;
        return top is not null;
    }

    internal void Clear()
    {
        top = null;
        below?.Clear();
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Decides which of the next fields counts: ResumeAt for the two timed waits, Condition with
    /// ConditionValue for a condition, WaitingFor for another sequence.
    /// </summary>
    internal WaitKind Waiting;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Coroutine? WaitingFor;
    internal long LastStepFrame = -1;

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        UnscaledTime,
        EndOfFrame,
        FixedStep,
        Condition,
        Other,
    }
}

/// <summary>Runs every behaviour's timed sequences at the points of the frame they wait for.</summary>
internal sealed class CoroutineScheduler(Engine engine)
{
    private readonly List<Coroutine> running = [];
    /// <summary>
    /// Stopped entries still in the list. Whatever stops a listed sequence must add exactly one, or
    /// Count goes wrong.
    /// </summary>
    private int runningHoles;

    public int Count => running.Count - runningHoles;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner);
        // A refused sequence joins neither list, so it is marked stopped directly; Stop would
        // count a hole that does not exist.
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"A sequence was started on '{owner.Name}' ({owner.GetType().Name}) while it is inactive; it does not run.");
            coroutine.IsRunning = false;
            return coroutine;
        }
        coroutine.Push(routine);
        (owner.coroutines ??= []).Add(coroutine);
        // Listed before its first step, so a sequence that finishes or is stopped during that step
        // is already there for Stop to count.
        running.Add(coroutine);
        // Started inside a frame, it has had its turn for that frame; started between frames, the next one is its first.
        coroutine.LastStepFrame = engine.InFrame ? engine.Time.FrameCount : -1;
        Advance(coroutine);
        return coroutine;
    }

    public void Stop(Coroutine coroutine)
    {
        if (!coroutine.IsRunning) return;
        coroutine.IsRunning = false;
        coroutine.Clear();
        coroutine.Owner.coroutines?.Remove(coroutine);
        runningHoles++;
    }

    public void StopAll(Behaviour owner)
    {
        List<Coroutine>? owned = owner.coroutines;
        if (owned is null || owned.Count == 0) return;
        // Does the work of Stop in place, without removing entries from the owner's list one by
        // one; the list is emptied once at the end.
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            Coroutine c = owned[i];
            if (!c.IsRunning) continue;
            c.IsRunning = false;
            c.Clear();
            runningHoles++;
        }
        owned.Clear();
    }

    /// <summary>Resumes the sequences waiting for a frame, a time or a condition (after the per-frame steps).</summary>
    public void RunFramePhase()
    {
        TimeState time = engine.Time;
        IStepProbe? probe = engine.Probe;
        long mark = StepProbes.Mark(probe);
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine c = running[i];
            // One turn per frame here: a sequence started in frame 10 that yields null is skipped
            // in frame 10 and resumes in frame 11.
            if (!c.IsRunning || c.LastStepFrame == time.FrameCount) continue;
            // List order matters when one sequence waits for another: if the awaited one comes
            // later in the list and ends in this pass, the waiter has already been checked and
            // resumes next frame; if it comes earlier, the waiter resumes in this same pass.
            bool due = c.Waiting switch
            {
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.GameTime => time.Time >= c.ResumeAt,
                Coroutine.WaitKind.UnscaledTime => time.UnscaledTime >= c.ResumeAt,
                Coroutine.WaitKind.Condition => SafeCondition(c) == c.ConditionValue,
                Coroutine.WaitKind.Other => c.WaitingFor is null || !c.WaitingFor.IsRunning,
                _ => false,
            };
            if (!due)
            {
                StepProbes.Measured(probe, c.Owner, FrameStep.Sequence, ref mark);
                continue;
            }
            c.LastStepFrame = time.FrameCount;
            Advance(c);
            StepProbes.Measured(probe, c.Owner, FrameStep.Sequence, ref mark);
        }
    }

    public void RunEndOfFramePhase() => RunWaitKind(Coroutine.WaitKind.EndOfFrame);

    public void RunFixedPhase() => RunWaitKind(Coroutine.WaitKind.FixedStep);

    public void Compact()
    {
        if (runningHoles == 0) return;
        running.RemoveAll(static c => !c.IsRunning);
        runningHoles = 0;
    }

    private void RunWaitKind(Coroutine.WaitKind kind)
    {
        IStepProbe? probe = engine.Probe;
        long mark = StepProbes.Mark(probe);
        FrameStep step = kind == Coroutine.WaitKind.EndOfFrame ? FrameStep.EndOfFrame : FrameStep.Sequence;
        // The count is taken before the loop because Advance can start sequences that append to
        // the list. One that yields this same kind of wait is left for the next pass rather than
        // resumed at once. LastStepFrame is not consulted, so a sequence can resume in each of
        // several fixed steps of one frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine c = running[i];
            if (!c.IsRunning || c.Waiting != kind) continue;
            Advance(c);
            StepProbes.Measured(probe, c.Owner, step, ref mark);
        }
    }

    private bool SafeCondition(Coroutine c)
    {
        try
        {
            return c.Condition!();
        }
        catch (Exception ex)
        {
            Log.Exception(c.Owner, ex);
            Stop(c);
            // The opposite of the value awaited, so the caller's comparison fails and the stopped
            // sequence is not due: a WaitUntil expects true and gets false.
            return !c.ConditionValue;
        }
    }

    private void Advance(Coroutine c)
    {
        while (c.IsRunning)
        {
            // Checked before each MoveNext, since the previous step may have disabled or destroyed
            // the owner.
            if (!c.Owner.IsActiveAndEnabled)
            {
                Stop(c);
                return;
            }
            IEnumerator top = c.Top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(c.Owner, ex);
                Stop(c);
                return;
            }
            // The step may have stopped its own sequence, which clears the iterators; going on to
            // Suspend could push a nested one onto a stopped sequence.
            if (!c.IsRunning) return;
            if (!moved)
            {
                // A finished nested iterator hands control back to the one that yielded it, which
                // goes on in this same turn without waiting a frame.
                if (!c.Pop())
                {
                    Stop(c);
                    return;
                }
                continue;
            }
            if (Suspend(c, top.Current)) return;
        }
    }

    /// <summary>Records what the sequence waits on; false when it should go on at once (a nested iterator).</summary>
    private bool Suspend(Coroutine c, object? yielded)
    {
        TimeState time = engine.Time;
        c.Condition = null;
        c.WaitingFor = null;
        switch (yielded)
        {
            case null:
                c.Waiting = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                c.Waiting = Coroutine.WaitKind.GameTime;
                // Yielding 0.5 seconds at time 2.0 gives 2.5, and the first frame phase at or past
                // that resumes it. During a physics step Time holds the fixed clock, so the
                // deadline counts from there, though the frame phase compares it with the frame
                // clock.
                c.ResumeAt = time.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                c.Waiting = Coroutine.WaitKind.UnscaledTime;
                c.ResumeAt = time.UnscaledTime + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                c.Waiting = Coroutine.WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                c.Waiting = Coroutine.WaitKind.FixedStep;
                return true;
            case WaitUntil w:
                c.Waiting = Coroutine.WaitKind.Condition;
                c.Condition = w.Condition;
                c.ConditionValue = true;
                return true;
            case WaitWhile w:
                c.Waiting = Coroutine.WaitKind.Condition;
                c.Condition = w.Condition;
                c.ConditionValue = false;
                return true;
            case IEnumerator nested:
                c.Push(nested);
                return false;
            case Coroutine other:
                c.Waiting = Coroutine.WaitKind.Other;
                c.WaitingFor = other;
                // False for a sequence that has already ended, so the waiter goes on at once
                // instead of losing a frame.
                return other.IsRunning;
            default:
                // Anything else (a number, say) waits one frame.
                c.Waiting = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }
}
