namespace ConcreteCrown.Platform.Rendering;

public enum LightKind
{
    /// <summary>The sun: parallel rays along the light's forward.</summary>
    Directional,

    /// <summary>A lamp: lights what is within its range (street lights, muzzle flashes).</summary>
    Point,
}
