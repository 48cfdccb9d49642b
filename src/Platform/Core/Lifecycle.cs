namespace ConcreteCrown.Platform.Core;

/// <summary>
/// Carries behaviours through their steps: creation, activation, first frame, the per-step lists,
/// deactivation and destruction, and the end-of-frame destruction queue.
/// </summary>
internal sealed class Lifecycle(Engine engine)
{
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> deferredCreation = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = [];
    private readonly List<Behaviour> held = [];
    private int deferDepth;
    private bool holding;
    private int heldStarted;

    public StepList Updates { get; } = new(StepList.Kind.Update);

    public StepList FixedUpdates { get; } = new(StepList.Kind.Fixed);

    public StepList LateUpdates { get; } = new(StepList.Kind.Late);

    /// <summary>
    /// While deferred, new behaviours wait for their creation step until the outermost scope ends,
    /// so a builder can wire every field first and creation runs in the order things were made.
    /// </summary>
    public DeferScope DeferCreation()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    public readonly struct DeferScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndDefer();
    }

    /// <summary>Starts collecting new behaviours for a scene that will be activated later.</summary>
    internal void BeginCollecting() => deferDepth++;

    /// <summary>Ends a collection started by <see cref="BeginCollecting"/>, handing over what it gathered.</summary>
    internal void EndCollecting(List<Behaviour> into)
    {
        into.AddRange(deferredCreation);
        deferredCreation.Clear();
        deferDepth--;
    }

    internal void RunCreation(List<Behaviour> behaviours)
    {
        foreach (Behaviour b in behaviours) RunCreation(b);
    }

    /// <summary>The creation step of one behaviour collected for a scene, unless it was destroyed, created or switched off meanwhile.</summary>
    internal void RunCreation(Behaviour b)
    {
        b.awakePending = false;
        if (b.IsDestroyed || b.awoken || !b.GameObject.ActiveInHierarchy) return;
        Create(b);
    }

    /// <summary>
    /// From now on behaviours switched on get their creation step and OnEnable as usual, but take
    /// no per-step turns and no first-frame step until <see cref="Release"/>: a scene switched in
    /// over several frames starts as a whole, every creation step done before any first frame.
    /// </summary>
    internal void Hold() => holding = true;

    /// <summary>
    /// First-frame steps of the held behaviours, in the order they were switched on (those switched
    /// on by a first-frame step too), until <paramref name="budgetTicks"/> of real time are spent;
    /// at least one a call. True once every held behaviour has had its first frame.
    /// </summary>
    internal bool RunHeldStarts(long budgetTicks)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (heldStarted < held.Count)
        {
            Behaviour b = held[heldStarted++];
            if (b.started || !b.registered || !b.IsActiveAndEnabled) continue;
            b.started = true;
            try
            {
                b.RunStart();
            }
            catch (Exception ex)
            {
                Log.Exception(b, ex);
            }
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start >= budgetTicks) break;
        }
        return heldStarted >= held.Count;
    }

    /// <summary>Ends a hold: every behaviour still switched on that was held joins the steps (and gets its first frame next, if it has not had it).</summary>
    internal void Release()
    {
        holding = false;
        heldStarted = 0;
        foreach (Behaviour b in held)
        {
            b.heldBack = false;
            if (b.registered && !b.IsDestroyed) JoinSteps(b);
        }
        held.Clear();
    }

    public void OnBehaviourAdded(Behaviour b)
    {
        // Looked up by reflection now, while things are being built, rather than the first time an
        // object of a new kind is switched on in play.
        StepOverrides.For(b.GetType());
        if (deferDepth > 0)
        {
            b.awakePending = true;
            deferredCreation.Add(b);
            return;
        }
        if (b.GameObject.ActiveInHierarchy) Create(b);
    }

    public void OnHierarchyActiveChanged(Behaviour b, bool active)
    {
        if (active)
        {
            if (b.awakePending) return;
            if (!b.awoken)
            {
                Create(b);
                return;
            }
            if (b.Enabled) Register(b);
        }
        else
        {
            Unregister(b);
        }
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (!b.awoken) return;
        if (b.Enabled) Register(b);
        else Unregister(b);
    }

    public void RunPendingStarts()
    {
        // Starts can add behaviours that need their own start in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            Behaviour b = pendingStart[i];
            b.startQueued = false;
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            try
            {
                b.RunStart();
            }
            catch (Exception ex)
            {
                Log.Exception(b, ex);
            }
        }
        pendingStart.Clear();
    }

    public void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((target, engine.Time.Time + delay));
            return;
        }
        if (target.IsDestroyRequested) return;
        target.IsDestroyRequested = true;
        destroyQueue.Add(target);
    }

    /// <summary>Carries out the destructions due: delayed ones whose time came, then everything requested this frame.</summary>
    public void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = engine.Time.Time;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                (EngineObject target, double due) = delayedDestroys[i];
                if (target.IsDestroyed)
                {
                    delayedDestroys.RemoveAt(i);
                    continue;
                }
                if (now < due) continue;
                delayedDestroys.RemoveAt(i);
                RequestDestroy(target, 0f);
            }
        }
        // Destroying can request more destruction (OnDestroy handlers); those go in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    public void CompactLists()
    {
        Updates.Compact();
        FixedUpdates.Compact();
        LateUpdates.Compact();
    }

    /// <summary>Destroys at once; used when a scene unloads and at the end of the frame.</summary>
    public void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Deactivation first, for the whole subtree, then destruction, children first.
        if (go.ActiveInHierarchy) DisableSubtree(go);
        DestroySubtree(go);
        Transform? parent = go.Transform.Parent;
        if (parent is not null) parent.DetachChildForDestroy(go.Transform);
        else go.Scene.RemoveRoot(go);
        go.MarkDestroyedRecursive();
    }

    private void DisableSubtree(GameObject go)
    {
        for (int i = 0; i < go.Transform.ChildCount; i++) DisableSubtree(go.Transform.GetChild(i).GameObject);
        foreach (Component c in go.Components)
        {
            if (c is Behaviour b) Unregister(b);
        }
    }

    private void DestroySubtree(GameObject go)
    {
        for (int i = 0; i < go.Transform.ChildCount; i++) DestroySubtree(go.Transform.GetChild(i).GameObject);
        foreach (Component c in go.Components)
        {
            FinishComponent(c);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b) Unregister(b);
        FinishComponent(c);
        c.GameObject.RemoveComponent(c);
        c.IsDestroyed = true;
    }

    private void FinishComponent(Component c)
    {
        if (c is Behaviour b)
        {
            engine.Coroutines.StopAll(b);
            engine.Invokes.Cancel(b, null);
            if (b.awoken)
            {
                b.awoken = false;
                Call(b, static x => x.RunOnDestroy());
            }
        }
        try
        {
            c.OnDestroyed();
        }
        catch (Exception ex)
        {
            Log.Exception(c, ex);
        }
    }

    private void Create(Behaviour b)
    {
        b.awoken = true;
        Call(b, static x => x.RunAwake());
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Register(b);
    }

    private void Register(Behaviour b)
    {
        if (b.registered || b.IsDestroyed) return;
        b.registered = true;
        if (holding)
        {
            if (!b.heldBack)
            {
                b.heldBack = true;
                held.Add(b);
            }
            Call(b, static x => x.RunOnEnable());
            return;
        }
        AddToSteps(b);
        Call(b, static x => x.RunOnEnable());
        QueueStart(b);
    }

    private void JoinSteps(Behaviour b)
    {
        AddToSteps(b);
        QueueStart(b);
    }

    private void AddToSteps(Behaviour b)
    {
        StepOverrides.Steps steps = StepOverrides.For(b.GetType());
        if ((steps & StepOverrides.Steps.Update) != 0) Updates.Add(b);
        if ((steps & StepOverrides.Steps.Fixed) != 0) FixedUpdates.Add(b);
        if ((steps & StepOverrides.Steps.Late) != 0) LateUpdates.Add(b);
    }

    private void QueueStart(Behaviour b)
    {
        if (!b.started && !b.startQueued && b.registered)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        if (!b.registered) return;
        b.registered = false;
        Updates.Remove(b);
        FixedUpdates.Remove(b);
        LateUpdates.Remove(b);
        engine.Coroutines.StopAll(b);
        Call(b, static x => x.RunOnDisable());
    }

    private static void Call(Behaviour b, Action<Behaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception ex)
        {
            Log.Exception(b, ex);
        }
    }

    private void EndDefer()
    {
        deferDepth--;
        if (deferDepth > 0 || deferredCreation.Count == 0) return;
        var batch = new List<Behaviour>(deferredCreation);
        deferredCreation.Clear();
        RunCreation(batch);
    }
}
