using System.Numerics;
using ConcreteCrown.Game.Flow;

namespace ConcreteCrown.Game.Content.City;

/// <summary>The city's free-roam mission points in the form the gameplay flow places them.</summary>
public static class CityMissionPoints
{
    /// <summary>Each mission point's kind and place, in the layout's order.</summary>
    public static List<(LevelType Kind, Vector3 Position)> ForFlow(CityLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var points = new List<(LevelType, Vector3)>();
        foreach (CitySpot spot in layout.SpotsOf(SpotKind.MissionPoint)) points.Add(((LevelType)(int)spot.MissionKind, spot.Position));
        return points;
    }
}
