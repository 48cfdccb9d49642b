namespace ConcreteCrown.Game.Flow;

// The vehicle the player sits in, its weapon, and riding for the riding missions.
public sealed partial class GameManager
{
    /// <summary>The player got into (true) or out of (false) an armed vehicle.</summary>
    public void SetPlayerVehicle(IPlayerVehicle? vehicle, bool value)
    {
        // Getting out, the vehicle stops being the player's; kept, the next car's fire would reach it.
        if (value) PlayerVehicle = vehicle;
        else if (ReferenceEquals(PlayerVehicle, vehicle)) PlayerVehicle = null;
        else return;
        Session.SetArmedVehicle(value, Alive.Or(vehicle) is { IsTank: true });
    }

    public void FirePlayerVehicle()
    {
        IPlayerVehicle? vehicle = Alive.Or(PlayerVehicle);
        if (vehicle is not null && vehicle.haveWeapon) vehicle.Fire();
    }

    /// <summary>The player rides ("Car" or "Bike") or has stopped riding.</summary>
    public void setOnRiding(bool ride, string type) => setOnRiding(ride, type, null);

    /// <summary>The player rides <paramref name="vehicle"/> ("Car" or "Bike"), or has stopped riding; the ride counts while it moves.</summary>
    public void setOnRiding(bool ride, string type, Rigidbody? vehicle)
    {
        RiddenVehicle = ride ? vehicle : null;
        switch (type)
        {
            case "Car":
                isOnRide_Car = ride;
                isOnRide_Bike = false;
                break;
            case "Bike":
                isOnRide_Bike = ride;
                isOnRide_Car = false;
                break;
            default:
                isOnRide_Car = false;
                isOnRide_Bike = false;
                break;
        }
    }
}
