/*
 * Builds the drivable cars, bike, tank and helicopter, plus the missile, by adding parts and
 * components to an empty root object. RegisterAll stores one builder per name, and spawning code
 * later loads these by name. Each Build method runs in a fixed order: the model first, then
 * physics and handling, then the bundle of seat, handle zone, cameras and voices, because the
 * later steps look up named points that the model created. Seat, HandleZone, Driver and Voices are
 * the steps the builders share. BuildCar and DressDriver also serve TrafficTemplates, which
 * overrides some of the values set here.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Vehicles;

/// <summary>
/// The vehicles the player can take, each fully assembled: model, body and wheels, door-handle
/// zone tagged "HandleTrigger", traffic driver and component bundle. Registered in
/// <see cref="Resources"/> under <see cref="VehicleNames"/>.
/// </summary>
public static class VehicleTemplates
{
    /// <summary>Health of each kind: a car takes about sixteen pistol rounds or two missiles.</summary>
    public const float CarHealth = 400f, BikeHealth = 200f, TankHealth = 1500f, HelicopterHealth = 700f;

    /// <summary>Registers the vehicles in the current engine, once.</summary>
    public static void RegisterAll()
    {
        // The first name registered stands for the whole set, so a repeated call returns here
        // without registering anything twice. PlaceSteps relies on this, as it calls the method on
        // each run.
        if (Resources.Exists(VehicleNames.ParkedSedan)) return;
        ModelTemplates.RegisterAll();
        // The paint is drawn inside the builder, not while registering, so it is picked anew each
        // time the builder runs. Moving RandomPaint out of the lambda would give one colour to
        // whatever the template builds.
        Resources.Register(new Template(VehicleNames.ParkedSedan, root => BuildCar(root, VehicleModels.Sedan, RandomPaint(), withDriver: false)));
        Resources.Register(new Template(VehicleNames.ParkedSportsCar, root => BuildCar(root, VehicleModels.SportsCar, RandomPaint(), withDriver: false)));
        Resources.Register(new Template(VehicleNames.ParkedPickup, root => BuildCar(root, VehicleModels.Pickup, RandomPaint(), withDriver: false)));
        Resources.Register(new Template(VehicleNames.DrivenSedan, root => BuildCar(root, VehicleModels.Sedan, RandomPaint(), withDriver: true)));
        Resources.Register(new Template(VehicleNames.DrivenSportsCar, root => BuildCar(root, VehicleModels.SportsCar, RandomPaint(), withDriver: true)));
        Resources.Register(new Template(VehicleNames.DrivenPickup, root => BuildCar(root, VehicleModels.Pickup, RandomPaint(), withDriver: true)));
        // Police paint is fixed, so this builder draws only the officer's look from GameRandom,
        // while the driven civilian cars draw a paint and then a look.
        Resources.Register(new Template(VehicleNames.PoliceVehicle, root => BuildCar(root, VehicleModels.Sedan, Color.Black, withDriver: true, police: true)));
        Resources.Register(new Template(VehicleNames.ParkedBike, root => BuildBike(root, RandomPaint(), withRider: false)));
        Resources.Register(new Template(VehicleNames.RiddenBike, root => BuildBike(root, RandomPaint(), withRider: true)));
        Resources.Register(new Template(VehicleNames.PlayerTank, BuildTank));
        Resources.Register(new Template(VehicleNames.PlayerHelicopter, BuildHelicopter));
        // BuildTank and BuildHelicopter load this template by name, so it has to be registered
        // before either of them runs.
        Resources.Register(new Template(VehicleNames.Missile, BuildMissile));
    }

    /// <summary>
    /// Builds a four-wheeled car on the root from its measurements. TrafficTemplates.Build calls
    /// this first and then fetches the CarController and AIVehicle added here, without a null
    /// check, so both must stay on the root. It also caps the top speed at 150, which brings the
    /// sports car's 220 down in traffic.
    /// </summary>
    public static void BuildCar(GameObject root, CarSpec shape, Color paint, bool withDriver, bool police = false)
    {
        // Must come first: the wheels, door, handle point and seat point are all found by name
        // among what this creates.
        VehicleModels.BuildCar(root, shape, paint, police);
        Transform r = root.Transform;
        // The collision box runs from just under the wheel tops' midline, at 0.9 of the wheel
        // radius, up to the roof. With a radius of 0.35 and a roof at 1.45, the bottom is 0.315,
        // the height 1.135 and the centre 0.8825. The centre of mass goes much lower, at 0.45,
        // which makes the car harder to roll over. The track puts each wheel 0.14 inside the
        // body's side, so a width of 1.8 gives 1.52.
        float bodyBottom = shape.WheelRadius * 0.9f;
        var chassis = new VehicleChassis
        {
            Mass = 1250f,
            BodyCenter = new Vector3(0f, (bodyBottom + shape.RoofHeight) * 0.5f, 0f),
            BodySize = new Vector3(shape.Width, shape.RoofHeight - bodyBottom, shape.Length),
            CenterOfMass = new Vector3(0f, shape.WheelRadius + 0.1f, 0f),
            WheelRadius = shape.WheelRadius,
            Wheelbase = shape.Wheelbase,
            Track = 2f * (shape.Width * 0.5f - 0.14f),
        };
        // Assemble gets a lookup by name so it can tie its wheels to those of the model.
        CarController car = chassis.Assemble(root, name => r.Find(name));
        car.IsPolice = police;
        if (police) MapIcon.Attach(root, MapIconKind.Police);
        // Bodies are told apart by name. A sedan or van matches neither case and keeps the
        // handling that Assemble gave it.
        if (shape.Name == VehicleModels.SportsCar.Name)
        {
            car.MaxSpeed = 220f;
            // The curve's last point is at MaxRpm and the upshift comes below it; change the three
            // together.
            car.TorqueCurve = [new(800f, 220f), new(3000f, 340f), new(5500f, 380f), new(7000f, 300f)];
            car.MaxRpm = 7000f;
            car.UpshiftRpm = 6300f;
        }
        else if (shape.Name == VehicleModels.Pickup.Name)
        {
            car.MaxSpeed = 150f;
            car.AutomaticGear = true;
        }

        AIVehicle traffic = root.AddComponent<AIVehicle>();
        // Only a starting state: TrafficTemplates replaces it for cars that are to drive
        // themselves.
        traffic.vehicleStatus = police ? VehicleStatus.PoliceCar : VehicleStatus.EmptyOff;
        CarComponents bundle = root.AddComponent<CarComponents>();
        VehicleHealth.Attach(root, CarHealth);
        bundle.handleTrigger = HandleZone(r, new Vector3(1.2f, 1.8f, 1.2f));
        bundle.door = r.Find(VehicleParts.DoorLeft);
        bundle.sitPoint = Seat(r, 0.62f);
        bundle.DestroyedAfterUSe = false;
        bundle.cameraViewSetting.distance = 6.5f;
        bundle.cameraViewSetting.height = 1.6f;
        bundle.cameraViewSetting.Angle = 8f;
        // The hood view stands 0.4 behind the nose, so a car 4.4 long has it at 1.8 ahead of the
        // centre. The cabin view is set by the door, 0.8 of its length behind the hinge and left
        // of the middle.
        bundle.cameraViewSetting.cameraViews.Add(ModelKit.Node(r, "HoodView", new Vector3(0f, shape.DoorTop + 0.25f, shape.Length * 0.5f - 0.4f), Axes.FromEuler(6f, 0f, 0f)).Transform);
        bundle.cameraViewSetting.cameraViews.Add(ModelKit.Node(r, "CabinView", new Vector3(-shape.Width * 0.2f, shape.RoofHeight - 0.2f, shape.DoorHinge - shape.DoorLength * 0.8f), Axes.FromEuler(5f, 0f, 0f)).Transform);
        Voices(bundle.dialogue, bundle.deathSoundClips);
        // Comes after sitPoint is set, since Driver takes its pose from it. A look is drawn from
        // the random sequence only when there is a driver.
        if (withDriver) bundle.driver = Driver(r, police ? CharacterModels.Police(GameRandom.Range(0, 100000)) : CharacterModels.Civilian(GameRandom.Range(0, 100000)), bundle.sitPoint);
    }

    /// <summary>
    /// Builds a motorbike whose visible parts hang under a separate Model node, while the body and
    /// components stay on the root. BikeController is handed that node, so the visible bike can
    /// move apart from the physics body.
    /// </summary>
    public static void BuildBike(GameObject root, Color paint, bool withRider)
    {
        Transform r = root.Transform;
        GameObject model = ModelKit.Node(r, "Model", Vector3.Zero);
        VehicleModels.BuildBike(model, paint);
        // Copies the stock bike chassis with another wheelbase, leaving the shared one unchanged.
        var chassis = VehicleChassis.Bike with { Wheelbase = 1.48f };
        // Only the rear wheel is handed over; the lookup answers null for any other wheel name.
        CarController car = chassis.Assemble(root, name => name == VehicleParts.WheelRear ? model.Transform.Find(name) : null);
        car.MaxSpeed = 150f;
        car.GearRatios = [2.9f, 2.0f, 1.5f, 1.2f, 1.0f];
        car.BrakeForce = 2600f;
        car.MaxSteerAngle = 30f;
        car.EngineClip = SoundLibrary.Get(SoundLibrary.BikeEngine);
        car.TorqueCurve = [new(800f, 40f), new(3000f, 60f), new(6000f, 70f), new(8000f, 55f)];
        car.MaxRpm = 8000f;
        car.UpshiftRpm = 7000f;
        car.AntiRoll = 0f;
        BikeController bike = root.AddComponent<BikeController>();
        bike.Model = model.Transform;

        AIVehicle traffic = root.AddComponent<AIVehicle>();
        traffic.vehicleStatus = VehicleStatus.EmptyOff;
        BikeComponents bundle = root.AddComponent<BikeComponents>();
        VehicleHealth.Attach(root, BikeHealth);
        // The handle point lies under Model, but the zone goes under the root. Its local position
        // still fits because Model sits at the root's origin. If the point is missing, null is
        // passed and HandleZone falls back on its own search.
        bundle.handleTrigger = HandleZone(r, new Vector3(1.1f, 1.8f, 1.4f), model.Transform.Find(VehicleParts.HandlePoint)?.LocalPosition);
        // Seat and rider view are children of Model, so they follow its movement, unlike the
        // handle zone.
        bundle.sitPoint = Seat(model.Transform, 0.42f);
        bundle.cameraViewSetting.distance = 4.5f;
        bundle.cameraViewSetting.height = 1.4f;
        bundle.cameraViewSetting.Angle = 12f;
        bundle.cameraViewSetting.cameraViews.Add(ModelKit.Node(model.Transform, "RiderView", new Vector3(0f, 1.55f, 0.05f), Axes.FromEuler(8f, 0f, 0f)).Transform);
        Voices(bundle.dialogue, bundle.deathSoundClips);
        if (withRider) bundle.driver = Driver(r, CharacterModels.Gangster(GameRandom.Range(0, 100000)), bundle.sitPoint);
    }

    /// <summary>How far under the tank's hatch seat point the player sits.</summary>
    public const float TankSeatDrop = 1.9f;

    /// <summary>
    /// Builds the tank on tracks. The model must supply a turret with a cannon beneath it: both are
    /// used without a null check.
    /// </summary>
    public static void BuildTank(GameObject root)
    {
        VehicleModels.BuildTank(root);
        Transform r = root.Transform;
        CarController car = VehicleChassis.Tank.Assemble(root, tracked: true);
        car.TorqueCurve = [new(600f, 2600f), new(1800f, 3400f), new(2600f, 3000f)];
        car.IdleRpm = 600f;
        car.MaxRpm = 2600f;
        car.UpshiftRpm = 2300f;
        // The shift points leave a gap so the gears don't hunt. Changing up at 2300 from 4.2 to
        // 2.6 drops the engine to about 1424, and from 2.6 to 1.7 to about 1504, both above the
        // downshift at 1200.
        car.DownshiftRpm = 1200f;
        car.GearRatios = [4.2f, 2.6f, 1.7f];
        car.FinalDrive = 4.5f;
        car.MaxSpeed = 55f;
        car.MaxReverseSpeed = 20f;
        car.BrakeForce = 70000f;
        car.AntiRoll = 120000f;
        car.SuspensionTravel = 0.12f;

        Transform turret = r.Find(VehicleParts.Turret)!;
        Transform cannon = turret.Find(VehicleParts.Cannon)!;
        TurretController aim = root.AddComponent<TurretController>();
        aim.Turret = turret;
        aim.Cannon = cannon;

        GameObject hatch = ModelKit.Node(turret, "Hatch", new Vector3(0.45f, 0.79f, -0.4f));
        // The lid is drawn 0.3 to the side of its node, so turning the node, which serves as the
        // door, swings the lid open instead of spinning it in place.
        ModelKit.Part(hatch.Transform, "HatchLid", ModelKit.Cached("Tank hatch", b => b.AddCylinder(new Vector3(0.3f, 0.02f, 0f), 0.3f, 0.05f, new Color(0.27f, 0.3f, 0.18f), 12)));

        AIVehicle traffic = root.AddComponent<AIVehicle>();
        traffic.vehicleStatus = VehicleStatus.EmptyOff;
        CarComponents bundle = root.AddComponent<CarComponents>();
        VehicleHealth.Attach(root, TankHealth);
        bundle.handleTrigger = HandleZone(r, new Vector3(1.6f, 2f, 2f));
        bundle.door = hatch.Transform;
        // Down in the hull, so the seated player's head stays under the closed hatch.
        bundle.sitPoint = Seat(r, TankSeatDrop);
        bundle.turretTank = turret;
        bundle.isWeaponaryVehicle = true;
        bundle.myVehicle = CarComponents.vehicleType.Tank;
        // Found under the cannon, so it turns and lifts with the aim.
        bundle.MissileFirePoint = cannon.Find(VehicleParts.FirePoint);
        bundle.Missile = Resources.Load(VehicleNames.Missile);
        bundle.ignoreTags.Add(DriveVehicle.HandleTriggerTag);
        bundle.cameraViewSetting.distance = 9f;
        bundle.cameraViewSetting.height = 2.6f;
        bundle.cameraViewSetting.Angle = 10f;
        bundle.cameraViewSetting.cameraViews.Add(ModelKit.Node(turret, "GunnerView", new Vector3(0f, 1.2f, 0.6f), Axes.FromEuler(3f, 0f, 0f)).Transform);
    }

    /// <summary>
    /// Builds the helicopter by hand, with one box and one body, as it has no wheels for a chassis
    /// to assemble.
    /// </summary>
    public static void BuildHelicopter(GameObject root)
    {
        Transform r = root.Transform;
        GameObject model = ModelKit.Node(r, "Model", Vector3.Zero);
        VehicleModels.BuildHelicopter(model, new Color(0.15f, 0.2f, 0.35f));
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1.25f, -0.2f);
        box.Size = new Vector3(2.1f, 2.3f, 4.6f);
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        rb.Drag = 1f;
        rb.AngularDrag = 2f;
        // Physics may turn the body only about its upright axis, so a knock cannot tip it over.
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        rb.CenterOfMass = new Vector3(0f, 1f, 0f);

        HelicopterController heli = root.AddComponent<HelicopterController>();
        heli.HelicopterModel = rb;
        // Nobody sits in it yet: the keys of a player on foot are not its controls.
        heli.activeControl = false;
        Transform main = model.Transform.Find(VehicleParts.MainRotor)!;
        Transform tail = model.Transform.Find(VehicleParts.TailRotor)!;
        heli.MainRotorController = main.GameObject.AddComponent<HeliRotorController>();
        heli.MainRotorController.RotateAxis = RotorAxis.Y;
        heli.SubRotorController = tail.GameObject.AddComponent<HeliRotorController>();
        heli.SubRotorController.RotateAxis = RotorAxis.X;

        GameObject door = ModelKit.Node(model.Transform, "HeliDoor", new Vector3(-0.98f, 1.0f, 1.2f));
        // The panel reaches from the node 0.9 backwards, which puts the hinge at its front edge.
        ModelKit.Part(door.Transform, "DoorPanel", ModelKit.Cached("Helicopter door", b => b.AddBox(new Vector3(-0.02f, 0.55f, -0.45f), new Vector3(0.04f, 1.0f, 0.9f), new Color(0.12f, 0.16f, 0.28f))));
        // At 2.6 ahead it is clear of the collision box, whose front is at -0.2 + 2.3 = 2.1.
        GameObject firePoint = ModelKit.Node(model.Transform, "MissileFirePoint", new Vector3(0f, 0.75f, 2.6f), Axes.FromEuler(4f, 0f, 0f));

        CarComponents bundle = root.AddComponent<CarComponents>();
        VehicleHealth.Attach(root, HelicopterHealth);
        bundle.handleTrigger = HandleZone(r, new Vector3(1.4f, 2f, 1.6f), model.Transform.Find(VehicleParts.HandlePoint)?.LocalPosition);
        bundle.door = door.Transform;
        bundle.sitPoint = Seat(model.Transform, 0.45f);
        bundle.isWeaponaryVehicle = true;
        bundle.myVehicle = CarComponents.vehicleType.Heli;
        bundle.MissileFirePoint = firePoint.Transform;
        bundle.Missile = Resources.Load(VehicleNames.Missile);
        bundle.ignoreTags.Add(DriveVehicle.HandleTriggerTag);
        bundle.cameraViewSetting.distance = 13f;
        bundle.cameraViewSetting.height = 3.5f;
        bundle.cameraViewSetting.Angle = 12f;
        bundle.cameraViewSetting.cameraViews.Add(ModelKit.Node(model.Transform, "CockpitView", new Vector3(-0.3f, 1.95f, 1.5f), Axes.FromEuler(8f, 0f, 0f)).Transform);
    }

    /// <summary>
    /// Builds what the tank and helicopter fire; it gets its shape from MissileBody and its flight
    /// from Projectile.
    /// </summary>
    public static void BuildMissile(GameObject root)
    {
        MissileBody(root);
        // Swept by the kit's projectile each step, so it needs no body or collider of its own.
        root.AddComponent<Projectile>();
    }

    /// <summary>The missile's body and flame, for any projectile that flies as the vehicles' missile.</summary>
    public static void MissileBody(GameObject root)
    {
        // The nose points along +Z: the casing runs from -0.45 to 0.35, the tip on to 0.5, and the
        // flame trails behind to -0.75.
        ModelKit.Part(root.Transform, "Body", ModelKit.Cached("Missile", b => b.AddCylinderBetween(new Vector3(0f, 0f, -0.45f), new Vector3(0f, 0f, 0.35f), 0.09f, new Color(0.3f, 0.32f, 0.28f), 8)
            .AddCylinderBetween(new Vector3(0f, 0f, 0.35f), new Vector3(0f, 0f, 0.5f), 0.05f, new Color(0.7f, 0.1f, 0.08f), 8)));
        ModelKit.Part(root.Transform, "Flame", ModelKit.Cached("Missile flame", b => b.AddCylinderBetween(new Vector3(0f, 0f, -0.75f), new Vector3(0f, 0f, -0.45f), 0.06f, Color.White, 6)), ModelKit.Headlight);
    }

    // Where a character's feet go for it to sit on the model's seat point.
    private static Transform Seat(Transform parent, float drop)
    {
        // The seat point is lowered by the drop to get the feet. Without a seat point the height
        // is 0.5, so a car's drop of 0.62 puts the feet at -0.12, below the parent's origin.
        Vector3 seat = parent.Find(VehicleParts.SeatPoint)?.LocalPosition ?? new Vector3(0f, 0.5f, 0f);
        return ModelKit.Node(parent, "CharacterSeat", seat - new Vector3(0f, drop, 0f)).Transform;
    }

    /// <summary>
    /// Makes the trigger box where a character stands to get in. The place is the one given, else
    /// the root's handle point, else 1.5 to the left. The quarter turn makes size.X run along the
    /// vehicle and size.Z out from its side.
    /// </summary>
    private static Transform HandleZone(Transform root, Vector3 size, Vector3? at = null)
    {
        Vector3 place = at ?? root.Find(VehicleParts.HandlePoint)?.LocalPosition ?? new Vector3(-1.5f, 0f, 0f);
        // Stands facing the vehicle's side, so the character turns to the door.
        GameObject zone = ModelKit.Node(root, "HandleTrigger", place, Axes.FromEuler(0f, 90f, 0f));
        zone.Tag = DriveVehicle.HandleTriggerTag;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Half the height up, so the box stands on its place: a height of 1.8 covers 0 to 1.8.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        return zone.Transform;
    }

    /// <summary>
    /// Creates a person under the vehicle and copies the seat's world pose once. The person is not
    /// a child of the seat, and with no seat keeps the pose it was created with.
    /// </summary>
    private static Transform Driver(Transform vehicle, CharacterLook look, Transform? seat)
    {
        var person = new GameObject("Driver", vehicle);
        DressDriver(person, look);
        if (seat is not null) person.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        return person.Transform;
    }

    /// <summary>Makes <paramref name="person"/> a vehicle's driver: the figure, its animation and its voice.</summary>
    public static void DressDriver(GameObject person, CharacterLook look)
    {
        HumanoidModel.Build(person, look);
        Animator animator = person.AddComponent<Animator>();
        animator.Controller = HumanoidController.Create();
        person.AddComponent<AudioSource>().SpatialBlend = 1f;
        // Put out of the car, they run for the pavement (walking the city's paths only then).
        NavAgent legs = person.AddComponent<NavAgent>();
        legs.Radius = PopulationTemplates.Radius;
        legs.StoppingDistance = 0.5f;
        legs.UpdateRotation = false;
        // Stays off while seated, so that the agent does not move the driver about inside the
        // vehicle.
        legs.Enabled = false;
        person.AddComponent<DriverFlight>();
    }

    /// <summary>
    /// Adds to the bundle's own lists, with pain and death clips sharing one. A second call on the
    /// same bundle would enter each clip twice.
    /// </summary>
    private static void Voices(List<AudioClip> dialogue, List<AudioClip> cries)
    {
        dialogue.AddRange(SoundLibrary.Variants(SoundLibrary.Plead));
        cries.AddRange(SoundLibrary.Variants(SoundLibrary.Pain));
        cries.AddRange(SoundLibrary.Variants(SoundLibrary.Death));
    }

    /// <summary>
    /// Relies on Range leaving out its upper bound, as Length itself would be past the last paint.
    /// </summary>
    private static Color RandomPaint() => VehicleModels.Paints[GameRandom.Range(0, VehicleModels.Paints.Length)];
}
