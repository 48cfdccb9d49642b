/*
 * Resolves an operation name to a method when it is scheduled, then calls it from Run once the
 * game clock reaches its due time. Cancel only flags entries, and Run removes the flagged ones
 * after its loop, so positions stay stable while operations schedule or cancel others.
 */
using System.Reflection;

namespace ConcreteCrown.Platform.Core;

/// <summary>Operations scheduled by name, on the game clock. Cancelled when their behaviour is destroyed.</summary>
internal sealed class InvokeScheduler(Engine engine)
{
    /// <summary>
    /// Shared by all schedulers, hence the lock in Find; the entries belong to one engine and have
    /// none.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];
    private readonly List<Entry> entries = [];

    private sealed class Entry(Behaviour owner, string name, MethodInfo method, double due, float repeat)
    {
        public readonly Behaviour Owner = owner;
        public readonly string Name = name;
        public readonly MethodInfo Method = method;
        public double Due = due;
        public readonly float Repeat = repeat;
        public bool Cancelled;
    }

    public void Schedule(Behaviour owner, string name, float delay, float repeatRate)
    {
        MethodInfo? method = Find(owner.GetType(), name);
        if (method is null)
        {
            Log.Warning($"'{owner.Name}' ({owner.GetType().Name}) has no operation '{name}' to schedule.");
            return;
        }
        // A negative delay counts as zero, making the entry due at the next Run that looks at it.
        entries.Add(new Entry(owner, name, method, engine.Time.Time + MathF.Max(0f, delay), repeatRate));
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (Entry e in entries)
        {
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) e.Cancelled = true;
        }
    }

    public bool IsScheduled(Behaviour owner, string? name)
    {
        foreach (Entry e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        }
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        double now = engine.Time.Time;
        IStepProbe? probe = engine.Probe;
        long mark = StepProbes.Mark(probe);
        // Fixed before the loop, so entries added by an invoked operation wait for the next Run.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = entries[i];
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (now < e.Due) continue;
            // Settled before the call, so the operation can cancel its own repeats. The step is
            // added to the due time, not to now, which prevents drift: due 2.0 with repeat 0.5,
            // run at 2.1, is next due at 2.5.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Method.Invoke(e.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the operation threw, so the inner exception is logged. A
                // repeating entry stays scheduled.
                Log.Exception(e.Owner, ex.InnerException ?? ex);
            }
            StepProbes.Measured(probe, e.Owner, FrameStep.Invoke, ref mark);
        }
        entries.RemoveAll(static e => e.Cancelled);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out MethodInfo? method))
            {
                method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                // A failed lookup is stored as null too, so it is not searched for again.
                MethodCache[(type, name)] = method;
            }
            return method;
        }
    }
}
