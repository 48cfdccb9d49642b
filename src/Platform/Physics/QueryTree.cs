using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform.Physics;

/// <summary>
/// A bounding-volume tree over shapes, built in one go, for the engine's queries. Static scenery
/// sits in one that is rebuilt only when the scenery changes, moving things in another that is
/// refitted when they move and rebuilt when shapes come or go or the refitted boxes grow loose,
/// so a ray through the city does not wade through the library's general tree.
/// </summary>
internal sealed class QueryTree
{
    private const int LeafSize = 1;

    private Node[] nodes = new Node[16];
    private Slab[] slabs = new Slab[16];
    private RigidBodyShape[] shapes = new RigidBodyShape[16];
    private Vector3[] centers = new Vector3[16];
    private Box[] boxes = new Box[16];
    private int nodeCount;
    private int count;

    // The summed surface of the inner boxes when built: a refit that has grown it this much is worth a rebuild.
    private const float LooseAfter = 1.6f;
    private float builtSurface;
    private int[] stack = new int[128];
    private float[] entries = new float[128];

    private struct Box
    {
        public Vector3 Min, Max;
    }

    private enum ExactKind : byte
    {
        Shape,
        Triangle,
        Box,
        AlignedBox,
    }

    /// <summary>What a ray needs to test a triangle or a box itself; the library's general test is several times slower.</summary>
    private struct Exact
    {
        // Triangle: its corners. Box: centre, half size, and the inverse rotation as (C, W).
        public Vector3 A, B, C;
        public float W;
        public ExactKind Kind;
    }

    private struct Node
    {
        public Vector3 Min, Max;

        // Inner nodes: the first child's index (the second follows it). Leaves: where their shapes start.
        public int Start;

        // Shapes in a leaf; 0 for an inner node.
        public int Count;
    }

    /// <summary>A node's box in vector registers, for the ray test.</summary>
    private struct Slab
    {
        public Vector128<float> Min, Max;
    }

    public int Count => count;

    private Exact[] exact = new Exact[16];

    public void Clear()
    {
        // A shape left in the array would keep its collider, and the scene it belonged to, alive.
        Array.Clear(shapes, 0, count);
        count = 0;
        nodeCount = 0;
    }

    public void Add(RigidBodyShape shape)
    {
        if (count == shapes.Length)
        {
            Array.Resize(ref shapes, count * 2);
            Array.Resize(ref centers, count * 2);
            Array.Resize(ref boxes, count * 2);
            Array.Resize(ref exact, count * 2);
        }
        JBoundingBox b = shape.WorldBoundingBox;
        var box = new Box { Min = b.Min.ToNumerics(), Max = b.Max.ToNumerics() };
        shapes[count] = shape;
        boxes[count] = box;
        centers[count] = (box.Min + box.Max) * 0.5f;
        exact[count] = Describe(shape);
        count++;
    }

    private static Exact Describe(RigidBodyShape shape)
    {
        switch (shape)
        {
            case TriangleShape triangle:
                triangle.GetWorldVertices(out JVector a, out JVector b, out JVector c);
                return new Exact { Kind = ExactKind.Triangle, A = a.ToNumerics(), B = b.ToNumerics(), C = c.ToNumerics() };
            case BoxShape box:
                var body = shape.RigidBody;
                Quaternion inverse = Quaternion.Conjugate(body.Orientation.ToNumerics());
                if (MathF.Abs(inverse.W) > 0.9999999f)
                {
                    // Most scenery stands square to the axes: its box is its bounding box.
                    JBoundingBox bounds = shape.WorldBoundingBox;
                    return new Exact { Kind = ExactKind.AlignedBox, A = bounds.Min.ToNumerics(), B = bounds.Max.ToNumerics() };
                }
                return new Exact
                {
                    Kind = ExactKind.Box,
                    A = body.Position.ToNumerics(),
                    B = box.Size.ToNumerics() * 0.5f,
                    C = new Vector3(inverse.X, inverse.Y, inverse.Z),
                    W = inverse.W,
                };
            default:
                return new Exact { Kind = ExactKind.Shape };
        }
    }

    private static bool ExactRay(in Exact e, RigidBodyShape shape, Vector3 origin, Vector3 direction, out Vector3 normal, out float distance)
    {
        switch (e.Kind)
        {
            case ExactKind.Triangle:
                return RayTriangle(e.A, e.B, e.C, origin, direction, out normal, out distance);
            case ExactKind.Box:
                return RayBox(e, origin, direction, out normal, out distance);
            case ExactKind.AlignedBox:
                return RayAlignedBox(e.A, e.B, origin, direction, out normal, out distance);
            default:
                bool hit = shape.RayCast(origin.ToJ(), direction.ToJ(), out JVector n, out distance);
                normal = n.ToNumerics();
                // The library answers a ray that starts inside with a hit at 0 and no normal; queries pass such colliders over.
                return hit && (distance > 0f || normal != Vector3.Zero);
        }
    }

    /// <summary>One-sided, as the library's triangles: solid where the corners run clockwise.</summary>
    private static bool RayTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 origin, Vector3 direction, out Vector3 normal, out float distance)
    {
        normal = default;
        distance = 0f;
        Vector3 ab = b - a, ac = c - a;
        Vector3 face = Vector3.Cross(ab, ac);
        float facing = Vector3.Dot(direction, face);
        if (facing >= 0f) return false;
        Vector3 p = Vector3.Cross(direction, ac);
        float det = Vector3.Dot(ab, p);
        if (MathF.Abs(det) < 1e-20f) return false;
        float inv = 1f / det;
        Vector3 s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, ab);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        distance = Vector3.Dot(ac, q) * inv;
        if (distance < 0f) return false;
        normal = Vector3.Normalize(face);
        return true;
    }

    private static bool RayAlignedBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 direction, out Vector3 normal, out float distance)
    {
        normal = default;
        distance = 0f;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = Component(origin, i), d = Component(direction, i), lo = Component(min, i), hi = Component(max, i);
            if (d > -1e-12f && d < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (lo - o) * inv, t1 = (hi - o) * inv;
            float s = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                s = 1f;
            }
            if (t0 > enter)
            {
                enter = t0;
                axis = i;
                sign = s;
            }
            if (t1 < exit) exit = t1;
            if (enter > exit || exit < 0f) return false;
        }
        if (enter < 0f || axis < 0) return false;
        distance = enter;
        normal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        return true;
    }

    private static bool RayBox(in Exact e, Vector3 origin, Vector3 direction, out Vector3 normal, out float distance)
    {
        normal = default;
        distance = 0f;
        var inverse = new Quaternion(e.C, e.W);
        Vector3 o = Vector3.Transform(origin - e.A, inverse);
        Vector3 d = Vector3.Transform(direction, inverse);
        Vector3 half = e.B;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t0 = (-hi - oi) / di, t1 = (hi - oi) / di;
            float s = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                s = 1f;
            }
            if (t0 > enter)
            {
                enter = t0;
                axis = i;
                sign = s;
            }
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        // A ray that starts inside passes the box over.
        if (exit < 0f || enter < 0f || axis < 0) return false;
        distance = enter;
        Vector3 local = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        normal = Vector3.Transform(local, Quaternion.Conjugate(inverse));
        return true;
    }

    /// <summary>Builds the tree over the shapes added since <see cref="Clear"/>.</summary>
    // The building and fitting loops are compiled optimised from the first: a city's trees are
    // rebuilt while it loads, long before the runtime would get round to optimising them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build()
    {
        nodeCount = 0;
        if (count == 0) return;
        int needed = 2 * count;
        // Grown by doubling: a street filling with people one at a time would otherwise make new arrays each time.
        if (nodes.Length < needed) nodes = new Node[Math.Max(needed, nodes.Length * 2)];
        nodeCount = 1;
        BuildNode(0, 0, count, 0);
        if (slabs.Length < nodeCount) slabs = new Slab[nodes.Length];
        FillSlabs();
        builtSurface = InnerSurface();
    }

    /// <summary>
    /// Fits the boxes to where the shapes stand now, keeping the tree's shape: every box still holds
    /// all below it, however far things moved. False when the boxes have grown so loose that the
    /// caller should build afresh instead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Refit()
    {
        if (nodeCount == 0) return true;
        for (int i = 0; i < count; i++)
        {
            JBoundingBox b = shapes[i].WorldBoundingBox;
            var box = new Box { Min = b.Min.ToNumerics(), Max = b.Max.ToNumerics() };
            boxes[i] = box;
            centers[i] = (box.Min + box.Max) * 0.5f;
            exact[i] = Describe(shapes[i]);
        }
        // Children always follow their parent in the array, so one backward pass fits bottom-up.
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref Node node = ref nodes[i];
            if (node.Count > 0)
            {
                Vector3 min = boxes[node.Start].Min, max = boxes[node.Start].Max;
                for (int k = node.Start + 1, end = node.Start + node.Count; k < end; k++)
                {
                    min = Vector3.Min(min, boxes[k].Min);
                    max = Vector3.Max(max, boxes[k].Max);
                }
                node.Min = min;
                node.Max = max;
            }
            else
            {
                ref Node a = ref nodes[node.Start];
                ref Node b = ref nodes[node.Start + 1];
                node.Min = Vector3.Min(a.Min, b.Min);
                node.Max = Vector3.Max(a.Max, b.Max);
            }
        }
        FillSlabs();
        return InnerSurface() <= LooseAfter * builtSurface + 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillSlabs()
    {
        for (int i = 0; i < nodeCount; i++)
        {
            slabs[i].Min = Vector128.Create(nodes[i].Min.X, nodes[i].Min.Y, nodes[i].Min.Z, 0f);
            slabs[i].Max = Vector128.Create(nodes[i].Max.X, nodes[i].Max.Y, nodes[i].Max.Z, 0f);
        }
    }

    /// <summary>How likely a query is to open inner boxes, up to a constant: their summed surface.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float InnerSurface()
    {
        float sum = 0f;
        for (int i = 0; i < nodeCount; i++)
        {
            if (nodes[i].Count != 0) continue;
            var b = new Box { Min = nodes[i].Min, Max = nodes[i].Max };
            sum += Area(b);
        }
        return sum;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildNode(int index, int start, int end, int depth)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = start; i < end; i++)
        {
            min = Vector3.Min(min, boxes[i].Min);
            max = Vector3.Max(max, boxes[i].Max);
            cmin = Vector3.Min(cmin, centers[i]);
            cmax = Vector3.Max(cmax, centers[i]);
        }
        ref Node node = ref nodes[index];
        node.Min = min;
        node.Max = max;
        int n = end - start;
        Vector3 spread = cmax - cmin;
        if (n <= LeafSize || depth > 60 || (spread.X <= 0f && spread.Y <= 0f && spread.Z <= 0f))
        {
            node.Start = start;
            node.Count = n;
            return;
        }

        // Split where the surface-area heuristic says rays will test the fewest shapes; flat ground
        // and tall buildings end up in different branches that way.
        (int axis, float cut) = ChooseSplit(start, end, cmin, cmax);
        int mid = Partition(start, end, axis, cut);
        if (mid == start || mid == end)
        {
            // Degenerate split: halve along the widest spread instead.
            axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
            cut = axis switch { 0 => (cmin.X + cmax.X) * 0.5f, 1 => (cmin.Y + cmax.Y) * 0.5f, _ => (cmin.Z + cmax.Z) * 0.5f };
            mid = Partition(start, end, axis, cut);
            if (mid == start || mid == end) mid = start + n / 2;
        }

        int left = nodeCount;
        nodeCount += 2;
        node.Start = left;
        node.Count = 0;
        BuildNode(left, start, mid, depth + 1);
        BuildNode(left + 1, mid, end, depth + 1);
    }

    private const int Bins = 12;

    private readonly Box[] binBoxes = new Box[Bins];
    private readonly int[] binCounts = new int[Bins];
    private readonly float[] rightArea = new float[Bins];
    private readonly int[] rightCount = new int[Bins];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int Axis, float Cut) ChooseSplit(int start, int end, Vector3 cmin, Vector3 cmax)
    {
        float bestCost = float.PositiveInfinity;
        int bestAxis = 0;
        float bestCut = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = Component(cmin, axis), hi = Component(cmax, axis);
            if (hi - lo <= 1e-6f) continue;
            float scale = Bins / (hi - lo);
            for (int b = 0; b < Bins; b++)
            {
                binCounts[b] = 0;
                binBoxes[b] = new Box { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
            }
            for (int i = start; i < end; i++)
            {
                int b = Math.Min(Bins - 1, (int)((Component(centers[i], axis) - lo) * scale));
                binCounts[b]++;
                binBoxes[b].Min = Vector3.Min(binBoxes[b].Min, boxes[i].Min);
                binBoxes[b].Max = Vector3.Max(binBoxes[b].Max, boxes[i].Max);
            }
            var acc = new Box { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
            int accCount = 0;
            for (int b = Bins - 1; b > 0; b--)
            {
                acc.Min = Vector3.Min(acc.Min, binBoxes[b].Min);
                acc.Max = Vector3.Max(acc.Max, binBoxes[b].Max);
                accCount += binCounts[b];
                rightArea[b] = accCount > 0 ? Area(acc) : 0f;
                rightCount[b] = accCount;
            }
            acc = new Box { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
            accCount = 0;
            for (int b = 0; b < Bins - 1; b++)
            {
                acc.Min = Vector3.Min(acc.Min, binBoxes[b].Min);
                acc.Max = Vector3.Max(acc.Max, binBoxes[b].Max);
                accCount += binCounts[b];
                if (accCount == 0 || rightCount[b + 1] == 0) continue;
                float cost = accCount * Area(acc) + rightCount[b + 1] * rightArea[b + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestAxis = axis;
                    bestCut = lo + (b + 1) / scale;
                }
            }
        }
        return (bestAxis, bestCut);
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static float Area(in Box b)
    {
        Vector3 d = Vector3.Max(b.Max - b.Min, Vector3.Zero);
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Partition(int start, int end, int axis, float cut)
    {
        int i = start, j = end - 1;
        while (i <= j)
        {
            float c = axis switch { 0 => centers[i].X, 1 => centers[i].Y, _ => centers[i].Z };
            if (c < cut)
            {
                i++;
                continue;
            }
            (shapes[i], shapes[j]) = (shapes[j], shapes[i]);
            (boxes[i], boxes[j]) = (boxes[j], boxes[i]);
            (centers[i], centers[j]) = (centers[j], centers[i]);
            (exact[i], exact[j]) = (exact[j], exact[i]);
            j--;
        }
        return i;
    }

    /// <summary>Where a ray enters a box grown by <paramref name="grow"/>, or +∞ when it misses within <paramref name="maxDistance"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Enter(in Vector3 min, in Vector3 max, float grow, in Vector3 origin, in Vector3 inverse, float maxDistance)
    {
        // Scalar slab test with plain comparisons: cheaper here than vector minimum and maximum with their NaN rules.
        float t0 = (min.X - grow - origin.X) * inverse.X, t1 = (max.X + grow - origin.X) * inverse.X;
        float enter = t0 < t1 ? t0 : t1, exit = t0 < t1 ? t1 : t0;
        t0 = (min.Y - grow - origin.Y) * inverse.Y;
        t1 = (max.Y + grow - origin.Y) * inverse.Y;
        float lo = t0 < t1 ? t0 : t1, hi = t0 < t1 ? t1 : t0;
        if (lo > enter) enter = lo;
        if (hi < exit) exit = hi;
        t0 = (min.Z - grow - origin.Z) * inverse.Z;
        t1 = (max.Z + grow - origin.Z) * inverse.Z;
        lo = t0 < t1 ? t0 : t1;
        hi = t0 < t1 ? t1 : t0;
        if (lo > enter) enter = lo;
        if (hi < exit) exit = hi;
        if (enter < 0f) enter = 0f;
        if (maxDistance < exit) exit = maxDistance;
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    /// <summary>The vector form of <see cref="Enter"/>: the origin's and the inverse's fourth lanes are 0, so the boxes' are too.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float EnterSlab(in Slab slab, Vector128<float> origin, Vector128<float> inverse, float maxDistance)
    {
        Vector128<float> t0 = (slab.Min - origin) * inverse;
        Vector128<float> t1 = (slab.Max - origin) * inverse;
        Vector128<float> near = Vector128.MinNative(t0, t1);
        Vector128<float> far = Vector128.MaxNative(t0, t1).WithElement(3, maxDistance);
        // The fourth lane of near is 0, which keeps the entry at or after the origin.
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        float enter = near.ToScalar(), exit = far.ToScalar();
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    // A huge finite stand-in for 1/0 keeps the slab test free of 0 × ∞.
    private static Vector3 Inverse(Vector3 d) => new(
        MathF.Abs(d.X) > 1e-30f ? 1f / d.X : 1e30f,
        MathF.Abs(d.Y) > 1e-30f ? 1f / d.Y : 1e30f,
        MathF.Abs(d.Z) > 1e-30f ? 1f / d.Z : 1e30f);

    private void Push(ref int top, int value)
    {
        if (top == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
            Array.Resize(ref entries, entries.Length * 2);
        }
        stack[top++] = value;
    }

    /// <summary>The nearest accepted shape along a ray, if nearer than <paramref name="best"/>, which it lowers.</summary>
    public bool RayCast(PhysicsWorld filter, Vector3 origin, Vector3 direction, ref float best, ref RigidBodyShape? hitShape, ref Vector3 hitNormal)
    {
        if (nodeCount == 0) return false;
        Vector3 inverse3 = Inverse(direction);
        Vector128<float> o = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        Vector128<float> inverse = Vector128.Create(inverse3.X, inverse3.Y, inverse3.Z, 0f);
        Slab[] boxesOfNodes = slabs;
        float rootEnter = EnterSlab(boxesOfNodes[0], o, inverse, best);
        if (rootEnter == float.PositiveInfinity) return false;
        Node[] tree = nodes;
        Exact[] tests = exact;
        bool found = false;
        // Each entry keeps where the ray enters its box, so a box farther than the best hit so far is dropped unopened.
        int top = 0;
        PushEntry(ref top, 0, rootEnter);
        while (top > 0)
        {
            top--;
            if (entries[top] >= best) continue;
            ref Node node = ref tree[stack[top]];
            if (node.Count == 0)
            {
                int first = node.Start;
                float ea = EnterSlab(boxesOfNodes[first], o, inverse, best);
                float eb = EnterSlab(boxesOfNodes[first + 1], o, inverse, best);
                // The nearer child goes on top so that its hit can cut the farther one short.
                if (ea <= eb)
                {
                    if (eb != float.PositiveInfinity) PushEntry(ref top, first + 1, eb);
                    if (ea != float.PositiveInfinity) PushEntry(ref top, first, ea);
                }
                else
                {
                    if (ea != float.PositiveInfinity) PushEntry(ref top, first, ea);
                    PushEntry(ref top, first + 1, eb);
                }
                continue;
            }
            for (int i = node.Start, end = node.Start + node.Count; i < end; i++)
            {
                // The exact test reads only this tree's arrays; the filter, which follows references, runs for hits alone.
                RigidBodyShape shape = shapes[i];
                if (!ExactRay(tests[i], shape, origin, direction, out Vector3 normal, out float lambda) || lambda < 0f || lambda >= best) continue;
                if (!filter.Accepts(shape)) continue;
                best = lambda;
                hitShape = shape;
                hitNormal = normal;
                found = true;
            }
        }
        return found;
    }

    private void PushEntry(ref int top, int node, float enter)
    {
        if (top == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
            Array.Resize(ref entries, entries.Length * 2);
        }
        stack[top] = node;
        entries[top] = enter;
        top++;
    }

    /// <summary>Every accepted shape along a ray within <paramref name="maxDistance"/>, handed to <paramref name="found"/>.</summary>
    public void RayCastAll(PhysicsWorld filter, Vector3 origin, Vector3 direction, float maxDistance, List<(RigidBodyShape Shape, float Distance, Vector3 Normal)> found)
    {
        if (nodeCount == 0) return;
        Vector3 inverse = Inverse(direction);
        int top = 0;
        Push(ref top, 0);
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (Enter(node.Min, node.Max, 0f, origin, inverse, maxDistance) == float.PositiveInfinity) continue;
            if (node.Count == 0)
            {
                Push(ref top, node.Start);
                Push(ref top, node.Start + 1);
                continue;
            }
            for (int i = node.Start, end = node.Start + node.Count; i < end; i++)
            {
                RigidBodyShape shape = shapes[i];
                if (!ExactRay(exact[i], shape, origin, direction, out Vector3 normal, out float lambda) || lambda < 0f || lambda > maxDistance) continue;
                if (!filter.Accepts(shape)) continue;
                found.Add((shape, lambda, normal));
            }
        }
    }

    /// <summary>The nearest accepted shape a swept sphere meets, starting overlaps passed over.</summary>
    public bool SphereCast(PhysicsWorld filter, Vector3 origin, float radius, Vector3 direction, ref float best, ref RigidBodyShape? hitShape, ref Vector3 hitPoint, ref Vector3 hitNormal)
    {
        if (nodeCount == 0) return false;
        Vector3 inverse = Inverse(direction);
        JVector o = origin.ToJ(), d = direction.ToJ();
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        bool found = false;
        int top = 0;
        Push(ref top, 0);
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (Enter(node.Min, node.Max, radius, origin, inverse, best) == float.PositiveInfinity) continue;
            if (node.Count == 0)
            {
                Push(ref top, node.Start + 1);
                Push(ref top, node.Start);
                continue;
            }
            for (int i = node.Start, end = node.Start + node.Count; i < end; i++)
            {
                if (Enter(boxes[i].Min, boxes[i].Max, radius, origin, inverse, best) == float.PositiveInfinity) continue;
                RigidBodyShape shape = shapes[i];
                if (!filter.Accepts(shape)) continue;
                if (!shape.Sweep(sphere, identity, o, d, out _, out JVector pointB, out JVector normal, out float lambda)) continue;
                if (lambda <= 0f || lambda >= best) continue;
                best = lambda;
                hitShape = shape;
                hitPoint = pointB.ToNumerics();
                hitNormal = -normal.ToNumerics();
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every accepted shape whose box meets [min, max].</summary>
    public void Overlap(PhysicsWorld filter, Vector3 min, Vector3 max, List<RigidBodyShape> found)
    {
        if (nodeCount == 0) return;
        int top = 0;
        Push(ref top, 0);
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (!Touches(node.Min, node.Max, min, max)) continue;
            if (node.Count == 0)
            {
                Push(ref top, node.Start);
                Push(ref top, node.Start + 1);
                continue;
            }
            for (int i = node.Start, end = node.Start + node.Count; i < end; i++)
            {
                if (Touches(boxes[i].Min, boxes[i].Max, min, max) && filter.Accepts(shapes[i])) found.Add(shapes[i]);
            }
        }
    }

    private static bool Touches(in Vector3 aMin, in Vector3 aMax, in Vector3 bMin, in Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
}
