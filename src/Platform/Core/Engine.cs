namespace ConcreteCrown.Platform.Core;

using Input = ConcreteCrown.Platform.Input.Input;

/// <summary>What an engine is made with: where the store lives and where input comes from.</summary>
public sealed class EngineOptions
{
    public IKeyValueFile? StoreFile { get; init; }

    public IInputBackend? InputBackend { get; init; }
}

/// <summary>
/// Drives a frame in a fixed order: input, the physics steps that are due (each: per-step
/// behaviours, the systems' step, sequences waiting for it), first-frame steps, per-frame steps,
/// timed sequences and scheduled calls, late steps; then, after drawing, the end of the frame:
/// end-of-frame waits, destruction, scene activation and saving.
/// </summary>
public sealed class Engine
{
    // Each engine runs on one thread; engines side by side (tests in parallel) each have their own.
    [ThreadStatic]
    private static Engine? current;
    private readonly List<IEngineSystem> systems = [];
    private bool inFrame;

    // Whether the last frame ended with a scene being loaded in slices (the frame that finished one
    // included), or with a loading screen still over one.
    private bool loadedInSlices;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        current = this;
        Time = new TimeState();
        Input = new InputState();
        if (options.InputBackend is not null) Input.Backend = options.InputBackend;
        Store = new KeyValueStore(options.StoreFile ?? new InMemoryKeyValueFile());
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        Scenes.SceneUnloaded += scene =>
        {
            for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloaded(scene);
        };
    }

    /// <summary>
    /// The engine game code on this thread runs in: the one whose frame is running, else the one
    /// made or made current last on this thread. Other threads' engines are never seen.
    /// </summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine has been created on this thread.");

    public static bool HasCurrent => current is not null;

    public TimeState Time { get; }

    public InputState Input { get; }

    public KeyValueStore Store { get; }

    public SceneManager Scenes { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>True between <see cref="Update"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame => inFrame;

    internal Lifecycle Lifecycle { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal InvokeScheduler Invokes { get; }

    /// <summary>Behaviours taking a per-frame step now (for figures and tests).</summary>
    public int UpdatingBehaviours => Lifecycle.Updates.Count;

    public int RunningSequences => Coroutines.Count;

    /// <summary>Measures every step of the frame and tells it what each allocated; null (the usual) costs nothing.</summary>
    public IStepProbe? Probe { get; set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Heard once when the application is about to close, before the store's last save.</summary>
    public event Action? Quitting;

    /// <summary>Tells <see cref="Quitting"/>'s listeners the application is closing; one that throws is reported and the rest still hear it.</summary>
    public void NotifyQuitting()
    {
        Action? listeners = Quitting;
        if (listeners is null) return;
        foreach (Action listener in listeners.GetInvocationList().Cast<Action>())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error($"A listener to the application's closing threw {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>Makes this engine the one game code on this thread reaches (its frames do so themselves).</summary>
    public void MakeCurrent() => current = this;

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (IEngineSystem s in systems)
        {
            if (s is T match) return match;
        }
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem => GetSystem<T>() ?? AddSystem(create());

    internal void SceneStepBuilt()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneStepBuilt();
    }

    internal void SceneSwitchedIn(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneSwitchedIn(scene);
    }

    /// <summary>Runs a whole frame with nothing drawn: the headless host's frame.</summary>
    public void RunFrame(float realDeltaTime)
    {
        Update(realDeltaTime);
        EndFrame();
    }

    /// <summary>Everything of a frame up to drawing.</summary>
    public void Update(float realDeltaTime)
    {
        if (inFrame) throw new InvalidOperationException("A frame is already running.");
        inFrame = true;
        current = this;
        IStepProbe? probe = Probe;
        long mark = StepProbes.Mark(probe);
        AdvanceClocks(realDeltaTime);
        Input.BeginFrame();
        StepProbes.Measured(probe, Input, FrameStep.Input, ref mark);
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].BeginFrame();
            StepProbes.Measured(probe, systems[i], FrameStep.Input, ref mark);
        }
        Lifecycle.RunPendingStarts();
        StepProbes.Measured(probe, Lifecycle, FrameStep.Start, ref mark);
        RunPhysicsSteps(probe);
        mark = StepProbes.Mark(probe);
        Lifecycle.RunPendingStarts();
        StepProbes.Measured(probe, Lifecycle, FrameStep.Start, ref mark);

        float dt = Time.DeltaTime;
        Lifecycle.Updates.RunAll(probe);
        mark = StepProbes.Mark(probe);
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].Frame(dt);
            StepProbes.Measured(probe, systems[i], FrameStep.SystemFrame, ref mark);
        }
        Coroutines.RunFramePhase();
        mark = StepProbes.Mark(probe);
        Invokes.Run();

        Lifecycle.LateUpdates.RunAll(probe);
        mark = StepProbes.Mark(probe);
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].LateFrame(dt);
            StepProbes.Measured(probe, systems[i], FrameStep.SystemLateFrame, ref mark);
        }
    }

    /// <summary>The end of the frame, after drawing.</summary>
    public void EndFrame()
    {
        if (!inFrame) throw new InvalidOperationException("No frame is running.");
        IStepProbe? probe = Probe;
        long mark = StepProbes.Mark(probe);
        Coroutines.RunEndOfFramePhase();
        mark = StepProbes.Mark(probe);
        Lifecycle.ProcessDestroys();
        StepProbes.Measured(probe, Lifecycle, FrameStep.Destroy, ref mark);
        loadedInSlices = (Scenes.CurrentLoad is not null && Scenes.SwitchesInSlices) | Scenes.TakeClockHold();
        Scenes.Advance();
        StepProbes.Measured(probe, Scenes, FrameStep.SceneChange, ref mark);
        Lifecycle.CompactLists();
        Coroutines.Compact();
        StepProbes.Measured(probe, Lifecycle, FrameStep.Destroy, ref mark);
        Store.FlushAtEndOfFrame(Time.UnscaledTime);
        StepProbes.Measured(probe, Store, FrameStep.Save, ref mark);
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].EndFrame();
            StepProbes.Measured(probe, systems[i], FrameStep.SystemEndFrame, ref mark);
        }
        Time.FrameCount++;
        inFrame = false;
    }

    private void AdvanceClocks(float realDeltaTime)
    {
        TimeState t = Time;
        float unscaled = float.IsFinite(realDeltaTime) ? Math.Clamp(realDeltaTime, 0f, t.MaximumDeltaTime) : 0f;
        // A frame spent loading a scene in slices is long by design, and nothing in play waited
        // through it: the game clock moves on by one physics step at most for it, so the next
        // frame does not simulate the wait step by step (the unscaled clock keeps real time).
        float played = loadedInSlices ? MathF.Min(unscaled, t.FixedDeltaTime) : unscaled;
        float scaled = played * t.TimeScale;
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTime += unscaled;
        t.FrameDelta = scaled;
        t.FrameTime += scaled;
        t.Time = t.FrameTime;
        t.DeltaTime = scaled;
        t.SmoothDeltaTime += (scaled - t.SmoothDeltaTime) * 0.2f;
        t.FixedAccumulator += scaled;
    }

    private void RunPhysicsSteps(IStepProbe? probe)
    {
        TimeState t = Time;
        float step = t.FixedDeltaTime;
        while (t.FixedAccumulator >= step - 1e-7)
        {
            t.FixedAccumulator -= step;
            t.FixedTime += step;
            t.InFixedStep = true;
            t.Time = t.FixedTime;
            t.DeltaTime = step;
            Lifecycle.FixedUpdates.RunAll(probe);
            long mark = StepProbes.Mark(probe);
            for (int i = 0; i < systems.Count; i++)
            {
                systems[i].FixedStep(step);
                StepProbes.Measured(probe, systems[i], FrameStep.SystemFixedStep, ref mark);
            }
            Coroutines.RunFixedPhase();
            t.InFixedStep = false;
        }
        if (t.FixedAccumulator < 0) t.FixedAccumulator = 0;
        t.Time = t.FrameTime;
        t.DeltaTime = t.FrameDelta;
    }
}

/// <summary>The application as a whole: quitting.</summary>
public static class Application
{
    public static void Quit() => Engine.Current.RequestQuit();

    public static bool IsQuitting => Engine.Current.QuitRequested;
}
