using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int slot = -1;
    internal RenderGroup? group;
    private int boundsVersion = -1;
    private Mesh? boundsMesh;
    private MeshBounds worldBounds;

    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = Material.VertexColored;

    /// <summary>Whether the object throws a shadow from the sun.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>Hidden without disabling the component (so a flickering light keeps its timing).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Skipped once it is this far from the camera, in metres (0: only the camera's far plane).</summary>
    public float CullDistance { get; set; }

    /// <summary>A plainer copy of <see cref="Mesh"/> (fewer segments in its round parts) drawn once the object is far away.</summary>
    public Mesh? LowDetailMesh { get; set; }

    /// <summary>
    /// From how many metres off the camera <see cref="LowDetailMesh"/> is drawn (0: never). A
    /// renderer merged into a <see cref="RenderGroup"/> follows the group's distance instead.
    /// </summary>
    public float LowDetailDistance { get; set; }

    /// <summary>The mesh to draw: the plainer copy when <paramref name="far"/> and there is one.</summary>
    public Mesh? MeshFor(bool far) => far && LowDetailMesh is not null ? LowDetailMesh : Mesh;

    /// <summary>The mesh's box in the world, recomputed only when the placement or mesh changes.</summary>
    public MeshBounds WorldBounds
    {
        get
        {
            int v = Transform.Version;
            if (v != boundsVersion || !ReferenceEquals(boundsMesh, Mesh))
            {
                boundsVersion = v;
                boundsMesh = Mesh;
                worldBounds = Mesh is null ? new MeshBounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorld);
            }
            return worldBounds;
        }
    }

    public static MeshRenderer Attach(GameObject target, Mesh mesh, Material? material = null)
    {
        MeshRenderer r = target.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        if (material is not null) r.Material = material;
        return r;
    }

    /// <summary>A child object named <paramref name="name"/> at <paramref name="localPosition"/> showing <paramref name="mesh"/>.</summary>
    public static MeshRenderer AttachChild(Transform parent, string name, Mesh mesh, Material? material = null, Vector3 localPosition = default)
    {
        var child = new GameObject(name, parent);
        child.Transform.LocalPosition = localPosition;
        return Attach(child, mesh, material);
    }

    /// <summary>The group that draws this renderer merged with its neighbours, if any.</summary>
    public RenderGroup? Group => group;

    protected override void OnEnable()
    {
        RenderGroup? g = GameObject.GetComponentInParent<RenderGroup>();
        if (g is not null && g.IsActiveAndEnabled)
        {
            group = g;
            g.Claim(this);
            return;
        }
        RenderWorld.Current.Add(this);
    }

    protected override void OnDisable()
    {
        if (group is not null)
        {
            group.Release(this);
            group = null;
            return;
        }
        RenderWorld.Current.Remove(this);
    }
}
