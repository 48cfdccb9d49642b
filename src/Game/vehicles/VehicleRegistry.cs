using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The vehicles the player could take, as their bundles come and go: the vehicle entry looks
/// for the nearest door among them every frame, and the maps draw them. One per engine.
/// </summary>
public sealed class VehicleRegistry : IEngineSystem
{
    private readonly List<Behaviour> bundles = [];

    /// <summary>The current engine's registry, made on first use.</summary>
    public static VehicleRegistry Current => Engine.Current.GetOrAddSystem(static () => new VehicleRegistry());

    /// <summary>The active bundles (<see cref="CarComponents"/> or <see cref="BikeComponents"/>).</summary>
    public IReadOnlyList<Behaviour> Bundles => bundles;

    public void Add(Behaviour bundle)
    {
        if (!bundles.Contains(bundle)) bundles.Add(bundle);
    }

    public void Remove(Behaviour bundle) => bundles.Remove(bundle);

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        for (int i = bundles.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(bundles[i])) bundles.RemoveAt(i);
        }
    }
}
