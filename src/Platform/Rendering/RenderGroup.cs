using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// Draws the meshes of every renderer under it that uses <see cref="Material.VertexColored"/> as
/// one mesh, merged afresh whenever a part moves. A character of twenty limbs, or a car of a dozen
/// parts, then costs one draw instead of twenty, while each part stays its own object to animate,
/// hide or hit. Renderers with other materials (glass, lamps) are drawn one by one as usual.
/// </summary>
public sealed class RenderGroup : Behaviour
{
    private readonly List<MeshRenderer> found = [];

    internal readonly List<MeshRenderer> members = [];
    internal int slot = -1;

    /// <summary>Bumped whenever the set of members changes, so the window rebuilds the merged mesh's triangles.</summary>
    public int MembershipVersion { get; private set; }

    public IReadOnlyList<MeshRenderer> Members => members;

    /// <summary>
    /// From how many metres off the camera the members' <see cref="MeshRenderer.LowDetailMesh"/>es
    /// are merged instead of their full meshes (0: never), measured to the group's own position.
    /// </summary>
    public float LowDetailDistance { get; set; }

    /// <summary>
    /// Skipped once the nearest point of the merged mesh is this far from the camera, in metres
    /// (0: only the camera's far plane). A merged mesh ignores its members' own distances.
    /// </summary>
    public float CullDistance { get; set; }

    /// <summary>Whether a camera at <paramref name="viewer"/> sees the group from far enough for its plainer meshes.</summary>
    public bool IsFarFrom(Vector3 viewer) =>
        LowDetailDistance > 0f && Vector3.DistanceSquared(viewer, Transform.Position) > LowDetailDistance * LowDetailDistance;

    public static RenderGroup Ensure(GameObject target) => target.GetComponent<RenderGroup>() ?? target.AddComponent<RenderGroup>();

    internal void Claim(MeshRenderer r)
    {
        if (members.Contains(r)) return;
        members.Add(r);
        MembershipVersion++;
    }

    internal void Release(MeshRenderer r)
    {
        if (members.Remove(r)) MembershipVersion++;
    }

    /// <summary>Hands a renderer that has been moved out from under the group back to normal drawing.</summary>
    public void Evict(MeshRenderer r)
    {
        Release(r);
        r.group = null;
        if (r.IsActiveAndEnabled) RenderWorld.Current.Add(r);
    }

    /// <summary>Marks the merged mesh for rebuilding (a member's mesh, material or visibility changed).</summary>
    public void MarkChanged() => MembershipVersion++;

    protected override void OnEnable()
    {
        RenderWorld world = RenderWorld.Current;
        world.Add(this);
        // Renderers enabled before the group existed are taken over now. The list is kept:
        // pooled people switch their groups on and off all through play.
        GameObject.GetComponentsInChildren(found);
        foreach (MeshRenderer r in found)
        {
            if (r.group is not null || !r.IsActiveAndEnabled) continue;
            world.Remove(r);
            r.group = this;
            Claim(r);
        }
        found.Clear();
    }

    protected override void OnDisable()
    {
        RenderWorld.Current.Remove(this);
        // Back to front, so each evicted part leaves the list without copying it.
        for (int i = members.Count - 1; i >= 0; i--) Evict(members[i]);
        members.Clear();
        MembershipVersion++;
    }
}
