using System.Numerics;
using Behave = ConcreteCrown.Game.Combat.Enemies._Enemy.Behave;
using EnemyGroup = ConcreteCrown.Game.Combat.Enemies._Enemy.Enemies;

namespace ConcreteCrown.Game.Content.Missions;

/// <summary>
/// The six scripted missions, each in its own district of the generated city, placed by the
/// city's named spots (stores, sites, lots, the quay) so they stay on open ground.
/// </summary>
public static class MissionCatalogue
{
    // Where a mission that begins at a store puts the player: this far back from the counter and to its side.
    private const float CounterStep = 2f, CounterSide = 3.4f;

    /// <summary>Name and brief of each mission, in play order (index = stored "GameMission").</summary>
    public static IReadOnlyList<(string Key, string Name, string Brief)> Titles { get; } =
    [
        ("IronYard", "IRON YARD", "Arm up at the gun shop, clear the yard, grab the stash on the warehouse roof and drive out."),
        ("HarbourLights", "HARBOUR LIGHTS", "Sweep the quay of patrols and hold it when their helicopter drops commandos. Mind the edge."),
        ("GreenFire", "GREEN FIRE", "Clear the park, beat the commandos flown in, then take the tank and stop their armour."),
        ("CrownHeights", "CROWN HEIGHTS", "Buy a rifle, break the downtown checkpoint, take a car and get clear."),
        ("SteelRain", "STEEL RAIN", "Take the tank from the east lot, win the armour battle on the outskirts and fly out from the lot."),
        ("SkylineRun", "SKYLINE RUN", "Reach the west helipad, fly the helicopter out to the quay and finish the crew waiting there."),
    ];

    public static int Count => Titles.Count;

    /// <summary>The missions laid out in <paramref name="city"/>.</summary>
    public static IReadOnlyList<MissionPlan> Plans(CityLayout city) =>
        [IronYard(city), HarbourLights(city), GreenFire(city), CrownHeights(city), SteelRain(city), SkylineRun(city)];

    // Starts near a spot, turned to the first check point so the player sees where to go.
    private static MissionPlan Plan(int index, CitySpot start, float dx, float dz, IReadOnlyList<TaskPlan> tasks)
    {
        Vector3 at = start.Position + new Vector3(dx, 0f, dz);
        return new(Titles[index].Key, Titles[index].Name, Titles[index].Brief, Titles[index].Key, at, YawTowards(at, tasks[0].At), tasks);
    }

    private static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);

    // Starts on the pavement beside a store's counter, turned to it: clear of the road and its
    // traffic, and outside the counter's check point so the first task is walked into.
    private static MissionPlan AtCounter(int index, CitySpot store, IReadOnlyList<TaskPlan> tasks)
    {
        var right = new Vector3(store.Forward.Z, 0f, -store.Forward.X);
        Vector3 start = store.Position - store.Forward * CounterStep + right * CounterSide;
        return new(Titles[index].Key, Titles[index].Name, Titles[index].Brief, Titles[index].Key, start, YawTowards(start, store.Position), tasks);
    }

    private static Vector3 At(CitySpot spot, float dx = 0f, float dz = 0f) => spot.Position + new Vector3(dx, 0f, dz);

    private static SoldierPost Soldier(Vector3 at, float yaw, int seed, EnemyGroup group = EnemyGroup.Soldier) =>
        new(group, Behave.AIMING_RANDOM, at, yaw) { Seed = seed };

    private static MissionPlan IronYard(CityLayout city)
    {
        CitySpot store = city.Spot("WeaponStore_1"), yard = city.Spot("MissionSite_5"), car = city.Spot("ParkedCar_9"), exit = city.Spot("MissionSite_2");
        Vector3 site = yard.Position;
        RooftopPlan roof = RoofOverlooking(city, site, "WarehouseRoof");
        return AtCounter(0, store,
        [
            new(MissionTypes.PickYourWeapon, store.Position) { StoreYaw = store.Yaw },
            new(MissionTypes.EleminateEnemy, site + new Vector3(0f, 0f, 10f))
            {
                Kills = 3,
                Soldiers = [Soldier(site + new Vector3(-4f, 0f, -2f), 0f, 1), Soldier(site + new Vector3(4f, 0f, -3f), 20f, 2), Soldier(site + new Vector3(0f, 0f, -6f), 340f, 3)],
            },
            new(MissionTypes.ReachAtPoint, roof.OnRoof()),
            new(MissionTypes.GetVehicle, At(car, 3f)),
            new(MissionTypes.ReachAtPoint, exit.Position),
        ]) with
        {
            Gifts = [city.Spot("Gift_8").Position, roof.OnRoof(-3f, 4f)],
            Doors = [new DoorPlan("YardGate", site + new Vector3(0f, 0f, 14f), 0f, 3.5f)],
            Rooftops = [roof],
        };
    }

    private static MissionPlan HarbourLights(CityLayout city)
    {
        CitySpot east = city.Spot("MissionSite_9"), west = city.Spot("MissionSite_8");
        Vector3 quay = east.Position;
        // On the quay in the middle of the harbour, the water on one side and the patrols ahead.
        return Plan(1, east, -110f, -1f,
        [
            new(MissionTypes.ReachAtPoint, At(east, -20f)),
            new(MissionTypes.EleminateEnemy, quay)
            {
                Kills = 3,
                Patrols =
                [
                    new PatrolPost(quay + new Vector3(8f, 0f, 0f)) { Path = [quay + new Vector3(8f, 0f, 0f), quay + new Vector3(20f, 0f, 0f)], Seed = 4 },
                    new PatrolPost(quay + new Vector3(-6f, 0f, 2f)) { Path = [quay + new Vector3(-6f, 0f, 2f), quay + new Vector3(6f, 0f, 2f)], Seed = 5 },
                    new PatrolPost(quay + new Vector3(14f, 0f, -3f)) { Seed = 6 },
                ],
            },
            new(MissionTypes.CommandoFight, west.Position) { Kills = 2, Commandos = 2, DropZone = At(west, 6f) },
            // Out along the quay through the warehouse yard's gate.
            new(MissionTypes.ReachAtPoint, At(west, -30f)),
        ]) with
        {
            Gifts = [city.Spot("Gift_4").Position],
            Doors = [new DoorPlan("WarehouseGate", At(west, -18f), 90f, 4f)],
        };
    }

    private static MissionPlan GreenFire(CityLayout city)
    {
        CitySpot park = city.Spot("MissionSite_7"), start = city.Spot("Gift_2");
        Vector3 centre = park.Position;
        // The tank waits on the park's south path; their armour comes up the avenue south of the park.
        Vector3 tank = new(56f, centre.Y, 41f), battle = new(56f, centre.Y, 28f);
        return Plan(2, start, 0f, -3f,
        [
            new(MissionTypes.ReachAtPoint, centre + new Vector3(-10f, 0f, 10f)),
            new(MissionTypes.EleminateEnemy, centre)
            {
                Kills = 4,
                Soldiers =
                [
                    Soldier(centre + new Vector3(5f, 0f, -4f), 200f, 7), Soldier(centre + new Vector3(-5f, 0f, -6f), 160f, 8),
                    Soldier(centre + new Vector3(8f, 0f, 3f), 250f, 9, EnemyGroup.Ranger),
                ],
                Patrols = [new PatrolPost(centre + new Vector3(0f, 0f, -9f)) { Seed = 10 }],
            },
            new(MissionTypes.CommandoFight, centre + new Vector3(6f, 0f, 8f)) { Kills = 3, Commandos = 3, DropZone = centre + new Vector3(10f, 0f, 10f) },
            new(MissionTypes.GetTank, tank + new Vector3(0f, 0f, -6f)),
            new(MissionTypes.TanksBattle, battle)
            {
                Kills = 2,
                // One up each avenue either side of the downtown block.
                Tanks = [(battle + new Vector3(-28f, 0f, -26f), 0f), (battle + new Vector3(28f, 0f, -26f), 0f)],
            },
        ]) with
        {
            TankAt = tank,
            TankYaw = 0f,
            Gifts = [centre + new Vector3(-12f, 0f, -2f)],
        };
    }

    private static MissionPlan CrownHeights(CityLayout city)
    {
        CitySpot store = city.Spot("WeaponStore_2"), way = city.Spot("Gift_7"), car = city.Spot("ParkedCar_8"), end = city.Spot("Gift_6");
        Vector3 block = way.Position;
        return AtCounter(3, store,
        [
            new(MissionTypes.PickYourWeapon, store.Position) { StoreYaw = store.Yaw },
            new(MissionTypes.EleminateEnemy, block)
            {
                Kills = 4,
                // In front of the two buildings and down the alley between them, where rounds can reach.
                Soldiers = [Soldier(block + new Vector3(3.5f, 0f, -2f), 0f, 11), Soldier(block + new Vector3(-3.5f, 0f, -1.8f), 10f, 12), Soldier(block + new Vector3(0f, 0f, -10f), 350f, 13, EnemyGroup.Chief)],
                Patrols = [new PatrolPost(block + new Vector3(6f, 0f, -1.5f)) { Seed = 14 }],
            },
            new(MissionTypes.GetVehicle, At(car, 3f)),
            new(MissionTypes.ReachAtPoint, end.Position),
        ]) with
        {
            Doors = [new DoorPlan("CompoundGate", block + new Vector3(0f, 0f, 4f), 0f, 4f)],
        };
    }

    private static MissionPlan SteelRain(CityLayout city)
    {
        CitySpot tank = city.Spot("TankSpawn"), start = city.Spot("Door_4"), pad = city.Spot("MissionSite_3");
        // Open dirt beyond the ring road south of the lot, their armour coming along it from the west.
        float outskirts = -(CityLayout.GridHalfExtent + CityLayout.OutskirtsWidth * 0.5f);
        var battle = new Vector3(120f, tank.Position.Y, outskirts);
        // Out on the pavement before the door, not behind it.
        return Plan(4, start, 0f, 3f,
        [
            new(MissionTypes.ReachAtPoint, At(tank, -10f)),
            new(MissionTypes.GetTank, At(tank, 0f, 6f)),
            new(MissionTypes.TanksBattle, battle) { Kills = 2, Tanks = [(battle + new Vector3(-50f, 0f, 3f), 90f), (battle + new Vector3(-62f, 0f, -5f), 90f)] },
            new(MissionTypes.GetHeli, At(pad, 0f, -8f)),
        ]) with
        {
            TankAt = tank.Position,
            TankYaw = tank.Yaw,
            HeliAt = pad.Position,
            HeliYaw = 90f,
            Gifts = [city.Spot("Gift_3").Position],
        };
    }

    private static MissionPlan SkylineRun(CityLayout city)
    {
        CitySpot pad = city.Spot("HelicopterSpawn"), lot = city.Spot("MissionSite_6"), start = city.Spot("Door_3"), quay = city.Spot("MissionSite_8");
        Vector3 target = quay.Position;
        return Plan(5, start, 4f, 0f,
        [
            new(MissionTypes.ReachAtPoint, lot.Position),
            new(MissionTypes.GetHeli, At(pad, 0f, -8f)),
            new(MissionTypes.ReachAtPoint, target + new Vector3(0f, 0f, -6f)),
            new(MissionTypes.EleminateEnemy, target)
            {
                Kills = 3,
                Soldiers = [Soldier(target + new Vector3(6f, 0f, 2f), 270f, 15), Soldier(target + new Vector3(-6f, 0f, 2f), 90f, 16)],
                Patrols = [new PatrolPost(target + new Vector3(0f, 0f, 4f)) { Seed = 17 }],
            },
        ]) with
        {
            HeliAt = pad.Position,
            HeliYaw = pad.Yaw,
            Gifts = [city.Spot("Gift_6").Position],
            Falls = [new FallPlan("QuayEdge", new Vector3(target.X, -0.8f, 213f), new Vector3(40f, 1.2f, 1.5f))],
        };
    }

    // The nearest building to a yard, its roof reached by a stair up the face that looks onto the yard.
    private static RooftopPlan RoofOverlooking(CityLayout city, Vector3 site, string name)
    {
        CityBuilding building = city.Buildings.MinBy(b => Vector2.Distance(b.Footprint.Centre, new Vector2(site.X, site.Z)))!;
        Vector3 toSite = site - building.BaseCentre;
        Compass face = MathF.Abs(toSite.X) >= MathF.Abs(toSite.Z)
            ? (toSite.X > 0f ? Compass.East : Compass.West)
            : (toSite.Z > 0f ? Compass.North : Compass.South);
        return new RooftopPlan(name, building, face);
    }
}
