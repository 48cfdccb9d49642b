using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>
/// Moves the enabled agents each frame: each follows its path, picks among a fan of candidate
/// velocities the one closest to what it wants that does not run into a neighbour soon (each of
/// two approaching agents taking half the way out, so they pass rather than mirror each other),
/// accelerates towards it, and is kept on its walkable area. A last pass pushes apart any two
/// bodies that still overlap.
/// </summary>
internal sealed class NavCrowd(NavigationSystem system)
{
    private const int MaxNeighbours = 10;
    private const float NeighbourRange = 5f;
    private const float CellSize = 5f;
    private const float Horizon = 2f;
    private const int TableSize = 1024;
    private const float KeepRightBias = 0.15f;
    private const float MaxPiece = 0.25f;

    // Candidate directions as turns from the wanted one (radians), tried at full and half speed.
    private static readonly float[] Turns = [0f, 0.35f, -0.35f, 0.7f, -0.7f, 1.05f, -1.05f, 1.57f, -1.57f, 2.27f, -2.27f, MathF.PI];
    private static readonly float[] Speeds = [1f, 0.5f];
    private static readonly (float Cos, float Sin)[] TurnTrig = BuildTrig();

    private readonly List<NavAgent> agents = [];
    private readonly int[] head = new int[TableSize];
    private int[] next = new int[64];
    private int[] neighbours = new int[64 * MaxNeighbours];
    private int[] neighbourCount = new int[64];

    public IReadOnlyList<NavAgent> Agents => agents;

    public void Add(NavAgent agent)
    {
        if (agent.slot >= 0) return;
        agent.slot = agents.Count;
        agents.Add(agent);
    }

    public void Remove(NavAgent agent)
    {
        int slot = agent.slot;
        if (slot < 0) return;
        int last = agents.Count - 1;
        agents[slot] = agents[last];
        agents[slot].slot = slot;
        agents.RemoveAt(last);
        agent.slot = -1;
    }

    public void Step(float dt)
    {
        int n = agents.Count;
        if (n == 0 || dt <= 0f) return;
        EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            NavAgent a = agents[i];
            NavArea area = system.AreaFor(a.Radius);
            if (!ReferenceEquals(area, a.placedOn))
            {
                // A new bake (or a new radius) renumbers the rectangles and may block the old path:
                // the agent finds its footing and its way again.
                bool replan = a.placedOn is not null && a.HasPath && !a.PathPending;
                a.rect = -1;
                a.Place(a.SurfacePosition, NavAgent.PlacementRadius);
                if (replan && a.IsOnNavMesh) system.RequestPath(a);
            }
            Follow(a, area);
            if (a.IsOnNavMesh) a.preferredVelocity = a.SteerAlongPath();
            else a.preferredVelocity = Vector3.Zero;
        }

        BuildGrid(n);
        FindNeighbours(n);

        for (int i = 0; i < n; i++)
        {
            NavAgent a = agents[i];
            a.desiredVelocity = a.AvoidOthers ? Avoid(i) : a.preferredVelocity;
        }

        for (int i = 0; i < n; i++) Move(agents[i], agents[i].placedOn!, dt);
        for (int pass = 0; pass < 2; pass++) Separate(n);

        for (int i = 0; i < n; i++)
        {
            NavAgent a = agents[i];
            if (!a.IsOnNavMesh) continue;
            if (a.UpdateRotation) Turn(a, dt);
            a.WriteBack();
        }
    }

    /// <summary>Takes up where the object is when something other than the agent moved it.</summary>
    private static void Follow(NavAgent a, NavArea area)
    {
        Transform t = a.Transform;
        Vector3 placed = t.Parent is null ? t.LocalPosition : t.Position;
        // A changed area mask may also leave it standing where it may no longer walk.
        bool allowed = a.rect >= 0 && area.InMask(a.rect, a.AreaMask);
        if (a.IsOnNavMesh && allowed && a.UpdatePosition && Vector3.DistanceSquared(placed, a.lastWritten) < 1e-8f) return;
        a.Place(placed - new Vector3(0f, a.BaseOffset, 0f), a.IsOnNavMesh ? NavAgent.PlacementRadius : NavArea.StartSnapHorizontal);
    }

    private void Move(NavAgent a, NavArea area, float dt)
    {
        if (!a.IsOnNavMesh)
        {
            a.velocity = Vector3.Zero;
            return;
        }
        a.velocity = Axes.MoveTowards(a.velocity, a.desiredVelocity, a.Acceleration * dt);
        Vector3 step = a.velocity * dt;
        step.Y = 0f;
        if (a.HasPath && a.nextCorner == a.Path.Corners.Count - 1)
        {
            // Never past the halting point, however fast the last step.
            float room = a.PathRemaining() - a.StoppingDistance;
            float length = step.Length();
            if (length > room)
            {
                step = room > 0f ? step * (room / length) : Vector3.Zero;
                a.velocity = step / dt;
            }
        }
        Vector3 wanted = step;
        step = SlideInPieces(a, area, step);
        if (Vector3.DistanceSquared(step, wanted) > 1e-8f)
        {
            // A wall took part of the step: drop that part of the velocity, and replan if it keeps happening.
            a.velocity = dt > 0f ? step / dt : Vector3.Zero;
            a.blockedTime += dt;
            if (a.blockedTime > 0.5f && a.HasPath && !a.PathPending)
            {
                a.blockedTime = 0f;
                system.RequestPath(a);
            }
        }
        else if (step.LengthSquared() > 0f)
        {
            a.blockedTime = 0f;
        }
    }

    /// <summary>A long step (a fast agent in a long frame) goes in short pieces, so that it cannot hop over a thin wall.</summary>
    private static Vector3 SlideInPieces(NavAgent a, NavArea area, Vector3 step)
    {
        float length = MathF.Sqrt(step.X * step.X + step.Z * step.Z);
        if (length <= MaxPiece) return Slide(a, area, step);
        int pieces = (int)MathF.Ceiling(length / MaxPiece);
        Vector3 piece = step / pieces;
        Vector3 moved = Vector3.Zero;
        for (int k = 0; k < pieces; k++)
        {
            Vector3 done = Slide(a, area, piece);
            moved += done;
            if (done == Vector3.Zero) break;
        }
        return moved;
    }

    /// <summary>The part of a step that stays on the agent's area, trying each axis alone when the whole step does not.</summary>
    private static Vector3 Slide(NavAgent a, NavArea area, Vector3 step)
    {
        if (step.X == 0f && step.Z == 0f) return Vector3.Zero;
        Vector3 p = a.SurfacePosition;
        if (TryStand(a, area, p.X + step.X, p.Z + step.Z)) return step;
        if (step.X != 0f && TryStand(a, area, p.X + step.X, p.Z)) return new Vector3(step.X, 0f, 0f);
        if (step.Z != 0f && TryStand(a, area, p.X, p.Z + step.Z)) return new Vector3(0f, 0f, step.Z);
        return Vector3.Zero;
    }

    private static bool TryStand(NavAgent a, NavArea area, float x, float z)
    {
        int r = area.Locate(x, z, a.AreaMask);
        if (r < 0) return false;
        if (a.rect >= 0 && r != a.rect && MathF.Abs(area.HeightOf(r) - area.HeightOf(a.rect)) > area.Settings.StepHeight) return false;
        a.rect = r;
        // Onto the rectangle itself: the border tolerance of the lookup must not let walkers creep outward.
        (float minX, float maxX, float minZ, float maxZ) = area.RectBounds(r);
        a.SurfacePosition = new Vector3(Math.Clamp(x, minX, maxX), area.HeightOf(r), Math.Clamp(z, minZ, maxZ));
        return true;
    }

    private void Separate(int n)
    {
        for (int i = 0; i < n; i++)
        {
            NavAgent a = agents[i];
            if (!a.IsOnNavMesh) continue;
            for (int k = 0; k < neighbourCount[i]; k++)
            {
                int j = neighbours[i * MaxNeighbours + k];
                if (j < i) continue;
                NavAgent b = agents[j];
                if (!b.IsOnNavMesh) continue;
                Vector3 d = b.SurfacePosition - a.SurfacePosition;
                d.Y = 0f;
                float distSq = d.LengthSquared();
                float reach = a.Radius + b.Radius;
                if (distSq >= reach * reach) continue;
                float dist = MathF.Sqrt(distSq);
                // Two agents on one spot part along a fixed axis chosen by their slots.
                Vector3 normal = dist > 1e-5f ? d / dist : ((i & 1) == 0 ? Vector3.UnitX : Vector3.UnitZ);
                float push = (reach - dist) * 0.5f + 1e-4f;
                Vector3 movedA = Slide(a, a.placedOn!, -normal * push);
                Vector3 movedB = Slide(b, b.placedOn!, normal * push);
                // Against a wall, the other one takes the whole push.
                float shortfall = push * 2f - (movedA.Length() + movedB.Length());
                if (shortfall > 1e-5f)
                {
                    if (movedA.LengthSquared() < push * push * 0.25f) Slide(b, b.placedOn!, normal * shortfall);
                    else Slide(a, a.placedOn!, -normal * shortfall);
                }
            }
        }
    }

    private Vector3 Avoid(int i)
    {
        NavAgent a = agents[i];
        Vector3 preferred = a.preferredVelocity;
        int count = neighbourCount[i];
        if (count == 0 || !a.IsOnNavMesh) return preferred;
        float wantedSpeed = preferred.Length();
        if (wantedSpeed < 1e-3f) return preferred;

        Vector2 pref = new(preferred.X, preferred.Z);
        Vector2 current = new(a.velocity.X, a.velocity.Z);
        // The usual case: nobody is in the way, so the wanted velocity stands.
        if (SoonestContact(i, pref, current) >= Horizon) return preferred;
        Vector2 heading = pref / wantedSpeed;
        Vector2 best = pref;
        float bestScore = float.PositiveInfinity;
        for (int t = 0; t < TurnTrig.Length; t++)
        {
            (float cos, float sin) = TurnTrig[t];
            var dir = new Vector2(heading.X * cos - heading.Y * sin, heading.X * sin + heading.Y * cos);
            // Keeping to the right breaks the mirror-image stand-offs of walkers meeting symmetrically.
            float leftward = Turns[t] > 0f ? Turns[t] * KeepRightBias : 0f;
            foreach (float s in Speeds)
            {
                Vector2 candidate = dir * (wantedSpeed * s);
                float score = Score(i, candidate, pref, current, wantedSpeed) + leftward;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = candidate;
                }
            }
        }
        float standing = Score(i, Vector2.Zero, pref, current, wantedSpeed);
        if (standing < bestScore) best = Vector2.Zero;
        return new Vector3(best.X, 0f, best.Y);
    }

    private float Score(int i, Vector2 candidate, Vector2 pref, Vector2 current, float wantedSpeed)
    {
        float soonest = SoonestContact(i, candidate, current);
        float offWanted = Vector2.Distance(candidate, pref) / wantedSpeed;
        float offCurrent = Vector2.Distance(candidate, current) / wantedSpeed;
        float danger = soonest >= Horizon ? 0f : (Horizon - soonest) / MathF.Max(soonest, 0.05f);
        return offWanted + 0.3f * offCurrent + 0.6f * danger;
    }

    /// <summary>How soon walking at <paramref name="candidate"/> would touch a neighbour (<see cref="Horizon"/> when not within it).</summary>
    private float SoonestContact(int i, Vector2 candidate, Vector2 current)
    {
        NavAgent a = agents[i];
        float soonest = Horizon;
        var pa = new Vector2(a.SurfacePosition.X, a.SurfacePosition.Z);
        for (int k = 0; k < neighbourCount[i]; k++)
        {
            NavAgent b = agents[neighbours[i * MaxNeighbours + k]];
            var d = new Vector2(b.SurfacePosition.X, b.SurfacePosition.Z) - pa;
            var vb = new Vector2(b.velocity.X, b.velocity.Z);
            // A walking neighbour is expected to take half the way out; a standing one, none of it.
            bool moving = b.preferredVelocity.LengthSquared() > 1e-4f;
            Vector2 relative = moving ? 2f * candidate - current - vb : candidate - vb;
            float t = TimeToContact(d, relative, a.Radius + b.Radius + 0.05f);
            if (t < soonest) soonest = t;
        }
        return soonest;
    }

    /// <summary>When a body at <paramref name="d"/> comes within <paramref name="reach"/> at relative velocity <paramref name="v"/>; 0 when already touching and closing in.</summary>
    private static float TimeToContact(Vector2 d, Vector2 v, float reach)
    {
        float c = Vector2.Dot(d, d) - reach * reach;
        float b = Vector2.Dot(d, v);
        if (c < 0f) return b > 0f ? 0f : float.PositiveInfinity;
        float a = Vector2.Dot(v, v);
        if (a < 1e-8f || b <= 0f) return float.PositiveInfinity;
        float disc = b * b - a * c;
        if (disc <= 0f) return float.PositiveInfinity;
        return (b - MathF.Sqrt(disc)) / a;
    }

    private static void Turn(NavAgent a, float dt)
    {
        Vector3 v = a.velocity;
        if (v.X * v.X + v.Z * v.Z < 0.01f) return;
        Transform t = a.Transform;
        Quaternion now = t.Parent is null ? t.LocalRotation : t.Rotation;
        Quaternion target = Axes.LookRotation(new Vector3(v.X, 0f, v.Z));
        // Already facing the way: leave the placement untouched.
        if (MathF.Abs(Quaternion.Dot(now, target)) > 0.9999999f) return;
        t.Rotation = Axes.RotateTowards(now, target, a.AngularSpeed * dt);
    }

    private void EnsureCapacity(int n)
    {
        if (next.Length >= n) return;
        int size = Math.Max(n, next.Length * 2);
        next = new int[size];
        neighbourCount = new int[size];
        neighbours = new int[size * MaxNeighbours];
    }

    private void BuildGrid(int n)
    {
        Array.Fill(head, -1);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = agents[i].SurfacePosition;
            int h = Hash(CellOf(p.X), CellOf(p.Z));
            next[i] = head[h];
            head[h] = i;
        }
    }

    private void FindNeighbours(int n)
    {
        Span<float> distances = stackalloc float[MaxNeighbours];
        for (int i = 0; i < n; i++)
        {
            NavAgent a = agents[i];
            int count = 0;
            Vector3 p = a.SurfacePosition;
            int cx = CellOf(p.X), cz = CellOf(p.Z);
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int j = head[Hash(cx + dx, cz + dz)]; j >= 0; j = next[j])
                    {
                        if (j == i) continue;
                        Vector3 q = agents[j].SurfacePosition;
                        float ddx = q.X - p.X, ddz = q.Z - p.Z;
                        float distSq = ddx * ddx + ddz * ddz;
                        if (distSq > NeighbourRange * NeighbourRange || MathF.Abs(q.Y - p.Y) > a.Height) continue;
                        // Keep the nearest few, by insertion into a short sorted list.
                        int slot = count < MaxNeighbours ? count++ : MaxNeighbours;
                        if (slot == MaxNeighbours)
                        {
                            if (distSq >= distances[MaxNeighbours - 1]) continue;
                            slot = MaxNeighbours - 1;
                        }
                        while (slot > 0 && distances[slot - 1] > distSq)
                        {
                            distances[slot] = distances[slot - 1];
                            neighbours[i * MaxNeighbours + slot] = neighbours[i * MaxNeighbours + slot - 1];
                            slot--;
                        }
                        distances[slot] = distSq;
                        neighbours[i * MaxNeighbours + slot] = j;
                    }
                }
            }
            neighbourCount[i] = count;
        }
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    // Distinct cells may share a bucket; the distance test sorts them out.
    private static int Hash(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (TableSize - 1));

    private static (float Cos, float Sin)[] BuildTrig()
    {
        var trig = new (float, float)[Turns.Length];
        for (int i = 0; i < Turns.Length; i++) trig[i] = (MathF.Cos(Turns[i]), MathF.Sin(Turns[i]));
        return trig;
    }
}
