using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>
/// The baked walkable area: a partition of the walkable surface into axis-aligned rectangles
/// with the shared edges between them (portals).
/// <para>
/// The city is made of axis-aligned rectangles (sidewalks, roads, plazas) with box buildings on
/// them, so cutting the marked rectangles along every edge they and the widened obstacles have
/// gives a grid of uneven columns and rows in which each cell is wholly walkable or wholly not.
/// Cells are merged into maximal rectangles, which are convex: a path is an A* search over
/// rectangles through their portals, straightened by the funnel algorithm, and so it is exact
/// (no grid staircase) and cheap (a 6×6-block city is a couple of thousand rectangles). A fine
/// grid would be simpler but a cross-city search would visit a hundred times more nodes.
/// </para>
/// <para>
/// Limits: one surface per spot (where rectangles overlap, the highest wins, so there are no
/// bridges over walkable ground); rectangles or boxes turned by other than right angles are
/// taken as their axis-aligned bounds; only obstacles are widened by the agents' radius, not the
/// outer edges of the area (in the city those edges meet roads or buildings).
/// </para>
/// </summary>
internal sealed partial class NavArea
{
    private const float CoordinateEpsilon = 1e-3f;

    /// <summary>
    /// Rectangles are kept this small so that the search, which prices a rectangle by one point
    /// on each portal, sees the real cost of a diagonal across open ground.
    /// </summary>
    private const float MaxRectSide = 8f;

    private readonly float[] xs;
    private readonly float[] zs;
    private readonly int nx;
    private readonly int nz;
    private readonly int[] cellRect;

    private readonly float[] minX, maxX, minZ, maxZ, height;
    private readonly int[] area;

    // Portals, grouped by the rectangle they leave (linkStart[r] .. linkStart[r + 1]).
    private readonly int[] linkStart;
    private readonly int[] linkTo;
    private readonly float[] linkAx, linkAz, linkBx, linkBz;

    private readonly Dictionary<int, int[]> componentsByMask = [];
    private readonly Dictionary<int, float[]> cumulativeAreaByMask = [];

    private NavArea(NavBakeSettings settings, float[] xs, float[] zs, int[] cellRect, List<RectBuild> rects, List<LinkBuild> links)
    {
        Settings = settings;
        this.xs = xs;
        this.zs = zs;
        nx = Math.Max(0, xs.Length - 1);
        nz = Math.Max(0, zs.Length - 1);
        this.cellRect = cellRect;
        int n = rects.Count;
        minX = new float[n];
        maxX = new float[n];
        minZ = new float[n];
        maxZ = new float[n];
        height = new float[n];
        area = new int[n];
        for (int i = 0; i < n; i++)
        {
            RectBuild r = rects[i];
            minX[i] = xs[r.I0];
            maxX[i] = xs[r.I1];
            minZ[i] = zs[r.J0];
            maxZ[i] = zs[r.J1];
            height[i] = r.Height;
            area[i] = r.Area;
        }

        linkStart = new int[n + 1];
        foreach (LinkBuild l in links) linkStart[l.From + 1]++;
        for (int i = 0; i < n; i++) linkStart[i + 1] += linkStart[i];
        int[] fill = new int[n];
        linkTo = new int[links.Count];
        linkAx = new float[links.Count];
        linkAz = new float[links.Count];
        linkBx = new float[links.Count];
        linkBz = new float[links.Count];
        foreach (LinkBuild l in links)
        {
            int k = linkStart[l.From] + fill[l.From]++;
            linkTo[k] = l.To;
            linkAx[k] = l.Ax;
            linkAz[k] = l.Az;
            linkBx[k] = l.Bx;
            linkBz[k] = l.Bz;
        }
        search = new SearchState(n);
        corridor = new List<int>(n);
        portals = new List<Portal>(n);
    }

    public NavBakeSettings Settings { get; }

    public int RectCount => minX.Length;

    public int PortalCount => linkTo.Length;

    public bool IsEmpty => RectCount == 0;

    public static NavArea Build(IReadOnlyList<WalkableRect> walkables, IReadOnlyList<ObstacleBox> obstacles, NavBakeSettings settings)
    {
        var valid = new List<WalkableRect>(walkables.Count);
        foreach (WalkableRect w in walkables)
        {
            if (w.MaxX - w.MinX > CoordinateEpsilon && w.MaxZ - w.MinZ > CoordinateEpsilon && float.IsFinite(w.MinX + w.MaxX + w.MinZ + w.MaxZ + w.Height)) valid.Add(w);
        }
        if (valid.Count == 0) return new NavArea(settings, [], [], [], [], []);

        float boundMinX = float.PositiveInfinity, boundMaxX = float.NegativeInfinity;
        float boundMinZ = float.PositiveInfinity, boundMaxZ = float.NegativeInfinity;
        var xList = new List<float>();
        var zList = new List<float>();
        foreach (WalkableRect w in valid)
        {
            boundMinX = MathF.Min(boundMinX, w.MinX);
            boundMaxX = MathF.Max(boundMaxX, w.MaxX);
            boundMinZ = MathF.Min(boundMinZ, w.MinZ);
            boundMaxZ = MathF.Max(boundMaxZ, w.MaxZ);
            xList.Add(w.MinX);
            xList.Add(w.MaxX);
            zList.Add(w.MinZ);
            zList.Add(w.MaxZ);
        }

        float r = settings.AgentRadius;
        var cuts = new List<ObstacleBox>(obstacles.Count);
        foreach (ObstacleBox o in obstacles)
        {
            var grown = new ObstacleBox(
                MathF.Max(o.MinX - r, boundMinX), MathF.Min(o.MaxX + r, boundMaxX), o.MinY, o.MaxY,
                MathF.Max(o.MinZ - r, boundMinZ), MathF.Min(o.MaxZ + r, boundMaxZ));
            if (grown.MaxX - grown.MinX <= CoordinateEpsilon || grown.MaxZ - grown.MinZ <= CoordinateEpsilon) continue;
            if (!float.IsFinite(grown.MinX + grown.MaxX + grown.MinZ + grown.MaxZ)) continue;
            cuts.Add(grown);
            xList.Add(grown.MinX);
            xList.Add(grown.MaxX);
            zList.Add(grown.MinZ);
            zList.Add(grown.MaxZ);
        }

        float[] xs = Unique(xList);
        float[] zs = Unique(zList);
        int nx = xs.Length - 1, nz = zs.Length - 1;
        var cellHeight = new float[nx * nz];
        var cellArea = new int[nx * nz];
        Array.Fill(cellArea, -1);

        // Lowest first, so the highest surface is the one that stays; at one height the later mark wins.
        var order = new int[valid.Count];
        for (int k = 0; k < order.Length; k++) order[k] = k;
        Array.Sort(order, (a, b) => valid[a].Height != valid[b].Height ? valid[a].Height.CompareTo(valid[b].Height) : a.CompareTo(b));
        foreach (int index in order)
        {
            WalkableRect w = valid[index];
            int i0 = IndexOf(xs, w.MinX), i1 = IndexOf(xs, w.MaxX);
            int j0 = IndexOf(zs, w.MinZ), j1 = IndexOf(zs, w.MaxZ);
            for (int j = j0; j < j1; j++)
            {
                for (int i = i0; i < i1; i++)
                {
                    cellHeight[i + j * nx] = w.Height;
                    cellArea[i + j * nx] = w.Area;
                }
            }
        }
        foreach (ObstacleBox o in cuts)
        {
            int i0 = IndexOf(xs, o.MinX), i1 = IndexOf(xs, o.MaxX);
            int j0 = IndexOf(zs, o.MinZ), j1 = IndexOf(zs, o.MaxZ);
            for (int j = j0; j < j1; j++)
            {
                for (int i = i0; i < i1; i++)
                {
                    int c = i + j * nx;
                    if (cellArea[c] < 0) continue;
                    float h = cellHeight[c];
                    // Something sunk below the surface or floating above head height does not block it.
                    if (o.MaxY > h + 0.01f && o.MinY < h + settings.AgentHeight) cellArea[c] = -1;
                }
            }
        }

        var rects = new List<RectBuild>();
        var cellRect = new int[nx * nz];
        Array.Fill(cellRect, -1);
        MergeCells(nx, nz, xs, zs, cellHeight, cellArea, rects, cellRect);
        var links = new List<LinkBuild>();
        FindPortals(nx, nz, xs, zs, cellRect, rects, settings.StepHeight, links);
        return new NavArea(settings, xs, zs, cellRect, rects, links);
    }

    public float HeightOf(int rect) => height[rect];

    public int AreaOf(int rect) => area[rect];

    public bool InMask(int rect, int mask) => (mask & (1 << area[rect])) != 0;

    /// <summary>The rectangle under a point (in the mask), counting points on a border as inside; -1 when none.</summary>
    public int Locate(float x, float z, int mask)
    {
        if (nx == 0 || !(x >= xs[0] - CoordinateEpsilon && x <= xs[nx] + CoordinateEpsilon && z >= zs[0] - CoordinateEpsilon && z <= zs[nz] + CoordinateEpsilon)) return -1;
        int i = CellIndex(xs, nx, x), j = CellIndex(zs, nz, z);
        int r = cellRect[i + j * nx];
        if (r >= 0 && InMask(r, mask)) return r;
        // On a cell border the neighbour may be the walkable one.
        int di = x - xs[i] < CoordinateEpsilon && i > 0 ? -1 : xs[i + 1] - x < CoordinateEpsilon && i + 1 < nx ? 1 : 0;
        int dj = z - zs[j] < CoordinateEpsilon && j > 0 ? -1 : zs[j + 1] - z < CoordinateEpsilon && j + 1 < nz ? 1 : 0;
        if (di != 0 && Usable(i + di, j, mask, out r)) return r;
        if (dj != 0 && Usable(i, j + dj, mask, out r)) return r;
        if (di != 0 && dj != 0 && Usable(i + di, j + dj, mask, out r)) return r;
        return -1;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/>, measured in 3D, within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Nearest(Vector3 p, float maxDistance, int mask, out Vector3 point, out int rect) =>
        NearestCore(p, maxDistance, maxDistance, mask, null, -1, flat: false, out point, out rect);

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> seen from above, within <paramref name="maxHorizontal"/>
    /// and at most <paramref name="maxVertical"/> above or below it, optionally in one connected piece.
    /// </summary>
    public bool NearestFlat(Vector3 p, float maxHorizontal, float maxVertical, int mask, int[]? components, int component, out Vector3 point, out int rect) =>
        NearestCore(p, maxHorizontal, maxVertical, mask, components, component, flat: true, out point, out rect);

    private bool NearestCore(Vector3 p, float maxHorizontal, float maxVertical, int mask, int[]? components, int component, bool flat, out Vector3 point, out int rect)
    {
        point = default;
        rect = -1;
        if (nx == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || float.IsNaN(maxHorizontal) || maxHorizontal < 0f) return false;
        float best = float.PositiveInfinity;
        float limit = maxHorizontal * maxHorizontal;
        int i0 = CellIndex(xs, nx, p.X - maxHorizontal), i1 = CellIndex(xs, nx, p.X + maxHorizontal);
        int j0 = CellIndex(zs, nz, p.Z - maxHorizontal), j1 = CellIndex(zs, nz, p.Z + maxHorizontal);
        long cellsInRange = (long)(i1 - i0 + 1) * (j1 - j0 + 1);
        if (cellsInRange > RectCount)
        {
            for (int r = 0; r < RectCount; r++)
            {
                if (!InMask(r, mask) || (components is not null && components[r] != component)) continue;
                Consider(r, minX[r], maxX[r], minZ[r], maxZ[r], ref best, ref point, ref rect);
            }
        }
        else
        {
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    int r = cellRect[i + j * nx];
                    if (r < 0 || !InMask(r, mask) || (components is not null && components[r] != component)) continue;
                    Consider(r, xs[i], xs[i + 1], zs[j], zs[j + 1], ref best, ref point, ref rect);
                }
            }
        }
        return rect >= 0;

        void Consider(int r, float x0, float x1, float z0, float z1, ref float bestScore, ref Vector3 bestPoint, ref int bestRect)
        {
            float cx = Math.Clamp(p.X, x0, x1), cz = Math.Clamp(p.Z, z0, z1), cy = height[r];
            float dx = cx - p.X, dz = cz - p.Z, dy = cy - p.Y;
            float horizontal = dx * dx + dz * dz;
            float score;
            if (flat)
            {
                if (horizontal > limit || MathF.Abs(dy) > maxVertical) return;
                // Seen from above, with the height only to break ties between stacked candidates.
                score = horizontal + dy * dy * 1e-4f;
            }
            else
            {
                score = horizontal + dy * dy;
                if (score > limit) return;
            }
            if (score < bestScore)
            {
                bestScore = score;
                bestPoint = new Vector3(cx, cy, cz);
                bestRect = r;
            }
        }
    }

    /// <summary>Labels of the connected pieces of the area that a mask leaves, one per rectangle (-1 outside the mask).</summary>
    public int[] ComponentsFor(int mask)
    {
        if (componentsByMask.TryGetValue(mask, out int[]? labels)) return labels;
        labels = new int[RectCount];
        Array.Fill(labels, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int seed = 0; seed < RectCount; seed++)
        {
            if (labels[seed] >= 0 || !InMask(seed, mask)) continue;
            labels[seed] = next;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int r = stack.Pop();
                for (int k = linkStart[r]; k < linkStart[r + 1]; k++)
                {
                    int n = linkTo[k];
                    if (labels[n] >= 0 || !InMask(n, mask)) continue;
                    labels[n] = next;
                    stack.Push(n);
                }
            }
            next++;
        }
        componentsByMask[mask] = labels;
        return labels;
    }

    /// <summary>A point uniformly spread over the part of the area in the mask.</summary>
    public bool RandomPoint(int mask, out Vector3 point)
    {
        point = default;
        if (!cumulativeAreaByMask.TryGetValue(mask, out float[]? cumulative))
        {
            cumulative = new float[RectCount];
            float sum = 0f;
            for (int r = 0; r < RectCount; r++)
            {
                if (InMask(r, mask)) sum += (maxX[r] - minX[r]) * (maxZ[r] - minZ[r]);
                cumulative[r] = sum;
            }
            cumulativeAreaByMask[mask] = cumulative;
        }
        if (RectCount == 0 || cumulative[^1] <= 0f) return false;
        float pick = GameRandom.Value * cumulative[^1];
        int lo = 0, hi = RectCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] < pick) lo = mid + 1;
            else hi = mid;
        }
        while (!InMask(lo, mask)) lo++;
        point = new Vector3(GameRandom.Range(minX[lo], maxX[lo]), height[lo], GameRandom.Range(minZ[lo], maxZ[lo]));
        return true;
    }

    /// <summary>Every rectangle as two triangles, with the corners that rectangles share merged.</summary>
    public NavTriangulation Triangulate()
    {
        var vertices = new List<Vector3>();
        var lookup = new Dictionary<Vector3, int>();
        var indices = new int[RectCount * 6];
        var areas = new int[RectCount * 2];
        for (int r = 0; r < RectCount; r++)
        {
            int a = Vertex(new Vector3(minX[r], height[r], minZ[r]));
            int b = Vertex(new Vector3(minX[r], height[r], maxZ[r]));
            int c = Vertex(new Vector3(maxX[r], height[r], maxZ[r]));
            int d = Vertex(new Vector3(maxX[r], height[r], minZ[r]));
            // Clockwise seen from above, the front face in this left-handed world.
            indices[r * 6 + 0] = a;
            indices[r * 6 + 1] = b;
            indices[r * 6 + 2] = c;
            indices[r * 6 + 3] = a;
            indices[r * 6 + 4] = c;
            indices[r * 6 + 5] = d;
            areas[r * 2] = area[r];
            areas[r * 2 + 1] = area[r];
        }
        return new NavTriangulation([.. vertices], indices, areas);

        int Vertex(Vector3 v)
        {
            if (lookup.TryGetValue(v, out int index)) return index;
            index = vertices.Count;
            vertices.Add(v);
            lookup[v] = index;
            return index;
        }
    }

    public (float MinX, float MaxX, float MinZ, float MaxZ) RectBounds(int rect) => (minX[rect], maxX[rect], minZ[rect], maxZ[rect]);

    private bool Usable(int i, int j, int mask, out int rect)
    {
        rect = cellRect[i + j * nx];
        return rect >= 0 && InMask(rect, mask);
    }

    /// <summary>The column (or row) holding a coordinate, clamped to the grid.</summary>
    private static int CellIndex(float[] edges, int count, float v)
    {
        if (!(v > edges[0])) return 0;
        if (v >= edges[count]) return count - 1;
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (edges[mid] <= v) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static float[] Unique(List<float> values)
    {
        values.Sort();
        var result = new List<float>(values.Count);
        foreach (float v in values)
        {
            if (result.Count == 0 || v - result[^1] > CoordinateEpsilon) result.Add(v);
        }
        return [.. result];
    }

    private static int IndexOf(float[] edges, float v)
    {
        int index = Array.BinarySearch(edges, v);
        if (index >= 0) return index;
        index = ~index;
        // Merged coordinates sit within the epsilon of the value; take the closer neighbour.
        if (index >= edges.Length) return edges.Length - 1;
        if (index > 0 && v - edges[index - 1] < edges[index] - v) return index - 1;
        return index;
    }

    private static void MergeCells(int nx, int nz, float[] xs, float[] zs, float[] cellHeight, int[] cellArea, List<RectBuild> rects, int[] cellRect)
    {
        // Runs along each row, then runs stacked onto the identical run of the row below.
        var open = new Dictionary<(int I0, int I1), int>();
        var stillOpen = new Dictionary<(int I0, int I1), int>();
        for (int j = 0; j < nz; j++)
        {
            stillOpen.Clear();
            int i = 0;
            while (i < nx)
            {
                int c = i + j * nx;
                if (cellArea[c] < 0)
                {
                    i++;
                    continue;
                }
                int start = i;
                float h = cellHeight[c];
                int a = cellArea[c];
                while (i < nx && cellArea[i + j * nx] == a && cellHeight[i + j * nx] == h && (i == start || xs[i + 1] - xs[start] <= MaxRectSide)) i++;
                var key = (start, i);
                if (open.TryGetValue(key, out int existing) && rects[existing].Area == a && rects[existing].Height == h && zs[j + 1] - zs[rects[existing].J0] <= MaxRectSide)
                {
                    RectBuild grown = rects[existing];
                    rects[existing] = grown with { J1 = j + 1 };
                    stillOpen[key] = existing;
                }
                else
                {
                    rects.Add(new RectBuild(start, i, j, j + 1, h, a));
                    stillOpen[key] = rects.Count - 1;
                }
            }
            (open, stillOpen) = (stillOpen, open);
        }
        for (int r = 0; r < rects.Count; r++)
        {
            RectBuild rect = rects[r];
            for (int j = rect.J0; j < rect.J1; j++)
            {
                for (int i = rect.I0; i < rect.I1; i++) cellRect[i + j * nx] = r;
            }
        }
    }

    private static void FindPortals(int nx, int nz, float[] xs, float[] zs, int[] cellRect, List<RectBuild> rects, float step, List<LinkBuild> links)
    {
        for (int r = 0; r < rects.Count; r++)
        {
            RectBuild rect = rects[r];
            if (rect.I1 < nx)
            {
                float x = xs[rect.I1];
                int j = rect.J0;
                while (j < rect.J1)
                {
                    int n = cellRect[rect.I1 + j * nx];
                    int runStart = j;
                    while (j < rect.J1 && cellRect[rect.I1 + j * nx] == n) j++;
                    if (n >= 0 && MathF.Abs(rects[n].Height - rect.Height) <= step)
                    {
                        links.Add(new LinkBuild(r, n, x, zs[runStart], x, zs[j]));
                        links.Add(new LinkBuild(n, r, x, zs[runStart], x, zs[j]));
                    }
                }
            }
            if (rect.J1 < nz)
            {
                float z = zs[rect.J1];
                int i = rect.I0;
                while (i < rect.I1)
                {
                    int n = cellRect[i + rect.J1 * nx];
                    int runStart = i;
                    while (i < rect.I1 && cellRect[i + rect.J1 * nx] == n) i++;
                    if (n >= 0 && MathF.Abs(rects[n].Height - rect.Height) <= step)
                    {
                        links.Add(new LinkBuild(r, n, xs[runStart], z, xs[i], z));
                        links.Add(new LinkBuild(n, r, xs[runStart], z, xs[i], z));
                    }
                }
            }
        }
    }

    private readonly record struct RectBuild(int I0, int I1, int J0, int J1, float Height, int Area);

    private readonly record struct LinkBuild(int From, int To, float Ax, float Az, float Bx, float Bz);
}
