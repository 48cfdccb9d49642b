using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

internal sealed partial class NavArea
{
    /// <summary>How far off the area a path's start may lie and still be taken onto it.</summary>
    public const float StartSnapHorizontal = 1f;

    /// <summary>How far from the area a target may lie and still count as reached.</summary>
    public float TargetSnapHorizontal => Settings.AgentRadius + 0.25f;

    private readonly SearchState search;
    // Sized for the longest corridor there can be (every rectangle once), so no path grows them.
    private readonly List<int> corridor;
    private readonly List<Portal> portals;

    /// <summary>
    /// Fills <paramref name="path"/> with the way from <paramref name="from"/> to <paramref name="to"/>
    /// over the areas in <paramref name="mask"/>; <paramref name="expansions"/> counts the search steps spent.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, int mask, NavPath path, out int expansions)
    {
        expansions = 0;
        List<Vector3> corners = path.CornerList;
        corners.Clear();
        path.Status = NavPathStatus.Invalid;
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Y) || !float.IsFinite(to.Z)) return NavPathStatus.Invalid;
        if (!NearestFlat(from, StartSnapHorizontal, Settings.AgentHeight, mask, null, -1, out Vector3 start, out int startRect)) return NavPathStatus.Invalid;

        int[] components = ComponentsFor(mask);
        int piece = components[startRect];
        NavPathStatus status = NavPathStatus.Complete;
        if (!NearestFlat(to, TargetSnapHorizontal, Settings.AgentHeight, mask, components, piece, out Vector3 end, out int endRect))
        {
            status = NavPathStatus.Partial;
            NearestFlat(to, float.PositiveInfinity, float.PositiveInfinity, mask, components, piece, out end, out endRect);
        }

        if (startRect == endRect)
        {
            corners.Add(start);
            if (Vector3.DistanceSquared(start, end) > 1e-8f) corners.Add(end);
        }
        else
        {
            expansions = Search(startRect, endRect, start, end, mask);
            if (!BuildCorridor(startRect, endRect))
            {
                // The pieces said the end was reachable; a search that disagrees is a bake fault.
                Log.WarningOnce("The walkable area's search missed a reachable rectangle; the path stops at its start.");
                corners.Add(start);
                path.Status = NavPathStatus.Partial;
                return NavPathStatus.Partial;
            }
            StringPull(start, end, corners);
        }
        path.Status = status;
        return status;
    }

    /// <summary>A* over rectangles, each reached at the point of its portal nearest to where its parent was reached.</summary>
    private int Search(int startRect, int endRect, Vector3 start, Vector3 end, int mask)
    {
        SearchState s = search;
        int stamp = s.NextStamp();
        s.Heap.Clear();
        s.Open(startRect, stamp, 0f, start.X, start.Z, -1, -1);
        s.Heap.Push(startRect, Heuristic(start.X, start.Z));
        int expansions = 0;
        while (s.Heap.Count > 0)
        {
            int r = s.Heap.Pop();
            if (s.Closed[r] == stamp) continue;
            s.Closed[r] = stamp;
            expansions++;
            if (r == endRect) break;
            float ex = s.EntryX[r], ez = s.EntryZ[r], g = s.Cost[r];
            for (int k = linkStart[r]; k < linkStart[r + 1]; k++)
            {
                int n = linkTo[k];
                if (s.Closed[n] == stamp || !InMask(n, mask)) continue;
                PortalPoint(k, ex, ez, end.X, end.Z, out float px, out float pz);
                float ng = g + Distance(ex, ez, px, pz);
                if (s.Seen[n] == stamp && ng >= s.Cost[n]) continue;
                s.Open(n, stamp, ng, px, pz, r, k);
                s.Heap.Push(n, ng + Heuristic(px, pz));
            }
        }
        return expansions;

        float Heuristic(float x, float z) => Distance(x, z, end.X, end.Z);
    }

    /// <summary>
    /// Where a walk from (ex, ez) heads through portal <paramref name="k"/>: where the straight line
    /// to the goal crosses it, held to its ends. Clamping the entry point alone would price every
    /// diagonal across a run of thin rectangles as a staircase.
    /// </summary>
    private void PortalPoint(int k, float ex, float ez, float gx, float gz, out float px, out float pz)
    {
        float ax = linkAx[k], az = linkAz[k], bx = linkBx[k], bz = linkBz[k];
        if (ax == bx)
        {
            px = ax;
            float across = gx - ex;
            float along = (px - ex) * across > 0f ? ez + (gz - ez) * ((px - ex) / across) : ez;
            pz = Math.Clamp(along, MathF.Min(az, bz), MathF.Max(az, bz));
        }
        else
        {
            pz = az;
            float across = gz - ez;
            float along = (pz - ez) * across > 0f ? ex + (gx - ex) * ((pz - ez) / across) : ex;
            px = Math.Clamp(along, MathF.Min(ax, bx), MathF.Max(ax, bx));
        }
    }

    private bool BuildCorridor(int startRect, int endRect)
    {
        SearchState s = search;
        corridor.Clear();
        portals.Clear();
        if (s.Seen[endRect] != s.Stamp) return false;
        for (int r = endRect; r != startRect; r = s.Parent[r])
        {
            corridor.Add(s.ParentLink[r]);
            if (corridor.Count > RectCount) return false;
        }
        corridor.Reverse();
        int from = startRect;
        foreach (int k in corridor)
        {
            int to = linkTo[k];
            portals.Add(MakePortal(from, to, k));
            from = to;
        }
        return true;
    }

    /// <summary>The portal's ends named as seen when walking from <paramref name="from"/> into <paramref name="to"/>.</summary>
    private Portal MakePortal(int from, int to, int k)
    {
        var a = new Vector2(linkAx[k], linkAz[k]);
        var b = new Vector2(linkBx[k], linkBz[k]);
        var direction = new Vector2((minX[to] + maxX[to]) - (minX[from] + maxX[from]), (minZ[to] + maxZ[to]) - (minZ[from] + maxZ[from]));
        // a lies on the left when the turn from the walking direction to it is anticlockwise.
        bool aLeft = Cross(direction, a - b) > 0f;
        return aLeft ? new Portal(a, b, height[to]) : new Portal(b, a, height[to]);
    }

    /// <summary>The funnel algorithm: the shortest line through the corridor's portals, as corners.</summary>
    private void StringPull(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Add(start);
        var endFlat = new Vector2(end.X, end.Z);
        int count = portals.Count + 1;
        Vector2 apex = new(start.X, start.Z), left = apex, right = apex;
        int apexIndex = -1, leftIndex = -1, rightIndex = -1;
        for (int i = 0; i < count; i++)
        {
            Vector2 l = i < portals.Count ? portals[i].Left : endFlat;
            Vector2 r = i < portals.Count ? portals[i].Right : endFlat;

            // The right side closes in when the new right point is left of (or on) the current right edge.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                if (apex == right || Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left, leftIndex);
                    apex = left;
                    apexIndex = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right, rightIndex);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
    }

    private void AddCorner(List<Vector3> corners, Vector2 point, int portalIndex)
    {
        float y = portalIndex >= 0 && portalIndex < portals.Count ? portals[portalIndex].Height : corners[^1].Y;
        var corner = new Vector3(point.X, y, point.Y);
        if (Vector3.DistanceSquared(corners[^1], corner) > 1e-8f) corners.Add(corner);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Distance(float ax, float az, float bx, float bz)
    {
        float dx = bx - ax, dz = bz - az;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private readonly record struct Portal(Vector2 Left, Vector2 Right, float Height);

    /// <summary>Search arrays kept between queries; a stamp tells this search's entries from stale ones.</summary>
    private sealed class SearchState(int count)
    {
        public readonly int[] Seen = new int[count];
        public readonly int[] Closed = new int[count];
        public readonly float[] Cost = new float[count];
        public readonly float[] EntryX = new float[count];
        public readonly float[] EntryZ = new float[count];
        public readonly int[] Parent = new int[count];
        public readonly int[] ParentLink = new int[count];
        public readonly MinHeap Heap = new(Math.Max(16, count));

        public int Stamp { get; private set; }

        public int NextStamp()
        {
            if (++Stamp == int.MaxValue)
            {
                Array.Clear(Seen);
                Array.Clear(Closed);
                Stamp = 1;
            }
            return Stamp;
        }

        public void Open(int node, int stamp, float cost, float x, float z, int parent, int link)
        {
            Seen[node] = stamp;
            Cost[node] = cost;
            EntryX[node] = x;
            EntryZ[node] = z;
            Parent[node] = parent;
            ParentLink[node] = link;
        }
    }

    /// <summary>A binary heap of nodes by priority; stale entries are skipped by the caller.</summary>
    private sealed class MinHeap(int capacity)
    {
        private int[] nodes = new int[capacity];
        private float[] keys = new float[capacity];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int node, float key)
        {
            if (Count == nodes.Length)
            {
                Array.Resize(ref nodes, nodes.Length * 2);
                Array.Resize(ref keys, keys.Length * 2);
            }
            int i = Count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (keys[parent] <= key) break;
                nodes[i] = nodes[parent];
                keys[i] = keys[parent];
                i = parent;
            }
            nodes[i] = node;
            keys[i] = key;
        }

        public int Pop()
        {
            int top = nodes[0];
            int lastNode = nodes[--Count];
            float lastKey = keys[Count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= Count) break;
                if (child + 1 < Count && keys[child + 1] < keys[child]) child++;
                if (keys[child] >= lastKey) break;
                nodes[i] = nodes[child];
                keys[i] = keys[child];
                i = child;
            }
            nodes[i] = lastNode;
            keys[i] = lastKey;
            return top;
        }
    }
}
