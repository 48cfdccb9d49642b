namespace ConcreteCrown.Game.Combat.Police;

/// <summary>The police side of the traffic spawner, as the game controllers call it in and off.</summary>
public interface IPoliceSpawner
{
    /// <summary>Police are switched on: civilian kills in mission counting call them.</summary>
    bool isPolice { get; }

    void ActivatePoliceMan(int count);

    void ActivatePoliceVehicle(int count);

    /// <summary>Calls the police off and clears police cars that have stopped.</summary>
    void DeactivatePolice();
}
