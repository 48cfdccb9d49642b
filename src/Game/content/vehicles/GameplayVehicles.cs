using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Vehicles;

/// <summary>
/// Puts the city's vehicles at its spots: a parked car of one of the three bodies at each parked-car
/// spot (every other one with somebody at the wheel, who is thrown out when the player takes it), a
/// bike at each parked-bike spot, and the player's tank and helicopter at their spawns.
/// </summary>
public static class GameplayVehicles
{
    /// <summary>Height above the spot's ground the vehicles are let down from, so no wheel starts in the road.</summary>
    public const float DropHeight = 0.05f;

    private static readonly string[] EmptyCars = [VehicleNames.ParkedSedan, VehicleNames.ParkedSportsCar, VehicleNames.ParkedPickup];
    private static readonly string[] OccupiedCars = [VehicleNames.DrivenSedan, VehicleNames.DrivenSportsCar, VehicleNames.DrivenPickup];

    /// <summary>What was placed, by kind.</summary>
    public sealed class Placed
    {
        public List<GameObject> Cars { get; } = [];

        public List<GameObject> Bikes { get; } = [];

        public GameObject? Tank { get; set; }

        public GameObject? Helicopter { get; set; }

        /// <summary>Every vehicle placed, cars first, then bikes, the tank and the helicopter.</summary>
        public List<GameObject> All
        {
            get
            {
                var all = new List<GameObject>(Cars.Count + Bikes.Count + 2);
                all.AddRange(Cars);
                all.AddRange(Bikes);
                if (Tank is not null) all.Add(Tank);
                if (Helicopter is not null) all.Add(Helicopter);
                return all;
            }
        }
    }

    /// <summary>The template a parked-car spot of that number gets: the bodies take turns, and every other car has a driver.</summary>
    public static string CarFor(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return (index % 2 == 1 ? OccupiedCars : EmptyCars)[index % EmptyCars.Length];
    }

    /// <summary>
    /// Places the vehicles under <paramref name="parent"/>, which should hold vehicles only: the
    /// vehicle camera looks past everything under the top object of what it follows.
    /// </summary>
    public static Placed Place(CityLayout layout, Transform parent)
    {
        var placed = new Placed();
        foreach (float _ in PlaceSteps(layout, parent, placed)) { }
        return placed;
    }

    /// <summary>Places the vehicles into <paramref name="placed"/> one at a time, yielding the share done (0..1), for a scene built over frames.</summary>
    public static IEnumerable<float> PlaceSteps(CityLayout layout, Transform parent, Placed placed)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(placed);
        VehicleTemplates.RegisterAll();
        IReadOnlyList<CitySpot> cars = layout.SpotsOf(SpotKind.ParkedCar).ToList(), bikes = layout.SpotsOf(SpotKind.ParkedBike).ToList();
        float all = cars.Count + bikes.Count + 2, done = 0f;
        yield return 0f;
        for (int car = 0; car < cars.Count; car++)
        {
            placed.Cars.Add(Spawn(CarFor(car), cars[car], parent, layout));
            yield return ++done / all;
        }
        foreach (CitySpot spot in bikes)
        {
            placed.Bikes.Add(Spawn(VehicleNames.ParkedBike, spot, parent, layout));
            yield return ++done / all;
        }
        if (layout.SpotsOf(SpotKind.TankSpawn).FirstOrDefault() is { } tank) placed.Tank = Spawn(VehicleNames.PlayerTank, tank, parent, layout);
        else Log.Warning("The city has no tank spawn; the tank is left out.");
        yield return ++done / all;
        if (layout.SpotsOf(SpotKind.HelicopterSpawn).FirstOrDefault() is { } heli) placed.Helicopter = Spawn(VehicleNames.PlayerHelicopter, heli, parent, layout);
        else Log.Warning("The city has no helicopter spawn; the helicopter is left out.");
        foreach (GameObject c in placed.Cars) Mark(c, MapGroupCar, new Color(0.8f, 0.8f, 0.85f));
        foreach (GameObject b in placed.Bikes) Mark(b, MapGroupBike, new Color(0.95f, 0.55f, 0.2f));
        if (placed.Tank is not null) Mark(placed.Tank, MapGroupTank, new Color(0.45f, 0.75f, 0.3f));
        if (placed.Helicopter is not null) Mark(placed.Helicopter, MapGroupHelicopter, new Color(0.3f, 0.85f, 0.95f));
        yield return 1f;
    }

    /// <summary>The map icon groups of the kinds of vehicle: the minimap shows the nearest of each.</summary>
    public const int MapGroupCar = 1, MapGroupBike = 2, MapGroupTank = 3, MapGroupHelicopter = 4;

    private static void Mark(GameObject vehicle, int group, Color colour)
    {
        MapIcon icon = MapIcon.Attach(vehicle, MapIconKind.Vehicle);
        icon.Group = group;
        icon.Color = colour;
        icon.ClampToEdge = true;
        icon.Size = group >= MapGroupTank ? 10f : 8f;
    }

    /// <summary>How far ahead of a placed vehicle's nose the way is looked at, in metres.</summary>
    public const float LookAhead = 10f;

    /// <summary>
    /// The heading a vehicle at a spot is placed with: the spot's own, or the opposite one when
    /// that leaves more free way ahead, so no vehicle starts nose to a wall, a container or a post.
    /// </summary>
    public static float FreeHeading(CityLayout layout, CitySpot spot)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(spot);
        float ahead = FreeWay(layout, spot.Position, spot.Yaw);
        if (ahead >= LookAhead) return spot.Yaw;
        float behind = FreeWay(layout, spot.Position, spot.Yaw + 180f);
        return behind > ahead ? Axes.WrapDegrees(spot.Yaw + 180f) : spot.Yaw;
    }

    /// <summary>Metres of way clear of buildings, obstacles, street furniture and water ahead of a car-wide lane from a point.</summary>
    public static float FreeWay(CityLayout layout, Vector3 from, float yaw)
    {
        ArgumentNullException.ThrowIfNull(layout);
        Vector3 forward = Axes.FromEuler(0f, yaw, 0f).Rotate(Axes.Forward);
        var side = new Vector3(forward.Z, 0f, -forward.X);
        // From just beyond the vehicle's own nose.
        for (float d = 2.5f; d <= LookAhead; d += 0.5f)
        {
            for (int lane = -1; lane <= 1; lane++)
            {
                Vector3 p = from + forward * d + side * (lane * 0.9f);
                if (Blocked(layout, p)) return d - 2.5f;
            }
        }
        return LookAhead;
    }

    private static bool Blocked(CityLayout layout, Vector3 p)
    {
        if (layout.IsOnWater(p)) return true;
        foreach (CityBuilding b in layout.Buildings)
        {
            if (b.Footprint.Contains(p)) return true;
        }
        foreach (ObstacleBox o in layout.Obstacles)
        {
            if (o.Footprint.Contains(p)) return true;
        }
        foreach (StreetProp prop in layout.Props)
        {
            float dx = prop.Position.X - p.X, dz = prop.Position.Z - p.Z;
            if (dx * dx + dz * dz < 0.5f * 0.5f) return true;
        }
        return false;
    }

    /// <summary>A parked car of a template, standing at a point with its nose along <paramref name="yaw"/>, marked on the map like the city's own.</summary>
    public static GameObject SpawnParked(string template, Vector3 at, float yaw, Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Template t = Resources.Load(template) ?? throw new InvalidOperationException($"No vehicle template named '{template}' is registered.");
        GameObject vehicle = t.Spawn(at + new Vector3(0f, DropHeight, 0f), Axes.FromEuler(0f, yaw, 0f), parent);
        vehicle.Name = name;
        Mark(vehicle, MapGroupCar, new Color(0.8f, 0.8f, 0.85f));
        return vehicle;
    }

    private static GameObject Spawn(string template, CitySpot spot, Transform parent, CityLayout layout)
    {
        Template t = Resources.Load(template) ?? throw new InvalidOperationException($"No vehicle template named '{template}' is registered.");
        Vector3 at = spot.Position + new Vector3(0f, DropHeight, 0f);
        GameObject vehicle = t.Spawn(at, Axes.FromEuler(0f, FreeHeading(layout, spot), 0f), parent);
        vehicle.Name = $"{template}_{spot.Name}";
        return vehicle;
    }
}
