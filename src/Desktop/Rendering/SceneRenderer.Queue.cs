using System.Numerics;
using PlatformMaterial = ConcreteCrown.Platform.Rendering.Material;
using PlatformMesh = ConcreteCrown.Platform.Rendering.Mesh;
using Transform = ConcreteCrown.Platform.Core.Transform;

namespace ConcreteCrown.Desktop.Rendering;

// What the camera sees, queued and sorted into the frame draw lists.
internal sealed unsafe partial class SceneRenderer
{
    private void Collect(RenderWorld world, Frustum frustum, Vector3 camPos, float far, float smallRatio, float minRadius, Transform? within)
    {
        // Last view's items past this view's end would keep the renderers of a scene left behind
        // (and all of that scene with them) alive: they are cleared below as the lists shrink.
        int opaqueBefore = opaqueCount, transparentBefore = transparentCount;
        opaqueCount = 0;
        transparentCount = 0;
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (within is null || IsUnder(renderers[i].Transform, within)) Consider(renderers[i], null, frustum, camPos, far, smallRatio, minRadius);
        }

        IReadOnlyList<RenderGroup> groupList = world.Groups;
        for (int i = 0; i < groupList.Count; i++)
        {
            RenderGroup group = groupList[i];
            if (within is not null && !IsUnder(group.Transform, within)) continue;
            bool lowDetail = group.IsFarFrom(camPos);
            Transform root = group.Transform;
            float limit = group.CullDistance > 0f ? MathF.Min(group.CullDistance, far) : far;
            GroupMeshes.GroupMesh found = groups.Find(group, lowDetail);
            if (found.TryGuessWorldBounds(root, out MeshBounds guess) && (!Sees(guess, frustum, camPos, limit, minRadius) || Hidden(guess, found, root)))
            {
                Culled++;
            }
            else if (groups.Refresh(found, group) is { } merged)
            {
                MeshBounds b = merged.LocalBounds.Transformed(root.LocalToWorld);
                if (!Sees(b, frustum, camPos, limit, minRadius) || Hidden(b, merged, root)) Culled++;
                else Push(ref opaque, ref opaqueCount, new DrawItem(null, null, merged, root, PlatformMaterial.VertexColored.Id, NearestDistance(b, camPos)));
            }
            IReadOnlyList<MeshRenderer> members = group.Members;
            for (int m = 0; m < members.Count; m++)
            {
                if (!GroupMeshes.Merges(members[m])) Consider(members[m], lowDetail, frustum, camPos, far, smallRatio, minRadius);
            }
        }
        if (opaqueBefore > opaqueCount) Array.Clear(opaque, opaqueCount, opaqueBefore - opaqueCount);
        if (transparentBefore > transparentCount) Array.Clear(transparent, transparentCount, transparentBefore - transparentCount);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root)) return true;
        }
        return false;
    }

    private static float NearestDistance(MeshBounds b, Vector3 camPos) => MathF.Max(0f, Vector3.Distance(camPos, b.Center) - b.Extents.Length());

    private static bool Sees(MeshBounds b, Frustum frustum, Vector3 camPos, float limit, float minRadius) =>
        NearestDistance(b, camPos) <= limit && b.Extents.Length() >= minRadius && frustum.Intersects(b);

    /// <summary>Whether a group's merged mesh stands wholly behind the buildings near the camera; a census keeps what is left out, to check it.</summary>
    private bool Hidden(MeshBounds b, GroupMeshes.GroupMesh merged, Transform root)
    {
        if (!occlusion.Hides(b)) return false;
        if (Census is { KeepOverdrawItems: true } c && merged.VertexCount > 0) c.KeepHidden(merged.Gpu, RlConvert.Model(root.LocalToWorld));
        return true;
    }

    /// <summary>Queues a renderer if the camera sees it; <paramref name="groupFar"/> is its group's choice of detail, or null for a renderer on its own.</summary>
    private void Consider(MeshRenderer r, bool? groupFar, Frustum frustum, Vector3 camPos, float far, float smallRatio, float minRadius)
    {
        if (!r.Visible || r.Mesh is null || r.Mesh.TriangleCount == 0) return;
        MeshBounds b = r.WorldBounds;
        float radius = b.Extents.Length();
        if (radius < minRadius)
        {
            Culled++;
            return;
        }
        float distance = MathF.Max(0f, Vector3.Distance(camPos, b.Center) - radius);
        float limit = r.CullDistance > 0f ? MathF.Min(r.CullDistance, far) : far;
        if (distance > limit || (smallRatio > 0f && distance > 1f && radius / distance < smallRatio) || !frustum.Intersects(b))
        {
            Culled++;
            return;
        }
        bool lowDetail = groupFar ?? (r.LowDetailDistance > 0f && distance > r.LowDetailDistance);
        if (occlusion.Hides(b))
        {
            Culled++;
            if (Census is { KeepOverdrawItems: true } c && !r.Material.Transparent && gpu.TryGetMesh(r.MeshFor(lowDetail)!, out Raylib_cs.Mesh hidden)) c.KeepHidden(hidden, RlConvert.Model(r.Transform.LocalToWorld));
            return;
        }
        var item = new DrawItem(r, r.MeshFor(lowDetail), null, null, r.Material.Id, distance);
        if (r.Material.Transparent) Push(ref transparent, ref transparentCount, item);
        else Push(ref opaque, ref opaqueCount, item);
    }

    private static void Push(ref DrawItem[] items, ref int count, DrawItem item)
    {
        // Grows once while a bigger city first comes into view, then stays.
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>Whether a renderer on its own is far enough from <paramref name="viewer"/> for its plainer mesh.</summary>
    private static bool FarFor(MeshRenderer r, Vector3 viewer)
    {
        if (r.LowDetailDistance <= 0f || r.LowDetailMesh is null) return false;
        MeshBounds b = r.WorldBounds;
        return Vector3.Distance(viewer, b.Center) - b.Extents.Length() > r.LowDetailDistance;
    }

    /// <summary>
    /// Quicksort with insertion sort for short runs. The library's sorts wrap a comparer in a
    /// fresh delegate on every call, which would allocate each frame.
    /// </summary>
    internal static void Sort<TComparer>(DrawItem[] items, int lo, int hi, TComparer comparer) where TComparer : struct, IComparer<DrawItem>
    {
        while (hi - lo > 12)
        {
            DrawItem pivot = items[lo + (hi - lo) / 2];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (comparer.Compare(items[i], pivot) < 0) i++;
                while (comparer.Compare(items[j], pivot) > 0) j--;
                if (i > j) break;
                (items[i], items[j]) = (items[j], items[i]);
                i++;
                j--;
            }
            // Recurse into the smaller side and loop on the larger, so the stack stays shallow.
            if (j - lo < hi - i)
            {
                Sort(items, lo, j, comparer);
                lo = i;
            }
            else
            {
                Sort(items, i, hi, comparer);
                hi = j;
            }
        }
        for (int a = lo + 1; a <= hi; a++)
        {
            DrawItem x = items[a];
            int b = a - 1;
            while (b >= lo && comparer.Compare(items[b], x) > 0)
            {
                items[b + 1] = items[b];
                b--;
            }
            items[b + 1] = x;
        }
    }

    /// <summary>One thing to draw: a renderer, a group's merged mesh placed by its root, or a batch of small parts.</summary>
    internal readonly record struct DrawItem(MeshRenderer? Renderer, PlatformMesh? Mesh, GroupMeshes.GroupMesh? Merged, Transform? Root, int MaterialId, float Distance, SmallMeshBatches.Batch? Batch = null);

    /// <summary>Near to far, so the depth test spares the shading of what is hidden (on software renderers the main cost).</summary>
    internal readonly struct FrontToBack : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.MaterialId.CompareTo(b.MaterialId);
    }

    internal readonly struct BackToFront : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.Distance.CompareTo(a.Distance);
    }
}
