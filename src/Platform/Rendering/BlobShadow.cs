namespace ConcreteCrown.Platform.Rendering;

/// <summary>A soft dark disc on the ground under a character or vehicle, so it sits on the street rather than floating.</summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Half the shadow's size along the object's right (X) and forward (Z), in metres.</summary>
    public float RadiusX { get; set; } = 0.45f;

    public float RadiusZ { get; set; } = 0.45f;

    /// <summary>0..1: how dark the shadow's centre is, times the scene's shadow strength.</summary>
    public float Darkness { get; set; } = 1f;

    public static BlobShadow Attach(GameObject target, float radiusX, float radiusZ)
    {
        BlobShadow s = target.AddComponent<BlobShadow>();
        s.RadiusX = radiusX;
        s.RadiusZ = radiusZ;
        return s;
    }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
