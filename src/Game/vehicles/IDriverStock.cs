namespace ConcreteCrown.Game.Vehicles;

/// <summary>Who keeps a car's driver for reuse: told when the player puts the driver out, instead of the driver being removed.</summary>
public interface IDriverStock
{
    /// <summary>
    /// The player has put <paramref name="driver"/> out of <paramref name="car"/>. True when the stock
    /// takes the driver back itself (a while later, out of sight); false leaves the removal to the car.
    /// </summary>
    bool PutOut(Transform driver, CarComponents car);
}
