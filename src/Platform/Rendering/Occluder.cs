using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// A solid box, centred on its object, that hides whatever stands wholly behind it from the
/// camera (a building's walls): the renderer leaves such things undrawn. It must lie inside what
/// is drawn of the object, never stick out of it.
/// </summary>
public sealed class Occluder : Behaviour
{
    internal int slot = -1;
    private int boundsVersion = -1;
    private Vector3 boundsSize;
    private MeshBounds worldBounds;

    /// <summary>The box's size in the object's own space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>An upright box round the occluder in the world (larger than it when it is turned), recomputed only when it moves or changes size.</summary>
    public MeshBounds WorldBounds
    {
        get
        {
            if (boundsVersion != Transform.Version || boundsSize != Size)
            {
                boundsVersion = Transform.Version;
                boundsSize = Size;
                worldBounds = new MeshBounds(-Size * 0.5f, Size * 0.5f).Transformed(Transform.LocalToWorld);
            }
            return worldBounds;
        }
    }

    /// <summary>Adds the box, as it is turned, to the view's blockers.</summary>
    public void DrawInto(OcclusionBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.AddOccluder(Transform.LocalToWorld, Size);
    }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
