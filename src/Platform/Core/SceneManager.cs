using System.Diagnostics;

namespace ConcreteCrown.Platform.Core;

/// <summary>Builds a scene; yields its progress (0..1) between steps so that loading can spread over frames.</summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

internal sealed record SceneRegistration(string Name, int BuildIndex, SceneBuilder Builder);

/// <summary>
/// The scenes registered by name and build index, the active scene, the scene of survivors that
/// outlive loads, and asynchronous loading.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<SceneRegistration> registrations = [];
    private readonly Scene survivors = new("Survivors", -1) { IsLoaded = true };
    private Scene active = new("Empty", -1) { IsLoaded = true };
    private Scene? building;
    private SceneLoadOperation? loading;

    internal SceneManager(Engine engine) => this.engine = engine;

    public Scene ActiveScene => active;

    /// <summary>
    /// Real time a frame may spend on a load at its end: as many of the builder's steps as fit
    /// (at least one), then, once built and allowed, switching the scene in a slice a frame: the
    /// creation steps of its behaviours, then their first-frame steps (at least one behaviour a
    /// frame); the scene's per-frame steps begin once all are done. So a big scene stalls no frame
    /// and many small steps take few frames. Null at first: one builder step a frame, and the
    /// whole switch in one frame, its first-frame steps at the next frame's start.
    /// </summary>
    public TimeSpan? LoadingBudget { get; set; }

    /// <summary>True when scenes are switched in over frames (<see cref="LoadingBudget"/> is set).</summary>
    public bool SwitchesInSlices => LoadingBudget is not null;

    private long BudgetTicks => LoadingBudget is { } b ? (long)(Math.Max(0, b.TotalSeconds) * Stopwatch.Frequency) : long.MaxValue;

    private bool clockHeld;

    /// <summary>
    /// Asked for each frame by a loading screen that still covers a scene just switched in while
    /// its view settles: as for the loading frames themselves, the game clock moves on by one
    /// physics step at most for this frame, so the hidden scene does not catch up on slow frames
    /// step by step (only in slices; see <see cref="LoadingBudget"/>).
    /// </summary>
    public void HoldGameClock() => clockHeld = true;

    /// <summary>Whether the game clock was held this frame; the hold lasts a frame.</summary>
    internal bool TakeClockHold()
    {
        bool held = clockHeld;
        clockHeld = false;
        return held && SwitchesInSlices;
    }

    /// <summary>The operation in progress, if any.</summary>
    public SceneLoadOperation? CurrentLoad => loading;

    /// <summary>Raised after a new scene became active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    internal Scene CreationTarget => building ?? active;

    /// <summary>Registers a builder that makes its scene in steps, yielding its progress between them.</summary>
    public void RegisterSteps(string name, int buildIndex, SceneBuilder builder)
    {
        if (Find(name) is not null) throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        if (registrations.Exists(r => r.BuildIndex == buildIndex)) throw new InvalidOperationException($"Build index {buildIndex} is already taken.");
        registrations.Add(new SceneRegistration(name, buildIndex, builder));
    }

    /// <summary>Registers a builder that makes its scene in one go.</summary>
    public void Register(string name, int buildIndex, Action<Scene> build) =>
        RegisterSteps(name, buildIndex, scene => OneStep(build, scene));

    public bool Exists(string name) => Find(name) is not null;

    public int SceneCount => registrations.Count;

    /// <summary>The registered scenes' names, in build order.</summary>
    public IEnumerable<string> Names => registrations.OrderBy(r => r.BuildIndex).Select(r => r.Name);

    /// <summary>Starts loading a scene by name (any letter case); null, with a diagnostic line, when there is no such scene.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        SceneRegistration? registration = Find(name);
        if (registration is null)
        {
            Log.Error($"There is no scene named '{name}'.");
            return null;
        }
        return Begin(registration);
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        SceneRegistration? registration = registrations.Find(r => r.BuildIndex == buildIndex);
        if (registration is null)
        {
            Log.Error($"There is no scene with build index {buildIndex}.");
            return null;
        }
        return Begin(registration);
    }

    /// <summary>Loads a scene to replace the active one at the end of this frame.</summary>
    public void LoadScene(string name) => LoadSceneAsync(name);

    public void LoadScene(int buildIndex) => LoadSceneAsync(buildIndex);

    /// <summary>Builds and activates a scene at once (for hosts and tests, outside any frame).</summary>
    public void LoadSceneImmediately(string name)
    {
        SceneLoadOperation? op = LoadSceneAsync(name) ?? throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
        op.AllowSceneActivation = true;
        while (!op.IsDone) Advance();
    }

    internal void MoveToSurvivors(GameObject root)
    {
        if (ReferenceEquals(root.Scene, survivors)) return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(survivors);
        survivors.AddRoot(root);
    }

    /// <summary>Runs the current load's building steps due this frame, and switches it in when it is built and allowed (end of frame).</summary>
    internal void Advance()
    {
        SceneLoadOperation? op = loading;
        if (op is null) return;
        if (op.Activating)
        {
            ContinueActivation(op);
            return;
        }
        if (!op.Built)
        {
            building = op.Scene;
            engine.Lifecycle.BeginCollecting();
            bool more;
            long start = Stopwatch.GetTimestamp();
            try
            {
                op.Steps ??= op.Registration.Builder(op.Scene).GetEnumerator();
                do
                {
                    more = op.Steps.MoveNext();
                    if (LoadingBudget is not null) engine.SceneStepBuilt();
                    if (more) op.Progress = 0.9f * Axes.Clamp01(op.Steps.Current);
                }
                while (more && LoadingBudget is not null && Stopwatch.GetTimestamp() - start < BudgetTicks);
            }
            catch (Exception ex)
            {
                Log.Error($"Building scene '{op.SceneName}' failed: {ex}");
                more = false;
            }
            finally
            {
                engine.Lifecycle.EndCollecting(op.Created);
                building = null;
            }
            if (!more)
            {
                op.Built = true;
                op.Progress = 0.9f;
            }
            return;
        }
        if (!op.AllowSceneActivation) return;
        Activate(op);
    }

    private SceneLoadOperation Begin(SceneRegistration registration)
    {
        // A scene still being switched in is the active one already: it is finished first, then replaced.
        if (loading is { Activating: true } switching) FinishActivation(switching);
        if (loading is not null)
        {
            Log.Warning($"Scene '{loading.SceneName}' is still loading; the request for '{registration.Name}' replaces it.");
            Discard(loading);
        }
        var scene = new Scene(registration.Name, registration.BuildIndex);
        loading = new SceneLoadOperation(registration, scene);
        return loading;
    }

    private void Discard(SceneLoadOperation op)
    {
        foreach (GameObject root in op.Scene.Roots.ToArray()) engine.Lifecycle.DestroyNow(root);
        loading = null;
    }

    private void Activate(SceneLoadOperation op)
    {
        Scene old = active;
        foreach (GameObject root in old.Roots.ToArray()) engine.Lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);

        active = op.Scene;
        active.IsLoaded = true;
        op.Activating = true;
        engine.Lifecycle.Hold();
        if (LoadingBudget is not null)
        {
            // The systems' turn has this frame's slice; the creation steps begin at the next.
            engine.SceneSwitchedIn(active);
            return;
        }
        ContinueActivation(op);
    }

    /// <summary>
    /// The switched-in scene's creation steps, in the order things were made, then their first-frame
    /// steps, until the frame's budget is spent; the scene's per-frame steps begin once all are done.
    /// </summary>
    private void ContinueActivation(SceneLoadOperation op)
    {
        List<Behaviour> created = op.Created;
        long budget = BudgetTicks;
        long start = Stopwatch.GetTimestamp();
        while (op.CreatedSoFar < created.Count)
        {
            engine.Lifecycle.RunCreation(created[op.CreatedSoFar++]);
            if (Stopwatch.GetTimestamp() - start >= budget) break;
        }
        if (op.CreatedSoFar < created.Count)
        {
            // Still short of done: the bar moves on through the last tenth.
            op.Progress = 0.9f + 0.06f * op.CreatedSoFar / created.Count;
            return;
        }
        // Without a budget the first-frame steps come at the next frame's start, as for anything made in play.
        long spent = Stopwatch.GetTimestamp() - start;
        if (LoadingBudget is not null && !engine.Lifecycle.RunHeldStarts(Math.Max(0, budget - spent)))
        {
            op.Progress = 0.96f;
            return;
        }
        Complete(op);
    }

    private void FinishActivation(SceneLoadOperation op)
    {
        while (op.CreatedSoFar < op.Created.Count) engine.Lifecycle.RunCreation(op.Created[op.CreatedSoFar++]);
        Complete(op);
    }

    private void Complete(SceneLoadOperation op)
    {
        op.Activating = false;
        loading = null;
        engine.Lifecycle.Release();
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(active);
        op.RaiseCompleted();
    }

    private SceneRegistration? Find(string name) =>
        registrations.Find(r => string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase));

    private static IEnumerable<float> OneStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    internal GameObject? FindObject(Func<GameObject, bool> match, bool includeInactive)
    {
        foreach (Scene scene in LoadedScenes())
        {
            foreach (GameObject root in scene.Roots)
            {
                GameObject? found = FindIn(root, match, includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    internal GameObject[] FindObjects(Func<GameObject, bool> match, bool includeInactive)
    {
        var found = new List<GameObject>();
        foreach (Scene scene in LoadedScenes())
        {
            foreach (GameObject root in scene.Roots) CollectIn(root, match, includeInactive, found);
        }
        return [.. found];
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (Scene scene in LoadedScenes())
        {
            foreach (GameObject root in scene.Roots)
            {
                T? found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    internal T[] FindComponents<T>(bool includeInactive) where T : class
    {
        var found = new List<T>();
        foreach (Scene scene in LoadedScenes())
        {
            foreach (GameObject root in scene.Roots) found.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return [.. found];
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (Scene scene in LoadedScenes())
        {
            foreach (GameObject root in scene.Roots) yield return root;
        }
    }

    private IEnumerable<Scene> LoadedScenes()
    {
        yield return active;
        yield return survivors;
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        if (match(go)) return go;
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject? found = FindIn(children[i].GameObject, match, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectIn(GameObject go, Func<GameObject, bool> match, bool includeInactive, List<GameObject> into)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        if (match(go)) into.Add(go);
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectIn(children[i].GameObject, match, includeInactive, into);
    }
}
