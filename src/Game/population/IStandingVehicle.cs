namespace ConcreteCrown.Game.Population;

/// <summary>A vehicle's traffic driver as the police call-off sees it: one left standing empty goes.</summary>
public interface IStandingVehicle
{
    /// <summary>Its status is "empty, engine on": a police car that stopped at the player, or a car a driver left.</summary>
    bool IsStandingEmpty { get; }
}
