namespace ConcreteCrown.Game.World;

/// <summary>The built city's own lights (lamp heads, windows), which the time of day turns up after dark.</summary>
public sealed class CityLighting : Behaviour
{
    public CityMaterials? materials;

    public float Darkness { get; private set; }

    /// <summary>0 by day to 1 at night.</summary>
    public void SetDarkness(float darkness)
    {
        Darkness = darkness;
        materials?.SetDarkness(darkness);
    }
}
