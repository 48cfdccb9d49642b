using System.Numerics;

namespace ConcreteCrown.Game.Content.Missions;

/// <summary>
/// Turns a <see cref="MissionPlan"/> into a mission's content in the gameplay scene: a check point
/// per task (a trigger with a tall beam and a minimap mark, shown one at a time), each task's
/// content made on arrival, the weapon store with its keeper, doors, gifts and fall zones, and the
/// placements of the player, the tank and the helicopter.
/// </summary>
public static class MissionSiteBuilder
{
    public const float BeamHeight = 60f;
    public static readonly Vector3 CheckPointSize = new(5f, 6f, 5f);

    // A vehicle's check point is bigger: a car, the tank or the helicopter comes in whole.
    public static readonly Vector3 RideCheckPointSize = new(9f, 30f, 9f);

    /// <summary>The city draws roofs as a slab this thick over the building's top; the deck is walked on it.</summary>
    public const float RoofDeckThickness = 0.3f;

    // A rise under the character's step height; a tread its feet fit on.
    private const float StepRise = 0.3f, StepTread = 0.45f, StairWidth = 1.6f, LandingDepth = 2f;
    private const float ParapetHeight = 1.1f, ParapetThickness = 0.15f;

    // The fall band sits just below the roof's edge, so walking the roof or passing below never touches it.
    private const float FallBandTop = 0.7f, FallBandDepth = 2.8f, FallBandReach = 2.4f, FallBandCorner = 2.5f;

    // How far along the way to their check point enemy tanks drive before they turn back.
    private const float TankAdvance = 0.75f;

    private const float CounterDepth = 0.5f, KeeperDepth = 1.4f, ShowHeight = 0.98f, ShowDepth = 0.2f;

    /// <summary>Where the camera watches a commando drop from, off the drop zone, and the height above the zone it looks at.</summary>
    public static readonly Vector3 DropViewOffset = new(-20f, 12f, -20f);
    public const float DropViewAim = 8f;

    /// <summary>Height over the drop zone the transport hovers at while its commandos go down the ropes.</summary>
    public const float DropHover = 14f;

    /// <summary>Rounds in a box of ammunition lying in the field: two magazines' worth.</summary>
    public const int FieldMagazines = 2;

    private static readonly Color BeamColour = new(1f, 0.75f, 0.2f);

    /// <summary>
    /// Builds the mission's content (left inactive) under <paramref name="parent"/> and returns the
    /// controller's record of it. The mission's own cars go under <paramref name="vehicles"/>, beside
    /// the city's, inactive until the mission is set up.
    /// </summary>
    public static RZ_GameController.Mission Build(MissionPlan plan, Transform parent, Transform? vehicles = null)
    {
        var root = new GameObject("Mission_" + plan.Key, parent);
        var mission = new RZ_GameController.Mission
        {
            name = plan.Name,
            brief = plan.Brief,
            missionObject = root,
            playerPosition = Placement(root, "PlayerStart", plan.PlayerStart, plan.PlayerYaw),
            tankPosition = plan.TankAt is { } tank ? Placement(root, "TankStart", tank, plan.TankYaw) : null,
            heliposition = plan.HeliAt is { } heli ? Placement(root, "HeliStart", heli, plan.HeliYaw) : null,
        };
        for (int i = 0; i < plan.Tasks.Count; i++) CheckPoint(root.Transform, plan.Tasks[i], i);
        for (int i = 0; i < plan.Gifts.Count; i++) Gift(root.Transform, $"Gift_{i}", plan.Gifts[i]);
        foreach (DoorPlan door in plan.Doors) Door(root.Transform, door);
        foreach (FallPlan fall in plan.Falls) Fall(root.Transform, fall);
        foreach (RooftopPlan roof in plan.Rooftops) Rooftop(root.Transform, roof);
        foreach (PickupPlan pickup in plan.Pickups) FieldPickup(root.Transform, pickup);
        if (vehicles is not null)
        {
            for (int i = 0; i < plan.Cars.Count; i++)
            {
                GameObject car = GameplayVehicles.SpawnParked(GameplayVehicles.CarFor(2 * i), plan.Cars[i].At, plan.Cars[i].Yaw, vehicles, $"{plan.Key}_Car_{i}");
                car.SetActive(false);
                mission.vehicles.Add(car);
            }
        }
        root.SetActive(false);
        return mission;
    }

    private static Transform Placement(GameObject root, string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, yaw, 0f));
        return go.Transform;
    }

    private static void CheckPoint(Transform root, TaskPlan task, int index)
    {
        var content = new GameObject($"Task_{index}_{task.Kind}", root);
        content.Transform.Position = task.At;
        MissionTaskContent spawner = content.AddComponent<MissionTaskContent>();
        spawner.spawn = parent => Spawn(task, parent);
        content.SetActive(false);

        var point = new GameObject($"CheckPoint_{index}_{task.Kind}", root);
        point.Transform.Position = task.At;
        BoxCollider volume = point.AddComponent<BoxCollider>();
        bool ride = task.Kind is MissionTypes.GetTank or MissionTypes.GetHeli or MissionTypes.GetVehicle or MissionTypes.ReachAtPoint or MissionTypes.TanksBattle;
        volume.Size = ride ? RideCheckPointSize : CheckPointSize;
        volume.Center = new Vector3(0f, volume.Size.Y * 0.5f, 0f);
        volume.IsTrigger = true;
        MissionCheckPoint check = point.AddComponent<MissionCheckPoint>();
        check.priorityIndex = index;
        check.missionType = task.Kind;
        check.enemiesKills = task.Kills;
        check.missionObject = content;
        if (task.Commandos > 0) check.CamFollowObj = DropView(root, task.DropZone, task.DropViewOffset ?? DropViewOffset, index);
        Beam(point);
        if (task.StoreYaw is { } yaw) Store(root, task.At, yaw, index);
    }

    private static void Beam(GameObject point)
    {
        var glow = new Material("CheckPointBeam", BeamColour) { Emission = BeamColour, Unlit = true };
        Mesh ring = ModelKit.Cached("CheckPoint ring", b => b.AddFrustum(new Vector3(0f, 0.04f, 0f), 2.2f, 2.2f, 0.08f, BeamColour, 32));
        MeshRenderer.AttachChild(point.Transform, "Ring", ring, glow).CastShadow = false;
        Mesh beam = ModelKit.Cached("CheckPoint beam", b => b.AddFrustum(new Vector3(0f, BeamHeight * 0.5f, 0f), 0.45f, 0.25f, BeamHeight, BeamColour, 10));
        MeshRenderer.AttachChild(point.Transform, "Beam", beam, glow).CastShadow = false;
        MapIcon icon = MapIcon.Attach(point, MapIconKind.MissionPoint);
        icon.Color = BeamColour;
    }

    // Where the mission camera looks from while commandos come down: up and off to one side of the drop zone.
    private static GameObject DropView(Transform root, Vector3 zone, Vector3 offset, int index)
    {
        var view = new GameObject($"DropView_{index}", root);
        // Level with the canopies and far enough back to hold the hovering transport, its ropes and
        // the ground under them, the transport in the upper middle of the picture rather than at its edge.
        Vector3 from = zone + offset;
        Vector3 look = Vector3.Normalize(zone + new Vector3(0f, DropViewAim, 0f) - from);
        view.Transform.SetPositionAndRotation(from, Axes.LookRotation(look, Vector3.UnitY));
        return view;
    }

    private static void Spawn(TaskPlan task, Transform parent)
    {
        foreach (SoldierPost post in task.Soldiers) MissionEnemies.Spawn(post, parent);
        foreach (PatrolPost post in task.Patrols) MissionEnemies.Spawn(post, parent);
        foreach ((Vector3 at, float yaw) in task.Tanks)
        {
            // Each advances on the check point and turns on the player once in range, rather than
            // waiting out of range for a player who may never come close.
            WaypointPath advance = WaypointPath.Create("Tank advance", [at, Vector3.Lerp(at, task.At, TankAdvance)]);
            RZ.Tank.TankAIController tank = ArmourTemplates.SpawnTank(at, yaw, advance, start: RZ.Tank.State.PETROLING);
            tank.Transform.SetParent(parent, keepWorldPlacement: true);
        }
        if (task.Commandos > 0) Transport(task, parent);
    }

    // A transport crosses the drop zone and lets its commandos down the ropes over it.
    private static void Transport(TaskPlan task, Transform parent)
    {
        Vector3 zone = task.DropZone;
        WaypointPath route = WaypointPath.Create("Commando Drop",
            [zone + new Vector3(-110f, 35f, -40f), zone + new Vector3(0f, DropHover, 0f), zone + new Vector3(120f, 40f, 50f)]);
        HeliAIController transport = ArmourTemplates.SpawnHelicopter(ArmourNames.TransportHelicopter, route);
        for (int i = 0; i < task.Commandos; i++)
        {
            transport.specialEnemy.Enemies.Add(new HeliAIController.Enemy
            {
                name = $"Commando {i + 1}",
                priortyIndex = 1,
                enemyType = RZ.Type.Commando,
                spawnSide = (HeliAIController.SpawnSide)(i % Enum.GetValues<HeliAIController.SpawnSide>().Length),
            });
        }
        transport.Transform.SetParent(parent, keepWorldPlacement: true);
    }

    private static void Store(Transform root, Vector3 at, float yaw, int index)
    {
        Quaternion facing = Axes.FromEuler(0f, yaw, 0f);
        Vector3 inward = Vector3.Transform(Vector3.UnitZ, facing);
        var storeObject = new GameObject($"WeaponStore_{index}", root);
        storeObject.Transform.SetPositionAndRotation(at, facing);
        BoxCollider volume = storeObject.AddComponent<BoxCollider>();
        volume.Size = new Vector3(3.4f, 2.5f, 2.2f);
        volume.Center = new Vector3(0f, 1.25f, -0.4f);
        volume.IsTrigger = true;
        MissionWeaponStore store = storeObject.AddComponent<MissionWeaponStore>();
        // The city's counter is furniture only; the player stops at it rather than walking through to the keeper.
        var counter = new GameObject("CounterBlock", storeObject.Transform);
        counter.Transform.LocalPosition = new Vector3(0f, 0.6f, CounterDepth);
        counter.AddComponent<BoxCollider>().Size = new Vector3(3.1f, 1.2f, 0.9f);

        var keeperObject = new GameObject("StoreKeeper", storeObject.Transform);
        keeperObject.Transform.SetPositionAndRotation(at + inward * KeeperDepth, Axes.FromEuler(0f, yaw + 180f, 0f));
        HumanoidModel.Build(keeperObject, CharacterModels.StoreKeeper);
        keeperObject.AddComponent<Animator>().Controller = HumanoidController.CreateStoreKeeper();
        StoreKeeper keeper = keeperObject.AddComponent<StoreKeeper>();
        store.storeKeeper = keeper;
        Transform hand = keeperObject.Transform.FindDeep(HumanoidBones.RightHand) ?? keeperObject.Transform;

        var items = new List<StoreKeeper.StoreItem>();
        var stock = new List<MissionWeaponStore.WeaponStore>();
        foreach (WeaponPrices.Entry entry in WeaponPrices.All)
        {
            GameObject gun = HandCopy(hand, entry.Name + " gun", GunModels.MeshOf(entry.Kind));
            GameObject ammo = HandCopy(hand, entry.Name + " ammo", AmmoBox);
            items.Add(new StoreKeeper.StoreItem { name = entry.Name, weaponType = entry.Type, gun = gun, ammo = ammo });
            float along = -1.05f + (int)entry.Type * 0.7f;
            stock.Add(new MissionWeaponStore.WeaponStore
            {
                WeaponName = entry.Name,
                weaponType = entry.Type,
                gunTemplate = PickupTemplate(PickupKind.Gun, entry.Kind),
                ammoTemplate = PickupTemplate(PickupKind.Ammo, entry.Kind),
                gunShowPoint = Placement(storeObject, entry.Name + "GunShow", at + inward * ShowDepth + Side(facing, along) + new Vector3(0f, ShowHeight, 0f), yaw),
                ammoShowPoint = Placement(storeObject, entry.Name + "AmmoShow", at + inward * ShowDepth + Side(facing, along + 0.3f) + new Vector3(0f, ShowHeight, 0f), yaw),
            });
        }
        keeper.storeItem = [.. items];
        store.weaponStore = [.. stock];

        // While the player stands at the counter the camera looks over the shoulder at the keeper.
        Vector3 eye = at - inward * 2.6f + new Vector3(0f, 2.3f, 0f);
        Vector3 look = Vector3.Normalize(at + inward * KeeperDepth + new Vector3(0f, 1.2f, 0f) - eye);
        var view = new GameObject("StoreView", storeObject.Transform);
        view.Transform.SetPositionAndRotation(eye, Axes.LookRotation(look, Vector3.UnitY));
        store.cameraLookAt = view.Transform;
    }

    private static Vector3 Side(Quaternion facing, float along) => Vector3.Transform(Vector3.UnitX, facing) * along;

    private static Mesh AmmoBox => ModelKit.Cached("Store ammo box", b => b.AddBox(Vector3.Zero, new Vector3(0.3f, 0.2f, 0.2f), new Color(0.3f, 0.35f, 0.2f)));

    private static GameObject HandCopy(Transform hand, string name, Mesh mesh)
    {
        var copy = new GameObject(name, hand);
        copy.Transform.LocalPosition = new Vector3(0f, -0.08f, 0.05f);
        MeshRenderer.Attach(copy, mesh);
        copy.SetActive(false);
        return copy;
    }

    // The bought item on the counter: taken by walking up to it.
    private static Template PickupTemplate(PickupKind kind, GunKind gun) => new($"Store {kind} {gun}", root =>
    {
        var model = new GameObject("Model", root.Transform);
        MeshRenderer.Attach(model, kind == PickupKind.Gun ? GunModels.MeshOf(gun) : AmmoBox);
        Pickup pickup = root.AddComponent<Pickup>();
        pickup.Kind = kind;
        pickup.Gun = gun;
        pickup.Rounds = kind == PickupKind.Gun ? GunSettings.For(gun).MagazineSize * 2 : GunSettings.For(gun).MagazineSize * 3;
        pickup.Radius = 2.2f;
        pickup.Prompt = kind == PickupKind.Gun ? "Take " + gun : "Take ammo";
    });

    private static void FieldPickup(Transform root, PickupPlan plan)
    {
        GunSettings gun = GunSettings.For(plan.Gun);
        int rounds = plan.Kind == PickupKind.Gun ? gun.MagazineSize * FieldMagazines : gun.MagazineSize * FieldMagazines * 2;
        Pickup pickup = Pickup.Create(plan.Kind, plan.Gun, plan.At, rounds);
        pickup.Transform.SetParent(root, keepWorldPlacement: true);
    }

    private static void Gift(Transform root, string name, Vector3 at)
    {
        var giftObject = new GameObject(name, root);
        giftObject.Transform.Position = at;
        BoxCollider volume = giftObject.AddComponent<BoxCollider>();
        volume.Size = new Vector3(1.6f, 2f, 1.6f);
        volume.Center = new Vector3(0f, 1f, 0f);
        volume.IsTrigger = true;
        GiftCollecter gift = giftObject.AddComponent<GiftCollecter>();
        gift.giftType = GiftType.Cash;
        gift.gifts.cash = 150;
        var indicator = new GameObject("Indicator", giftObject.Transform);
        indicator.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var green = new Material("GiftGlow", UiTheme.Cash) { Emission = UiTheme.Cash * 0.6f };
        MeshRenderer.Attach(indicator, ModelKit.Cached("Gift bundle", b => b.AddBox(Vector3.Zero, new Vector3(0.5f, 0.25f, 0.3f), UiTheme.Cash)), green);
        gift.gifts.indicator = indicator;
        var burst = new GameObject("CashBurst", giftObject.Transform);
        ParticleEmitter.Attach(burst, EffectNames.CashSparkle, 1f);
        burst.SetActive(false);
        gift.gifts.cashParticle = burst;
    }

    private static void Door(Transform root, DoorPlan plan)
    {
        var doorObject = new GameObject(plan.Name, root);
        doorObject.Transform.SetPositionAndRotation(plan.At, Axes.FromEuler(0f, plan.Yaw, 0f));
        float half = plan.Width * 0.5f;
        var frame = new Color(0.42f, 0.44f, 0.46f);
        MeshRenderer.AttachChild(doorObject.Transform, "Frame", ModelKit.Cached($"Gate frame {plan.Width}", b => b
            .AddBox(new Vector3(-half - 0.15f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f), frame)
            .AddBox(new Vector3(half + 0.15f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f), frame)
            .AddBox(new Vector3(0f, 3.1f, 0f), new Vector3(plan.Width + 0.6f, 0.25f, 0.3f), frame)), ModelKit.Body);
        var hinge = new GameObject("Hinge", doorObject.Transform);
        hinge.Transform.LocalPosition = new Vector3(-half, 0f, 0f);
        var leaf = new GameObject("Leaf", hinge.Transform);
        MeshRenderer.Attach(leaf, ModelKit.Cached($"Gate leaf {plan.Width}", b => b
            .AddBox(new Vector3(half, 1.4f, 0f), new Vector3(plan.Width - 0.05f, 2.8f, 0.08f), new Color(0.55f, 0.3f, 0.18f))
            .AddBox(new Vector3(half, 1.4f, 0.05f), new Vector3(plan.Width * 0.8f, 0.12f, 0.02f), new Color(0.3f, 0.16f, 0.1f))));
        BoxCollider solid = leaf.AddComponent<BoxCollider>();
        solid.Size = new Vector3(plan.Width - 0.05f, 2.8f, 0.08f);
        solid.Center = new Vector3(half, 1.4f, 0f);
        BoxCollider doorway = doorObject.AddComponent<BoxCollider>();
        doorway.Size = new Vector3(plan.Width + 1f, 3f, 5f);
        doorway.Center = new Vector3(0f, 1.5f, 0f);
        doorway.IsTrigger = true;
        AutomaticDoorSystem door = doorObject.AddComponent<AutomaticDoorSystem>();
        door.doorLeaf = hinge.Transform;
    }

    private static void Fall(Transform root, FallPlan plan)
    {
        var fall = new GameObject(plan.Name, root);
        fall.Transform.Position = plan.Centre;
        BoxCollider zone = fall.AddComponent<BoxCollider>();
        zone.Size = plan.Size;
        zone.IsTrigger = true;
        fall.AddComponent<LowerGround>();
    }

    /// <summary>Where a rooftop's stair starts and where its landing is, at the height the player stands there.</summary>
    public static (Vector3 Foot, Vector3 Top) StairEnds(RooftopPlan plan)
    {
        AreaRect roof = plan.Building.Footprint;
        float ground = plan.Building.BaseCentre.Y, deck = plan.DeckHeight;
        Vector3 outward = plan.StairFace.Direction();
        var along = new Vector3(outward.Z, 0f, -outward.X);
        bool acrossX = outward.X != 0f;
        float faceLength = acrossX ? roof.Depth : roof.Width, halfOut = acrossX ? roof.Width * 0.5f : roof.Depth * 0.5f;
        int steps = (int)MathF.Ceiling((deck - ground) / StepRise);
        Vector3 foot = new Vector3(roof.Centre.X, ground, roof.Centre.Y) + outward * (halfOut + StairWidth * 0.5f) - along * (faceLength * 0.5f - 0.5f);
        Vector3 top = foot + along * (steps * StepTread + LandingDepth * 0.5f);
        return (foot + along * (StepTread * 0.5f), new Vector3(top.X, deck, top.Z));
    }

    private static void Rooftop(Transform root, RooftopPlan plan)
    {
        var holder = new GameObject(plan.Name, root);
        CityBuilding building = plan.Building;
        AreaRect roof = building.Footprint;
        float ground = building.BaseCentre.Y, deck = plan.DeckHeight;
        var parts = new List<(Vector3 Centre, Vector3 Size)>
        {
            // The city's building collider ends under its drawn roof slab; the deck makes up the difference.
            (new Vector3(roof.Centre.X, deck - RoofDeckThickness * 0.5f, roof.Centre.Y), new Vector3(roof.Width, RoofDeckThickness, roof.Depth)),
        };

        Vector3 outward = plan.StairFace.Direction();
        var along = new Vector3(outward.Z, 0f, -outward.X);
        bool acrossX = outward.X != 0f;
        float faceLength = acrossX ? roof.Depth : roof.Width, halfOut = acrossX ? roof.Width * 0.5f : roof.Depth * 0.5f;
        Vector3 faceMiddle = new Vector3(roof.Centre.X, ground, roof.Centre.Y) + outward * halfOut;
        int steps = (int)MathF.Ceiling((deck - ground) / StepRise);
        float rise = (deck - ground) / steps, run = steps * StepTread;
        if (run + LandingDepth > faceLength - 1f)
        {
            throw new InvalidOperationException($"{building.Name}'s {plan.StairFace} face is {faceLength:0.#} m long, too short for a {run + LandingDepth:0.#} m stair.");
        }
        Vector3 foot = faceMiddle - along * (faceLength * 0.5f - 0.5f);
        Vector3 Box(float from, float length, float outFrom, float outTo, float top) =>
            foot + along * (from + length * 0.5f) + outward * ((outFrom + outTo) * 0.5f) + new Vector3(0f, (top - ground) * 0.5f, 0f);
        Vector3 Size(float length, float outFrom, float outTo, float top) =>
            Abs(along) * length + Abs(outward) * (outTo - outFrom) + new Vector3(0f, top - ground, 0f);
        for (int i = 0; i < steps; i++)
        {
            float top = ground + rise * (i + 1);
            parts.Add((Box(i * StepTread, StepTread, 0f, StairWidth, top), Size(StepTread, 0f, StairWidth, top)));
            float guard = top + ParapetHeight;
            parts.Add((Box(i * StepTread, StepTread, StairWidth, StairWidth + ParapetThickness, guard), Size(StepTread, StairWidth, StairWidth + ParapetThickness, guard)));
        }
        parts.Add((Box(run, LandingDepth, 0f, StairWidth, deck), Size(LandingDepth, 0f, StairWidth, deck)));
        float landingGuard = deck + ParapetHeight;
        parts.Add((Box(run, LandingDepth + ParapetThickness, StairWidth, StairWidth + ParapetThickness, landingGuard), Size(LandingDepth + ParapetThickness, StairWidth, StairWidth + ParapetThickness, landingGuard)));
        parts.Add((Box(run + LandingDepth, ParapetThickness, 0f, StairWidth, landingGuard), Size(ParapetThickness, 0f, StairWidth, landingGuard)));

        // Walkers find the way up too: each step, the landing and the deck are walkable, each a
        // rise under the walkable area's step height above the last.
        for (int i = 0; i < steps; i++) Walkable(holder.Transform, Box(i * StepTread, StepTread, 0f, StairWidth, ground + rise * (i + 1)), Size(StepTread, 0f, StairWidth, ground), ground + rise * (i + 1));
        Walkable(holder.Transform, Box(run, LandingDepth, 0f, StairWidth, deck), Size(LandingDepth, 0f, StairWidth, ground), deck);
        Walkable(holder.Transform, new Vector3(roof.Centre.X, deck, roof.Centre.Y), new Vector3(roof.Width, 0f, roof.Depth), deck);

        var concrete = new Color(0.58f, 0.56f, 0.53f);
        MeshRenderer.AttachChild(holder.Transform, "Stair", ModelKit.Cached("Fire escape " + plan.Name, b =>
        {
            foreach ((Vector3 centre, Vector3 size) in parts.Skip(1)) b.AddBox(centre, size, concrete);
            return b;
        }), ModelKit.Body);
        foreach ((Vector3 centre, Vector3 size) in parts)
        {
            BoxCollider solid = holder.AddComponent<BoxCollider>();
            solid.Center = centre;
            solid.Size = size;
        }

        foreach (Compass side in (ReadOnlySpan<Compass>)[Compass.North, Compass.East, Compass.South, Compass.West])
        {
            // Past the stair on its own face: a fall from the roof onto the stair is no fall.
            float from = side == plan.StairFace ? StairWidth + ParapetThickness + 0.2f : 0.15f;
            RoofEdge(holder.Transform, roof, side, from, deck);
        }
    }

    private static void Walkable(Transform holder, Vector3 centre, Vector3 size, float height)
    {
        var mark = new GameObject("Walk", holder);
        mark.Transform.Position = new Vector3(centre.X, height, centre.Z);
        NavWalkable walkable = mark.AddComponent<NavWalkable>();
        walkable.Size = new Vector2(size.X, size.Z);
        walkable.Area = CityLayout.WalkableArea;
    }

    private static void RoofEdge(Transform holder, AreaRect roof, Compass side, float from, float deck)
    {
        Vector3 outward = side.Direction();
        bool acrossX = outward.X != 0f;
        float faceLength = (acrossX ? roof.Depth : roof.Width) + 2f * FallBandCorner;
        float halfOut = acrossX ? roof.Width * 0.5f : roof.Depth * 0.5f;
        Vector3 middle = new Vector3(roof.Centre.X, deck - FallBandTop - FallBandDepth * 0.5f, roof.Centre.Y) + outward * (halfOut + from + FallBandReach * 0.5f);
        var edge = new GameObject("RoofEdge_" + side, holder);
        edge.Transform.Position = middle;
        BoxCollider zone = edge.AddComponent<BoxCollider>();
        zone.Size = acrossX ? new Vector3(FallBandReach, FallBandDepth, faceLength) : new Vector3(faceLength, FallBandDepth, FallBandReach);
        zone.IsTrigger = true;
        edge.AddComponent<LowerGround>();
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
