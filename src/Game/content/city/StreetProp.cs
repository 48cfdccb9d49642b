using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>A piece of street furniture, standing on the ground at <see cref="Position"/>.</summary>
public sealed record StreetProp(PropKind Kind, Vector3 Position, float Yaw);
