using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>
/// Walks its object over the walkable area to a destination: plans a path, follows its corners
/// at <see cref="Speed"/> with <see cref="Acceleration"/>, brakes to halt
/// <see cref="StoppingDistance"/> short of the end, keeps clear of other agents and keeps to the
/// surface's height. With <see cref="UpdatePosition"/> off it only steers: another mover moves
/// the object with <see cref="DesiredVelocity"/>, and the agent follows wherever the object goes.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>How far from the area an object may stand and still be put onto it.</summary>
    public const float PlacementRadius = 2.5f;

    private readonly NavPath path = new();
    private readonly List<float> lengthAfter = new(32);
    private NavigationSystem? system;
    private Vector3 destination;
    private bool pathPending;
    private bool hasPath;
    private float speed = 3.5f;
    private float acceleration = 8f;
    private float angularSpeed = 120f;
    private float stoppingDistance;
    private float radius = 0.5f;

    // The simulation's state, read and written by the crowd step.
    internal Vector3 SurfacePosition;
    internal Vector3 velocity;
    internal Vector3 desiredVelocity;
    internal Vector3 preferredVelocity;
    internal Vector3 lastWritten = new(float.NaN);
    internal int rect = -1;
    internal NavArea? placedOn;
    internal int nextCorner;
    internal int slot = -1;
    internal float blockedTime;

    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? Math.Max(0f, value) : speed;
    }

    public float Acceleration
    {
        get => acceleration;
        set => acceleration = float.IsFinite(value) ? Math.Max(0f, value) : acceleration;
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = float.IsFinite(value) ? Math.Max(0f, value) : angularSpeed;
    }

    /// <summary>How far short of the path's end the agent halts.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = float.IsFinite(value) ? Math.Max(0f, value) : stoppingDistance;
    }

    /// <summary>
    /// The agent's body radius: agents keep this far apart, and a body wider than the bake's
    /// radius walks an area whose obstacles are widened for it.
    /// </summary>
    public float Radius
    {
        get => radius;
        set => radius = float.IsFinite(value) ? Math.Max(0.01f, value) : radius;
    }

    public float Height { get; set; } = 2f;

    /// <summary>Height of the object's placement above the surface it stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>The areas the agent walks on (bit i: area i).</summary>
    public int AreaMask { get; set; } = Navigation.AllAreas;

    /// <summary>Slows down towards the end of the path so as to halt there rather than overshoot.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Steers around other agents.</summary>
    public bool AvoidOthers { get; set; } = true;

    /// <summary>The agent moves its object; off, it leaves that to another mover.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>The agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Halts the agent (braking) while keeping its path; clearing it walks on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point last asked for (as given, not moved onto the area).</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>A path was asked for and is not planned yet.</summary>
    public bool PathPending => pathPending;

    public bool HasPath => hasPath;

    public NavPathStatus PathStatus => hasPath ? path.Status : NavPathStatus.Invalid;

    /// <summary>The current path; read it, do not keep it (it is refilled on replanning).</summary>
    public NavPath Path => path;

    /// <summary>Stands on the walkable area (false when placed too far from it).</summary>
    public bool IsOnNavMesh { get; private set; }

    /// <summary>The velocity the agent moves with now.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = float.IsFinite(value.X + value.Y + value.Z) ? value with { Y = 0f } : velocity;
    }

    /// <summary>The velocity the agent wants: along its path, around other agents, braking near the end.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>Where the agent's simulation puts it this frame; with <see cref="UpdatePosition"/> off, the object need not be there.</summary>
    public Vector3 NextPosition
    {
        get => SurfacePosition + new Vector3(0f, BaseOffset, 0f);
        set
        {
            if (system is not null) Place(value - new Vector3(0f, BaseOffset, 0f), PlacementRadius);
        }
    }

    /// <summary>
    /// Distance along the path to its end; infinite while it is unknown (no path, or one still
    /// being planned).
    /// </summary>
    public float RemainingDistance => pathPending || !hasPath ? float.PositiveInfinity : PathRemaining();

    internal NavPath PathBuffer => path;

    /// <summary>Distance left along the path being followed, even while a new one is being planned.</summary>
    internal float PathRemaining()
    {
        if (!hasPath) return 0f;
        IReadOnlyList<Vector3> corners = path.Corners;
        if (nextCorner >= corners.Count) return 0f;
        return Vector3.Distance(SurfacePosition, corners[nextCorner]) + lengthAfter[nextCorner];
    }

    /// <summary>
    /// Plans a path to <paramref name="target"/>. False when the agent is disabled, stands off the
    /// area, or the target is not a finite point; the old path, if any, is kept then.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (system is null || !IsActiveAndEnabled) return false;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (!IsOnNavMesh && !Place(Transform.Position - new Vector3(0f, BaseOffset, 0f), PlacementRadius)) return false;
        destination = target;
        return system.RequestPath(this);
    }

    /// <summary>Forgets the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        system?.CancelRequest(this);
        pathPending = false;
        hasPath = false;
        path.ClearCorners();
        lengthAfter.Clear();
        nextCorner = 0;
        preferredVelocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
    }

    /// <summary>Moves the agent (and its object) to the walkable point nearest to <paramref name="position"/>; its path is planned again from there.</summary>
    public bool Warp(Vector3 position)
    {
        if (system is null || !IsActiveAndEnabled) return false;
        if (!Place(position - new Vector3(0f, BaseOffset, 0f), PlacementRadius)) return false;
        velocity = Vector3.Zero;
        WriteBack();
        if (hasPath || pathPending) system.RequestPath(this);
        return true;
    }

    protected override void OnEnable()
    {
        system = Navigation.System;
        destination = Transform.Position;
        system.Register(this);
        if (Place(Transform.Position - new Vector3(0f, BaseOffset, 0f), PlacementRadius)) WriteBack();
    }

    protected override void OnDisable()
    {
        ResetPath();
        velocity = Vector3.Zero;
        system?.Unregister(this);
        IsOnNavMesh = false;
    }

    internal void MarkPending()
    {
        pathPending = true;
    }

    internal void AcceptPath(NavPathStatus status)
    {
        pathPending = false;
        hasPath = status != NavPathStatus.Invalid && path.Corners.Count > 0;
        lengthAfter.Clear();
        nextCorner = 0;
        if (!hasPath)
        {
            path.ClearCorners();
            preferredVelocity = desiredVelocity = Vector3.Zero;
            return;
        }
        IReadOnlyList<Vector3> corners = path.Corners;
        for (int i = 0; i < corners.Count; i++) lengthAfter.Add(0f);
        for (int i = corners.Count - 2; i >= 0; i--) lengthAfter[i] = lengthAfter[i + 1] + Vector3.Distance(corners[i], corners[i + 1]);
        nextCorner = corners.Count > 1 ? 1 : 0;
        blockedTime = 0f;
        // Wanted at once, so that a caller reading it before the next step sees the way to go.
        preferredVelocity = SteerAlongPath();
        desiredVelocity = preferredVelocity;
    }

    /// <summary>Takes the agent onto the area near <paramref name="surfacePoint"/>; false when there is none within <paramref name="within"/>.</summary>
    internal bool Place(Vector3 surfacePoint, float within)
    {
        NavArea area = system!.AreaFor(radius);
        // A wide body may stand well inside its widened obstacles when first placed.
        within = MathF.Max(within, radius);
        if (area.NearestFlat(surfacePoint, within, Height + PlacementRadius, AreaMask, null, -1, out Vector3 point, out int found))
        {
            SurfacePosition = point;
            rect = found;
            placedOn = area;
            IsOnNavMesh = true;
            return true;
        }
        SurfacePosition = surfacePoint;
        rect = -1;
        placedOn = area;
        IsOnNavMesh = false;
        return false;
    }

    internal void WriteBack()
    {
        if (!UpdatePosition) return;
        Vector3 placed = SurfacePosition + new Vector3(0f, BaseOffset, 0f);
        Transform t = Transform;
        if (t.Parent is null)
        {
            if (t.LocalPosition != placed) t.LocalPosition = placed;
            lastWritten = placed;
        }
        else
        {
            t.Position = placed;
            lastWritten = t.Position;
        }
    }

    /// <summary>The velocity that follows the path at full speed, braking towards its end; advances past corners reached.</summary>
    internal Vector3 SteerAlongPath()
    {
        if (!hasPath || IsStopped) return Vector3.Zero;
        IReadOnlyList<Vector3> corners = path.Corners;
        Vector3 p = SurfacePosition;
        while (nextCorner < corners.Count - 1)
        {
            Vector3 c = corners[nextCorner];
            Vector3 toCorner = c - p;
            float flat = toCorner.X * toCorner.X + toCorner.Z * toCorner.Z;
            Vector3 onward = corners[nextCorner + 1] - c;
            // Reached, or pushed past it by others while still near it.
            bool passed = flat < 2.25f && -(toCorner.X * onward.X + toCorner.Z * onward.Z) > 0f;
            if (flat < 0.01f || passed) nextCorner++;
            else break;
        }
        if (nextCorner >= corners.Count) return Vector3.Zero;
        float remaining = PathRemaining() - stoppingDistance;
        if (remaining <= 1e-3f) return Vector3.Zero;
        Vector3 direction = corners[nextCorner] - p;
        direction.Y = 0f;
        float length = direction.Length();
        if (length < 1e-5f) return Vector3.Zero;
        float wanted = speed;
        if (AutoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(acceleration, 0.5f) * remaining));
        return direction / length * wanted;
    }
}
