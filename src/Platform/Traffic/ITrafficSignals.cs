using System.Numerics;

namespace ConcreteCrown.Platform.Traffic;

/// <summary>The lights of a city's junctions, as traffic reads them.</summary>
public interface ITrafficSignals
{
    /// <summary>True while a car heading along <paramref name="heading"/> may drive into <paramref name="junction"/>.</summary>
    bool MayEnter(int junction, Vector3 heading);
}
