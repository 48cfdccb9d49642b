using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The job a phone call offered and the player took: the nearest mission point of the kind the
/// caller named is marked on the minimap and the big map, with the way there along the walkable
/// streets, until the player reaches it or starts a mission.
/// </summary>
public sealed class PhoneJob : Behaviour
{
    /// <summary>How near the player must come for the job to count as reached.</summary>
    public const float ReachedDistance = 6f;

    /// <summary>Seconds between two searches of the way, as the player moves.</summary>
    public const float RouteRefresh = 1f;

    private readonly NavPath path = new();
    private readonly List<Vector3> route = [];
    private readonly List<MapView> views = [];
    private GameObject? marker;
    private float nextRoute;

    public MissionPoint? Target { get; private set; }

    /// <summary>The way shown on the maps, from the player to the job.</summary>
    public IReadOnlyList<Vector3> Route => route;

    /// <summary>The scene's phone job, made on first use.</summary>
    public static PhoneJob Current => GameObject.FindObjectOfType<PhoneJob>() ?? new GameObject("PhoneJob").AddComponent<PhoneJob>();

    /// <summary>Marks the nearest free mission point of a kind; false when the city has none.</summary>
    public bool Mark(LevelType kind)
    {
        Clear();
        Vector3 from = PlayerPosition ?? Vector3.Zero;
        MissionPoint? best = null;
        float bestDistance = float.MaxValue;
        foreach (GameObject point in GameManager.Instance?.TotalMissions ?? [])
        {
            if (point == null || !point.ActiveInHierarchy || point.GetComponent<MissionPoint>() is not { } mp || mp.typeOfLevel != kind) continue;
            float d = Vector3.DistanceSquared(point.Transform.Position, from);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = mp;
        }
        if (best is null) return false;
        Target = best;
        marker = new GameObject("JobMarker", best.Transform);
        MapIcon icon = MapIcon.Attach(marker, MapIconKind.Objective);
        icon.Size = 13f;
        icon.ClampToEdge = true;
        views.Clear();
        views.AddRange(GameObject.FindObjectsOfType<MapView>(includeInactive: true));
        foreach (MapView v in views) v.Route = route;
        nextRoute = 0f;
        FindWay();
        return true;
    }

    public void Clear()
    {
        if (marker is not null && marker != null) Destroy(marker);
        marker = null;
        Target = null;
        route.Clear();
        foreach (MapView v in views)
        {
            if (IsAlive(v) && ReferenceEquals(v.Route, route)) v.Route = null;
        }
        views.Clear();
    }

    protected override void Update()
    {
        if (Target is null) return;
        if (Target == null || GameManager.Instance is { isOnMission: true } || PlayerPosition is not { } me)
        {
            Clear();
            return;
        }
        Vector3 to = Target.Transform.Position;
        if (new Vector2(to.X - me.X, to.Z - me.Z).Length() < ReachedDistance)
        {
            Clear();
            return;
        }
        if (Time.UnscaledTime >= nextRoute) FindWay();
    }

    private void FindWay()
    {
        nextRoute = Time.UnscaledTime + RouteRefresh;
        if (Target is null || PlayerPosition is not { } me) return;
        route.Clear();
        route.Add(me);
        if (Navigation.CalculatePath(me, Target.Transform.Position, Navigation.AllAreas, path))
        {
            IReadOnlyList<Vector3> corners = path.Corners;
            for (int i = 0; i < corners.Count; i++) route.Add(corners[i]);
        }
        route.Add(Target.Transform.Position);
    }

    private static Vector3? PlayerPosition
    {
        get
        {
            GameObject? player = RZ_GameController.Instance?.player;
            return player == null ? null : player.Transform.Position;
        }
    }
}
