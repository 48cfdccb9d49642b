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
        ("SkylineRun", "SKYLINE RUN", "Gear up at the gun shop, fly out from the west helipad and finish the crew on the quay."),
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

    // The middle of the open dirt beyond the ring road, south of the city.
    private static float Outskirts => -(CityLayout.GridHalfExtent + CityLayout.OutskirtsWidth * 0.5f);

    private static PatrolPost Patrol(Vector3 from, Vector3 to, int seed) => new(from) { Path = [from, to], Seed = seed };

    private static PickupPlan Ammo(GunKind gun, Vector3 at) => new(PickupKind.Ammo, gun, at);

    // Industrial zone: the gun shop, the yard and its warehouse roof, a second crew by the yard's
    // car, then a drive across the zone where a transport drops commandos at the south gate.
    private static MissionPlan IronYard(CityLayout city)
    {
        CitySpot store = city.Spot("WeaponStore_1"), yard = city.Spot("MissionSite_5"), car = city.Spot("ParkedCar_9");
        CitySpot westGate = city.Spot("MissionSite_1"), exit = city.Spot("MissionSite_2");
        Vector3 southGate = exit.Position;
        Vector3 site = yard.Position;
        RooftopPlan roof = RoofOverlooking(city, site, "WarehouseRoof");
        Vector3 carGuard = At(car, -6f, -6f);
        return AtCounter(0, store,
        [
            new(MissionTypes.PickYourWeapon, store.Position) { StoreYaw = store.Yaw },
            new(MissionTypes.EleminateEnemy, site + new Vector3(0f, 0f, 10f))
            {
                Kills = 8,
                Soldiers =
                [
                    Soldier(site + new Vector3(-4f, 0f, -2f), 0f, 1), Soldier(site + new Vector3(4f, 0f, -3f), 20f, 2), Soldier(site + new Vector3(0f, 0f, -6f), 340f, 3),
                    Soldier(site + new Vector3(-2f, 0f, -12f), 10f, 34, EnemyGroup.Ranger), Soldier(site + new Vector3(-7f, 0f, -9f), 30f, 48, EnemyGroup.Ranger),
                    Soldier(site + new Vector3(5f, 0f, -10f), 350f, 58),
                ],
                Patrols = [Patrol(site + new Vector3(6f, 0f, 2f), site + new Vector3(6f, 0f, -8f), 18), Patrol(site + new Vector3(-8f, 0f, 4f), site + new Vector3(-8f, 0f, -6f), 49)],
            },
            new(MissionTypes.ReachAtPoint, roof.OnRoof()),
            // Down from the roof: a second crew has come for the yard's car.
            new(MissionTypes.EleminateEnemy, carGuard)
            {
                Kills = 8,
                Soldiers =
                [
                    Soldier(At(car, -3f, -8f), 0f, 19), Soldier(At(car, -9f, -6f), 20f, 20, EnemyGroup.Ranger), Soldier(At(car, -6f, -12f), 350f, 35),
                    Soldier(At(car, -11f, -10f), 30f, 50), Soldier(At(car, -7f, -14f), 10f, 59, EnemyGroup.Ranger), Soldier(At(car, -13f, -6f), 40f, 60),
                ],
                Patrols = [Patrol(At(car, -2f, -11f), At(car, -10f, -11f), 21), Patrol(At(car, -12f, -3f), At(car, -4f, -3f), 51)],
            },
            new(MissionTypes.GetVehicle, At(car, 3f)),
            new(MissionTypes.CommandoFight, southGate) { Kills = 6, Commandos = 6, DropZone = At(exit, 6f, 10f) },
            // Out past the gate to the open ground beyond the ring road, and east along it well clear of the zone.
            new(MissionTypes.ReachAtPoint, new Vector3(CityLayout.RoadLine(6), southGate.Y, Outskirts)),
        ]) with
        {
            Gifts = [city.Spot("Gift_8").Position, roof.OnRoof(-3f, 4f), At(exit, -6f, 6f), At(westGate, 4f, 8f)],
            Doors = [new DoorPlan("YardGate", site + new Vector3(0f, 0f, 14f), 0f, 3.5f)],
            Rooftops = [roof],
            Pickups = [Ammo(GunKind.Rifle, At(car, -1f, -3f)), Ammo(GunKind.Pistol, At(car, 1f, -3f))],
        };
    }

    // The quay: the east end's patrols, a car from the kerb, the middle's patrols, then the west
    // end held against the commandos and out through the warehouse yard's gate.
    private static MissionPlan HarbourLights(CityLayout city)
    {
        CitySpot east = city.Spot("MissionSite_9"), west = city.Spot("MissionSite_8"), car = city.Spot("ParkedCar_3");
        Vector3 quay = east.Position;
        Vector3 middle = new(-40f, quay.Y, quay.Z);
        // On the quay in the middle of the harbour, the water on one side and the patrols ahead.
        return Plan(1, east, -150f, -1f,
        [
            new(MissionTypes.ReachAtPoint, At(east, -20f)),
            new(MissionTypes.EleminateEnemy, quay)
            {
                Kills = 5,
                Soldiers = [Soldier(quay + new Vector3(24f, 0f, -2f), 270f, 22), Soldier(quay + new Vector3(30f, 0f, 3f), 250f, 36, EnemyGroup.Ranger)],
                Patrols =
                [
                    Patrol(quay + new Vector3(8f, 0f, 0f), quay + new Vector3(20f, 0f, 0f), 4),
                    Patrol(quay + new Vector3(-6f, 0f, 2f), quay + new Vector3(6f, 0f, 2f), 5),
                    new PatrolPost(quay + new Vector3(14f, 0f, -3f)) { Seed = 6 },
                ],
            },
            new(MissionTypes.GetVehicle, At(car, 0f, 3f)),
            new(MissionTypes.EleminateEnemy, middle)
            {
                Kills = 3,
                Soldiers = [Soldier(middle + new Vector3(-8f, 0f, 2f), 90f, 23)],
                Patrols = [Patrol(middle + new Vector3(-4f, 0f, -1f), middle + new Vector3(-16f, 0f, -1f), 24), Patrol(middle + new Vector3(-12f, 0f, 3f), middle + new Vector3(0f, 0f, 3f), 25)],
            },
            new(MissionTypes.CommandoFight, west.Position) { Kills = 3, Commandos = 3, DropZone = At(west, 14f), DropViewOffset = new Vector3(-14f, 12f, 24f) },
            // Out along the quay through the warehouse yard's gate.
            new(MissionTypes.ReachAtPoint, At(west, -30f)),
        ]) with
        {
            Gifts = [city.Spot("Gift_4").Position, middle + new Vector3(-20f, 0f, -4f)],
            Doors = [new DoorPlan("WarehouseGate", At(west, -18f), 90f, 4f)],
            Pickups = [Ammo(GunKind.Pistol, quay + new Vector3(-10f, 0f, -4f)), new(PickupKind.Gun, GunKind.Rifle, middle + new Vector3(-12f, 0f, -4f)), Ammo(GunKind.Rifle, At(west, 14f, -4f))],
        };
    }

    // The park's two squads and its commandos, then the tank against their armour coming up the
    // avenues either side of the downtown block.
    private static MissionPlan GreenFire(CityLayout city)
    {
        CitySpot park = city.Spot("MissionSite_7"), start = city.Spot("Gift_4");
        Vector3 centre = park.Position;
        // The tank waits on the park's south path, where it meets their armour coming up the avenues,
        // off the street and its traffic.
        Vector3 tank = new(56f, centre.Y, 41f), battle = new(56f, centre.Y, 37f);
        Vector3 lawn = centre + new Vector3(12f, 0f, -13f);
        // From the harbour front down the avenue to the park.
        return Plan(2, start, 0f, -3f,
        [
            new(MissionTypes.ReachAtPoint, centre + new Vector3(-10f, 0f, 10f)),
            new(MissionTypes.EleminateEnemy, centre)
            {
                Kills = 7,
                Soldiers =
                [
                    Soldier(centre + new Vector3(5f, 0f, -4f), 200f, 7), Soldier(centre + new Vector3(-5f, 0f, -6f), 160f, 8),
                    Soldier(centre + new Vector3(8f, 0f, 3f), 250f, 9, EnemyGroup.Ranger), Soldier(centre + new Vector3(-8f, 0f, 2f), 120f, 55),
                    Soldier(centre + new Vector3(2f, 0f, -14f), 180f, 56, EnemyGroup.Ranger),
                ],
                Patrols = [new PatrolPost(centre + new Vector3(0f, 0f, -9f)) { Seed = 10 }, Patrol(centre + new Vector3(-12f, 0f, -12f), centre + new Vector3(12f, 0f, -12f), 26)],
            },
            // Their second squad holds the south-east lawn.
            new(MissionTypes.EleminateEnemy, lawn)
            {
                Kills = 6,
                Soldiers =
                [
                    Soldier(lawn + new Vector3(4f, 0f, -3f), 300f, 42), Soldier(lawn + new Vector3(-3f, 0f, -5f), 20f, 43, EnemyGroup.Ranger), Soldier(lawn + new Vector3(2f, 0f, 4f), 270f, 44),
                    Soldier(lawn + new Vector3(7f, 0f, 5f), 250f, 46, EnemyGroup.Ranger),
                ],
                Patrols = [Patrol(lawn + new Vector3(-6f, 0f, 2f), lawn + new Vector3(-6f, 0f, -8f), 45), Patrol(lawn + new Vector3(8f, 0f, -6f), lawn + new Vector3(-2f, 0f, -6f), 47)],
            },
            new(MissionTypes.CommandoFight, centre + new Vector3(6f, 0f, 8f)) { Kills = 5, Commandos = 5, DropZone = centre + new Vector3(10f, 0f, 10f) },
            new(MissionTypes.GetTank, tank + new Vector3(0f, 0f, -6f)),
            new(MissionTypes.TanksBattle, battle)
            {
                Kills = 2,
                // One up each avenue either side of the downtown block.
                Tanks = [(battle + new Vector3(-28f, 0f, -35f), 0f), (battle + new Vector3(28f, 0f, -35f), 0f)],
            },
            // Then the column behind them, from further down the avenues and along the cross street.
            new(MissionTypes.TanksBattle, battle)
            {
                Kills = 3,
                Tanks = [(battle + new Vector3(-28f, 0f, -70f), 0f), (battle + new Vector3(28f, 0f, -75f), 0f), (battle + new Vector3(0f, 0f, -65f), 0f)],
            },
        ]) with
        {
            TankAt = tank,
            TankYaw = 0f,
            Gifts = [centre + new Vector3(-12f, 0f, -2f), centre + new Vector3(14f, 0f, -16f)],
            Pickups = [new(PickupKind.Gun, GunKind.Rifle, centre + new Vector3(-13f, 0f, 8f)), Ammo(GunKind.Rifle, centre + new Vector3(2f, 0f, 12f)), Ammo(GunKind.Rifle, lawn + new Vector3(-8f, 0f, 6f))],
        };
    }

    // Downtown: the rifle, the checkpoint, a getaway car by it, a drive south and east to their second
    // checkpoint, commandos dropped on the avenue by the park, then clear to the harbour.
    private static MissionPlan CrownHeights(CityLayout city)
    {
        CitySpot store = city.Spot("WeaponStore_2"), way = city.Spot("Gift_7"), end = city.Spot("Gift_4");
        Vector3 block = way.Position;
        Vector3 getaway = new(-101f, block.Y, -22.2f);
        // South first, round the long way, to shake off whoever follows from the checkpoint.
        Vector3 junction = new(CityLayout.RoadLine(3), block.Y, CityLayout.RoadLine(2));
        Vector3 second = new(CityLayout.RoadLine(5), block.Y, CityLayout.RoadLine(3));
        Vector3 roadblock = new(CityLayout.RoadLine(5), block.Y, CityLayout.RoadLine(4) + CityLayout.BlockPitch * 0.5f);
        return AtCounter(3, store,
        [
            new(MissionTypes.PickYourWeapon, store.Position) { StoreYaw = store.Yaw },
            new(MissionTypes.EleminateEnemy, block)
            {
                Kills = 7,
                // In front of the two buildings and down the alley between them, where rounds can reach.
                Soldiers =
                [
                    Soldier(block + new Vector3(3.5f, 0f, -2f), 0f, 11), Soldier(block + new Vector3(-3.5f, 0f, -1.8f), 10f, 12),
                    Soldier(block + new Vector3(0f, 0f, -10f), 350f, 13, EnemyGroup.Chief), Soldier(block + new Vector3(9f, 0f, -1.2f), 340f, 27),
                    Soldier(block + new Vector3(-9f, 0f, -1.5f), 20f, 52, EnemyGroup.Ranger),
                ],
                Patrols = [Patrol(block + new Vector3(6f, 0f, -1.5f), block + new Vector3(14f, 0f, -1.5f), 14), Patrol(block + new Vector3(-6f, 0f, -1.5f), block + new Vector3(-14f, 0f, -1.5f), 57)],
            },
            new(MissionTypes.GetVehicle, getaway),
            new(MissionTypes.ReachAtPoint, junction),
            // Their second checkpoint holds a junction two blocks further east.
            new(MissionTypes.EleminateEnemy, second)
            {
                Kills = 6,
                Soldiers =
                [
                    Soldier(second + new Vector3(6f, 0f, -3f), 270f, 38), Soldier(second + new Vector3(8f, 0f, 3f), 250f, 39, EnemyGroup.Ranger),
                    Soldier(second + new Vector3(2f, 0f, -8f), 300f, 40), Soldier(second + new Vector3(-2f, 0f, 8f), 240f, 53, EnemyGroup.Ranger),
                ],
                Patrols = [Patrol(second + new Vector3(4f, 0f, 6f), second + new Vector3(4f, 0f, -6f), 41), Patrol(second + new Vector3(-4f, 0f, -5f), second + new Vector3(-4f, 0f, 5f), 54)],
            },
            new(MissionTypes.CommandoFight, roadblock) { Kills = 5, Commandos = 5, DropZone = roadblock + new Vector3(0f, 0f, 14f), DropViewOffset = new Vector3(-3f, 12f, -28f) },
            // Clear to the harbour front, well west of where they last saw the car.
            new(MissionTypes.ReachAtPoint, At(end, -70f)),
        ]) with
        {
            Doors = [new DoorPlan("CompoundGate", block + new Vector3(0f, 0f, 4f), 0f, 4f)],
            Cars = [new CarPlan(getaway, 90f)],
            Gifts = [new Vector3(-84f, block.Y, -10f), roadblock + new Vector3(4f, 0f, 14f)],
            Pickups = [Ammo(GunKind.Rifle, second + new Vector3(-6f, 0f, 4f)), Ammo(GunKind.Rifle, roadblock + new Vector3(-3f, 0f, -6f))],
        };
    }

    // The east lot taken from its guards, two armour battles along the southern outskirts, back to
    // the lot for the helicopter and out to the quay.
    private static MissionPlan SteelRain(CityLayout city)
    {
        CitySpot tank = city.Spot("TankSpawn"), start = city.Spot("Door_4"), pad = city.Spot("MissionSite_3"), landing = city.Spot("MissionSite_9");
        // Open dirt beyond the ring road south of the lot, their armour coming along it from the west.
        var battle = new Vector3(120f, tank.Position.Y, Outskirts);
        var secondWave = battle + new Vector3(12f, 0f, 0f);
        // Out on the pavement before the door, not behind it.
        return Plan(4, start, 0f, 3f,
        [
            new(MissionTypes.ReachAtPoint, At(tank, -10f)),
            new(MissionTypes.EleminateEnemy, At(tank, -4f, 10f))
            {
                Kills = 3,
                Soldiers = [Soldier(At(tank, 4f, 12f), 200f, 28), Soldier(At(tank, -6f, 16f), 160f, 29)],
                Patrols = [Patrol(At(tank, 8f, 4f), At(tank, 8f, 16f), 30)],
            },
            new(MissionTypes.GetTank, At(tank, 0f, 6f)),
            new(MissionTypes.TanksBattle, battle) { Kills = 2, Tanks = [(battle + new Vector3(-50f, 0f, 3f), 90f), (battle + new Vector3(-62f, 0f, -5f), 90f)] },
            // Then their second column, round the corner from the east.
            new(MissionTypes.TanksBattle, secondWave) { Kills = 3, Tanks = [(secondWave + new Vector3(70f, 0f, -2f), 270f), (secondWave + new Vector3(82f, 0f, 5f), 270f), (secondWave + new Vector3(92f, 0f, -4f), 270f)] },
            new(MissionTypes.GetHeli, At(pad, 0f, -8f)),
            new(MissionTypes.ReachAtPoint, At(landing, 10f)),
        ]) with
        {
            TankAt = tank.Position,
            TankYaw = tank.Yaw,
            HeliAt = pad.Position,
            HeliYaw = 90f,
            Gifts = [At(tank, -16f, 0f), battle + new Vector3(-20f, 0f, 6f)],
            Pickups = [Ammo(GunKind.Pistol, At(tank, -12f, 6f))],
        };
    }

    // The west: a gun from the shop, the helipad, the flight across town to the east quay, and the
    // crew there and further down the quay.
    private static MissionPlan SkylineRun(CityLayout city)
    {
        CitySpot store = city.Spot("WeaponStore_3"), pad = city.Spot("HelicopterSpawn"), lot = city.Spot("MissionSite_6"), quay = city.Spot("MissionSite_9");
        Vector3 target = quay.Position;
        Vector3 further = target + new Vector3(-70f, 0f, 0f);
        return AtCounter(5, store,
        [
            new(MissionTypes.PickYourWeapon, store.Position) { StoreYaw = store.Yaw },
            new(MissionTypes.ReachAtPoint, lot.Position),
            new(MissionTypes.GetHeli, At(pad, 0f, -8f)),
            new(MissionTypes.ReachAtPoint, target + new Vector3(0f, 0f, -6f)),
            new(MissionTypes.EleminateEnemy, target)
            {
                Kills = 3,
                Soldiers = [Soldier(target + new Vector3(6f, 0f, 2f), 270f, 15), Soldier(target + new Vector3(-6f, 0f, 2f), 90f, 16)],
                Patrols = [new PatrolPost(target + new Vector3(0f, 0f, 4f)) { Seed = 17 }],
            },
            // The rest of the crew, further along the quay, and the reinforcements their helicopter brings.
            new(MissionTypes.EleminateEnemy, further)
            {
                Kills = 4,
                Soldiers = [Soldier(further + new Vector3(-8f, 0f, 2f), 90f, 31), Soldier(further + new Vector3(-12f, 0f, -2f), 110f, 32, EnemyGroup.Ranger), Soldier(further + new Vector3(-18f, 0f, 1f), 90f, 37)],
                Patrols = [Patrol(further + new Vector3(-4f, 0f, 4f), further + new Vector3(-16f, 0f, 4f), 33)],
            },
            new(MissionTypes.CommandoFight, further + new Vector3(-30f, 0f, 0f)) { Kills = 3, Commandos = 3, DropZone = further + new Vector3(-44f, 0f, 0f), DropViewOffset = new Vector3(-14f, 12f, 24f) },
        ]) with
        {
            HeliAt = pad.Position,
            HeliYaw = pad.Yaw,
            Gifts = [At(lot, 6f, -6f), target + new Vector3(-20f, 0f, -4f)],
            Falls = [new FallPlan("QuayEdge", new Vector3(target.X - 20f, -0.8f, 213f), new Vector3(120f, 1.2f, 1.5f))],
            Pickups = [Ammo(GunKind.Pistol, target + new Vector3(3f, 0f, -5f)), Ammo(GunKind.Rifle, target + new Vector3(-22f, 0f, -5f))],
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
