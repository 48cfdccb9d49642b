namespace ConcreteCrown.Game.Content.Vehicles;

/// <summary>The names under which the assembled vehicles are registered in <c>Resources</c>.</summary>
public static class VehicleNames
{
    public const string ParkedSedan = "ParkedSedan";
    public const string ParkedSportsCar = "ParkedSportsCar";
    public const string ParkedPickup = "ParkedPickup";

    /// <summary>Parked with somebody at the wheel, who is thrown out when the player takes the car.</summary>
    public const string DrivenSedan = "DrivenSedan";
    public const string DrivenSportsCar = "DrivenSportsCar";
    public const string DrivenPickup = "DrivenPickup";

    public const string PoliceVehicle = "PoliceVehicle";
    public const string ParkedBike = "ParkedBike";
    public const string RiddenBike = "RiddenBike";
    public const string PlayerTank = "PlayerTank";
    public const string PlayerHelicopter = "PlayerHelicopter";
    public const string Missile = "VehicleMissile";

    public static readonly string[] ParkedCars = [ParkedSedan, ParkedSportsCar, ParkedPickup, DrivenSedan, DrivenSportsCar, DrivenPickup];
}
