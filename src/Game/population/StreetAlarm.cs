using System.Numerics;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// What the street hears: gunfire, explosions and killings, each with where it happened and how
/// far it carries. Pedestrians listen and run from it.
/// </summary>
public sealed class StreetAlarm : IEngineSystem
{
    /// <summary>How far a shot, a blast or a killing frightens pedestrians.</summary>
    public const float Earshot = 25f;

    public StreetAlarm() => ShotNoise.Current.Heard += (at, _, _) => Raise(at, Earshot);

    public static StreetAlarm Current => Engine.Current.GetOrAddSystem(static () => new StreetAlarm());

    public event Action<Vector3, float>? Raised;

    public void Raise(Vector3 at, float radius) => Raised?.Invoke(at, radius);
}
