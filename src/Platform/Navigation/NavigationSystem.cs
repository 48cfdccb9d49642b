using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>
/// The engine's navigation: it bakes the walkable area from the scene's marks when first asked
/// after they changed, answers the queries of <see cref="Navigation"/>, plans the agents' paths
/// (spreading them over frames when many are asked for at once) and moves the agents each frame.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    public const int DefaultPlanningBudget = 40_000;

    private const float WideBodyStep = 0.5f;

    private readonly List<WalkableRect> walkables = [];
    private readonly List<ObstacleBox> obstacles = [];
    private readonly List<NavAgent> pending = [];
    private readonly Dictionary<float, NavArea> wideAreas = [];
    private readonly NavCrowd crowd;
    private NavArea? area;
    private NavArea? triangulatedArea;
    private NavTriangulation? triangulation;
    private int builtVersion = int.MinValue;
    // Bumped by every change to this engine's walkable rectangles and obstacles; other engines' changes are theirs.
    private int changeVersion;
    private bool settingsChanged;
    private int planningLeft = DefaultPlanningBudget;
    private float agentRadius = 0.5f;
    private float agentHeight = 2f;
    private float stepHeight = 0.35f;

    public NavigationSystem() => crowd = new NavCrowd(this);

    /// <summary>Search steps the agents' path requests may spend in one frame; the rest wait for the next.</summary>
    public int PlanningBudget { get; set; } = DefaultPlanningBudget;

    /// <summary>How far the bake keeps walkers from obstacles.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set => Change(ref agentRadius, Math.Max(0f, value));
    }

    /// <summary>The headroom walkers need under an obstacle.</summary>
    public float AgentHeight
    {
        get => agentHeight;
        set => Change(ref agentHeight, Math.Max(0.1f, value));
    }

    /// <summary>The greatest height difference between touching surfaces that still joins them.</summary>
    public float StepHeight
    {
        get => stepHeight;
        set => Change(ref stepHeight, Math.Max(0f, value));
    }

    /// <summary>How many times the area was baked (for tests and figures).</summary>
    public int BakeCount { get; private set; }

    /// <summary>Rectangles in the baked area.</summary>
    public int RegionCount => Area.RectCount;

    public IReadOnlyList<NavAgent> Agents => crowd.Agents;

    /// <summary>Paths planned for agents, and the search steps they took (for figures).</summary>
    public long PlannedPaths { get; private set; }

    public long PlanningSteps { get; private set; }

    internal NavArea Area
    {
        get
        {
            if (area is null || settingsChanged || builtVersion != changeVersion) Bake();
            return area!;
        }
    }

    /// <summary>
    /// The area for a body of <paramref name="radius"/>: the shared one for bodies no wider than
    /// <see cref="AgentRadius"/>, else one baked with obstacles widened further (in half-metre
    /// steps), so that a tank keeps its bulk clear of buildings.
    /// </summary>
    internal NavArea AreaFor(float radius)
    {
        NavArea shared = Area;
        if (radius <= agentRadius + 0.05f) return shared;
        float widened = MathF.Ceiling(radius / WideBodyStep) * WideBodyStep;
        if (!wideAreas.TryGetValue(widened, out NavArea? wide))
        {
            wide = NavArea.Build(walkables, obstacles, new NavBakeSettings { AgentRadius = widened, AgentHeight = agentHeight, StepHeight = stepHeight });
            wideAreas[widened] = wide;
        }
        return wide;
    }

    internal void MarkChanged() => changeVersion++;

    /// <summary>Bakes the area from the loaded scenes' active marks, now.</summary>
    public void Bake()
    {
        int version = changeVersion;
        walkables.Clear();
        obstacles.Clear();
        foreach (NavWalkable w in GameObject.FindObjectsOfType<NavWalkable>()) walkables.Add(ToWorld(w));
        foreach (NavObstacle o in GameObject.FindObjectsOfType<NavObstacle>()) obstacles.Add(ToWorld(o));
        area = NavArea.Build(walkables, obstacles, new NavBakeSettings { AgentRadius = agentRadius, AgentHeight = agentHeight, StepHeight = stepHeight });
        wideAreas.Clear();
        builtVersion = version;
        settingsChanged = false;
        BakeCount++;
    }

    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance, int areaMask)
    {
        if (Area.Nearest(source, maxDistance, areaMask, out Vector3 point, out int rect))
        {
            hit = new NavHit { Position = point, Distance = Vector3.Distance(point, source), Hit = true, Mask = 1 << Area.AreaOf(rect) };
            return true;
        }
        hit = NavHit.None;
        return false;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Area.FindPath(from, to, areaMask, path, out _) != NavPathStatus.Invalid;
    }

    /// <summary>The whole area as triangles; one shared answer per bake, so callers must not change its arrays.</summary>
    public NavTriangulation CalculateTriangulation()
    {
        NavArea current = Area;
        if (triangulation is null || !ReferenceEquals(triangulatedArea, current))
        {
            triangulation = current.Triangulate();
            triangulatedArea = current;
        }
        return triangulation;
    }

    public bool RandomPoint(out Vector3 point, int areaMask) => Area.RandomPoint(areaMask, out point);

    void IEngineSystem.BeginFrame() => planningLeft = PlanningBudget;

    void IEngineSystem.Frame(float deltaTime)
    {
        PlanPending();
        crowd.Step(deltaTime);
    }

    void IEngineSystem.SceneUnloaded(Scene scene) => Navigation.MarkChanged();

    // The new scene's first walkers ask at once; the bake would otherwise land in a slice of creation steps.
    void IEngineSystem.SceneSwitchedIn(Scene scene)
    {
        if (area is null || settingsChanged || builtVersion != changeVersion) Bake();
    }

    internal void Register(NavAgent agent) => crowd.Add(agent);

    internal void Unregister(NavAgent agent)
    {
        crowd.Remove(agent);
        pending.Remove(agent);
    }

    /// <summary>Plans now while this frame's budget lasts; otherwise the agent waits in line. False when the agent has no path.</summary>
    internal bool RequestPath(NavAgent agent)
    {
        if (planningLeft > 0)
        {
            pending.Remove(agent);
            return Plan(agent);
        }
        if (!pending.Contains(agent)) pending.Add(agent);
        agent.MarkPending();
        return true;
    }

    internal void CancelRequest(NavAgent agent) => pending.Remove(agent);

    private void PlanPending()
    {
        // The first in line is always served, so a long wait cannot starve anyone.
        int served = 0;
        while (served < pending.Count && (served == 0 || planningLeft > 0))
        {
            Plan(pending[served]);
            served++;
        }
        pending.RemoveRange(0, served);
    }

    private bool Plan(NavAgent agent)
    {
        NavPathStatus status = AreaFor(agent.Radius).FindPath(agent.SurfacePosition, agent.Destination, agent.AreaMask, agent.PathBuffer, out int expansions);
        planningLeft -= Math.Max(1, expansions);
        PlannedPaths++;
        PlanningSteps += expansions;
        agent.AcceptPath(status);
        return status != NavPathStatus.Invalid;
    }

    private void Change(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        settingsChanged = true;
    }

    private static WalkableRect ToWorld(NavWalkable w)
    {
        Transform t = w.Transform;
        float hx = w.Size.X * 0.5f, hz = w.Size.Y * 0.5f;
        WarnIfTurned(t, w.Name);
        Vector3 a = t.TransformPoint(new Vector3(-hx, 0f, -hz));
        Vector3 b = t.TransformPoint(new Vector3(hx, 0f, hz));
        Vector3 c = t.TransformPoint(new Vector3(-hx, 0f, hz));
        Vector3 d = t.TransformPoint(new Vector3(hx, 0f, -hz));
        return new WalkableRect(
            Min4(a.X, b.X, c.X, d.X), Max4(a.X, b.X, c.X, d.X),
            Min4(a.Z, b.Z, c.Z, d.Z), Max4(a.Z, b.Z, c.Z, d.Z),
            t.Position.Y, w.Area);
    }

    private static ObstacleBox ToWorld(NavObstacle o)
    {
        Transform t = o.Transform;
        WarnIfTurned(t, o.Name);
        Vector3 half = o.Size * 0.5f;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            Vector3 p = t.TransformPoint(o.Center + corner);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new ObstacleBox(min.X, max.X, min.Y, max.Y, min.Z, max.Z);
    }

    private static void WarnIfTurned(Transform t, string name)
    {
        Vector3 right = t.TransformDirection(Vector3.UnitX);
        if (MathF.Abs(right.X) > 1e-3f && MathF.Abs(right.Z) > 1e-3f)
        {
            Log.WarningOnce($"'{name}' is turned by other than a right angle; the walkable area takes its axis-aligned bounds.");
        }
    }

    private static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
}
