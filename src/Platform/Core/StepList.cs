/*
 * Keeps behaviours in an array and calls the one step that the list's kind selects on each. A
 * behaviour stores its own index, in a separate field per kind, so Remove needs no search and only
 * empties the slot. Indices therefore stay put during RunAll, until Compact closes the holes and
 * renumbers what is left; Compact must not run inside a walk.
 */
namespace ConcreteCrown.Platform.Core;

/// <summary>
/// The behaviours that take one per-step call, in registration order. Removal leaves a hole that is
/// closed at the end of the frame, so the list can change while it is being walked.
/// </summary>
internal sealed class StepList(StepList.Kind kind)
{
    internal enum Kind
    {
        Update,
        Fixed,
        Late,
    }

    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;

    /// <summary>
    /// Counts holes too, so it is the bound for the indexer, which gives null at a hole.
    /// </summary>
    public int Count => count;

    public Behaviour? this[int index] => items[index];

    /// <summary>
    /// The behaviour must not be in this list already: a second entry would overwrite the stored
    /// index of the first.
    /// </summary>
    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        SetSlot(b, count);
        count++;
    }

    public void Remove(Behaviour b)
    {
        int slot = GetSlot(b);
        if (slot < 0) return;
        items[slot] = null;
        SetSlot(b, -1);
        holes++;
    }

    /// <summary>
    /// Calls each behaviour's step. One guarded region spans the walk, re-entered after a throw, so
    /// the common case pays nothing per behaviour for the protection.
    /// </summary>
    public void RunAll(IStepProbe? probe = null)
    {
        if (probe is not null)
        {
            RunMeasured(probe);
            return;
        }
        // The end is fixed here, so a behaviour added during the walk waits for the next one.
        int n = count;
        int i = 0;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    Behaviour? b = items[i];
                    if (b is null) continue;
                    switch (kind)
                    {
                        case Kind.Update: b.RunUpdate(); break;
                        case Kind.Fixed: b.RunFixedUpdate(); break;
                        default: b.RunLateUpdate(); break;
                    }
                }
            }
            catch (Exception ex)
            {
                Behaviour? failed = items[i];
                if (failed is not null) Log.Exception(failed, ex);
                // Steps past the behaviour that threw; otherwise the outer loop would call it
                // again without end.
                i++;
            }
        }
    }

    private void RunMeasured(IStepProbe probe)
    {
        FrameStep step = kind switch
        {
            Kind.Update => FrameStep.Update,
            Kind.Fixed => FrameStep.FixedUpdate,
            _ => FrameStep.LateUpdate,
        };
        int n = count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = items[i];
            if (b is null) continue;
            // Marked afresh for each behaviour, so the probe's own allocations are not charged to
            // the next one.
            long mark = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                switch (kind)
                {
                    case Kind.Update: b.RunUpdate(); break;
                    case Kind.Fixed: b.RunFixedUpdate(); break;
                    default: b.RunLateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(b, ex);
            }
            StepProbes.Measured(probe, b, step, ref mark);
        }
    }

    public void Compact()
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Behaviour? b = items[read];
            if (b is null) continue;
            // Order is kept, and write never passes read: A, hole, B becomes A, B, with B's index
            // going from 2 to 1.
            items[write] = b;
            SetSlot(b, write);
            write++;
        }
        // Clears the leftover tail, where moved behaviours would otherwise still be referenced.
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }

    private int GetSlot(Behaviour b) => kind switch
    {
        Kind.Update => b.updateSlot,
        Kind.Fixed => b.fixedSlot,
        _ => b.lateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (kind)
        {
            case Kind.Update: b.updateSlot = slot; break;
            case Kind.Fixed: b.fixedSlot = slot; break;
            default: b.lateSlot = slot; break;
        }
    }
}
