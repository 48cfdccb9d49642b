using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// A traffic-light post on a sidewalk corner, facing the traffic it stops. <see cref="Phase"/> 0
/// holds cars driving along X, 1 those driving along Z; a junction shows green to one phase at a time.
/// </summary>
public sealed record TrafficLightSpot(int Index, int Junction, Vector3 Position, float Yaw, int Phase)
{
    public string Name => $"TrafficLight_{Junction}_{Index}";
}
