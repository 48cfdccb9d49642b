/*
 * Builds throwaway scenes for trying the vehicles, one on a flat lot and one in the generated
 * city. Register only hands the scene manager names, indices and callbacks; the building happens
 * when a callback runs Build or BuildCity. Both register the vehicle templates first, set sun,
 * ambient light and fog, and fill a Contents with the vehicles and, through AddPlayer, the player,
 * cameras, controller and HUD. The per-stage scenes build the same lot and pass its Contents to a
 * VehicleTour.
 */
using System.Numerics;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Vehicles;

/// <summary>A flat lot with a few buildings, one vehicle of each kind and the player, to try the vehicles in.</summary>
public static class VehicleTestScene
{
    public const string Name = "VehicleTest";

    private static readonly Material Asphalt = new("Lot asphalt", new Color(0.24f, 0.25f, 0.27f));
    private static readonly Material Paint = new("Lot paint", new Color(0.9f, 0.88f, 0.8f)) { Unlit = false };

    /// <summary>Test scenes sit above the game's own; 80 and the next five are the vehicle lot's.</summary>
    public const int BuildIndex = 80;

    /// <summary>The game's city with its vehicles placed, the player beside the first parked car.</summary>
    public const string CityName = Name + ".City";

    /// <summary>The lot, and one scene per vehicle kind that plays itself ("VehicleTest.Car", ".Tank", ".Helicopter", ".Bike").</summary>
    public static void Register(SceneManager scenes)
    {
        // Each name is checked before it is registered, so a repeated call adds nothing twice.
        if (!scenes.Exists(Name)) scenes.Register(Name, BuildIndex, _ => Build());
        int index = BuildIndex + 1;
        // Stages take indices in enum order from 81, and the city takes the next one. With four
        // stages that is 81 to 84, then 85, so a new stage moves the city's index up.
        foreach (VehicleTour.Stage stage in Enum.GetValues<VehicleTour.Stage>())
        {
            string name = $"{Name}.{stage}";
            if (scenes.Exists(name)) continue;
            // The index is read and advanced at registration, while the body runs later. Each pass
            // of the loop has its own stage variable, so every callback keeps the stage it was
            // registered for.
            scenes.Register(name, index++, _ =>
            {
                Contents lot = Build();
                VehicleTour tour = new GameObject("Tour").AddComponent<VehicleTour>();
                tour.Show = stage;
                tour.Lot = lot;
            });
        }
        if (!scenes.Exists(CityName)) scenes.Register(CityName, index, _ => BuildCity());
    }

    /// <summary>The city, its vehicles, and the player at the first parked car's door.</summary>
    public static (Contents Parts, GameplayVehicles.Placed Vehicles) BuildCity(int character = 0)
    {
        VehicleTemplates.RegisterAll();
        CityLayout layout = CityLayout.Generate(CityLayout.GameSeed);
        CityBuilder.Build(layout);
        Light.CreateSun("Sun", 48f, 140f, new Color(1f, 0.95f, 0.86f), 1.05f);
        RenderSettingsData s = RenderWorld.Current.Settings;
        s.AmbientSky = new Color(0.52f, 0.6f, 0.72f);
        s.AmbientGround = new Color(0.3f, 0.28f, 0.25f);
        s.FogColor = new Color(0.7f, 0.78f, 0.86f);
        s.FogStart = 250f;
        s.FogEnd = 700f;
        GameplayVehicles.Placed placed = GameplayVehicles.Place(layout, new GameObject("Vehicles").Transform);
        var c = new Contents();
        // Falls back to any placed vehicle when there are no cars, so the layout must yield at
        // least one vehicle.
        GameObject first = placed.Cars.Count > 0 ? placed.Cars[0] : placed.All[0];
        // The start position is measured from this child, so the chosen vehicle's template must
        // contain a "HandleTrigger" somewhere below its root.
        Transform zone = first.Transform.FindDeep("HandleTrigger")!;
        // Three units back along the trigger's own forward and three along the vehicle's. With the
        // trigger at (10, 1, 20) facing +X and the vehicle facing +Z, this gives (7, 1, 23).
        Vector3 at = zone.Position - zone.Forward * 3f + first.Transform.Forward * 3f;
        // The height comes from the layout, not from the trigger, which puts the player on the
        // ground there. The yaw is the vehicle's plus 120 degrees, so a car heading 90 gives a
        // player facing 210.
        AddPlayer(c, character, at with { Y = layout.GroundHeight(at) }, Axes.ToEuler(first.Transform.Rotation).Y + 120f);
        // The far plane lies beyond the fog's end at 700, so distant buildings fade out before
        // they are clipped.
        if (c.PlayerCamera.GameObject.GetComponent<Camera>() is { } view) view.Far = 900f;
        c.Car = first;
        // Kinds the city did not place fall back to the first vehicle, which keeps these fields
        // non-null. Several of them may therefore name the same object.
        c.Bike = placed.Bikes.Count > 0 ? placed.Bikes[0] : first;
        c.Tank = placed.Tank ?? first;
        c.Helicopter = placed.Helicopter ?? first;
        return (c, placed);
    }

    // The kit player with its cameras, the input hub, the free-roam controller and the HUD.
    private static void AddPlayer(Contents c, int character, Vector3 at, float yaw)
    {
        // The free-roam controller relays the HUD's fire button to the armed vehicle the player sits in.
        if (Flow.GameManager.Instance is null) new GameObject("GameManager").AddComponent<Flow.GameManager>();
        // Control, player, cameras and HUD are made in this order because the later assignments
        // need the earlier results: the camera builder takes the player, and both the control and
        // the HUD receive the one vehicle camera.
        c.Control = new GameObject("GameControl").AddComponent<GameControl>();
        ThirdPersonController player = VehiclePlayer.Build(character);
        c.Player = player.GameObject;
        c.Player.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, yaw, 0f));
        (c.PlayerCamera, c.VehicleCamera) = VehiclePlayer.BuildCamera(player);
        c.Control.vehicleCamera = c.VehicleCamera;
        c.Hud = GameUIBuilder.Build();
        c.Hud.vehicleCamera = c.VehicleCamera;
    }

    /// <summary>Everything the lot holds, for code that wants to drive it.</summary>
    public sealed class Contents
    {
        /// <summary>
        /// The fields start as null and are filled step by step by AddPlayer and the two build
        /// methods, so read them only once Build or BuildCity has returned.
        /// </summary>
        public GameObject Player = null!;
        public GameObject Car = null!;
        public GameObject Bike = null!;
        public GameObject Tank = null!;
        public GameObject Helicopter = null!;
        public GameControl Control = null!;
        public VehicleCamera VehicleCamera = null!;
        public ThirdPersonCamera PlayerCamera = null!;
        public GameUI Hud = null!;
    }

    /// <summary>Builds the lot with the playable character of that shop index at the wheel.</summary>
    public static Contents Build(int character = 0)
    {
        // Spawn loads templates by name and uses the result without a null test, so registration
        // has to come before the first Spawn.
        VehicleTemplates.RegisterAll();
        var c = new Contents();
        var sun = Light.CreateSun("Sun", 50f, 35f, new Color(1f, 0.95f, 0.86f), 1.05f);
        RenderSettingsData s = RenderWorld.Current.Settings;
        s.AmbientSky = new Color(0.5f, 0.56f, 0.68f);
        s.AmbientGround = new Color(0.33f, 0.3f, 0.27f);
        s.FogColor = new Color(0.74f, 0.8f, 0.88f);
        s.FogStart = 90f;
        s.FogEnd = 380f;
        _ = sun;

        var ground = new GameObject("Lot");
        // The collider is one unit thick and centred here, which puts its top at y = 0, the height
        // everything else on the lot is placed against.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // Local centre 0.45 plus half of 0.1 gives 0.5, which the parent's -0.5 brings to y = 0,
        // level with the collider's top.
        MeshRenderer.AttachChild(ground.Transform, "Surface", new MeshBuilder().AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(400f, 0.1f, 400f), Color.White).Build("Lot surface"), Asphalt);
        var lines = new MeshBuilder();
        // Thirteen bay lines four units apart, from x = -24 to 24. They span local heights 0.5 to
        // 0.51, just above the asphalt, so the two surfaces do not flicker through each other.
        for (int i = -6; i <= 6; i++) lines.AddBox(new Vector3(i * 4f, 0.505f, 14f), new Vector3(0.12f, 0.01f, 5f), Color.White);
        // Dashes three long every six units leave gaps of three, with centres from z = -60 to 174.
        for (int i = 0; i < 40; i++) lines.AddBox(new Vector3(0f, 0.505f, -60f + i * 6f), new Vector3(0.2f, 0.01f, 3f), Color.White);
        MeshRenderer.AttachChild(ground.Transform, "Markings", lines.Build("Lot markings"), Paint);

        Building(new Vector3(-40f, 0f, 40f), new Vector3(18f, 14f, 16f), new Color(0.62f, 0.55f, 0.48f), 0);
        Building(new Vector3(35f, 0f, 45f), new Vector3(22f, 22f, 18f), new Color(0.5f, 0.55f, 0.6f), 1);
        Building(new Vector3(-38f, 0f, -30f), new Vector3(16f, 9f, 24f), new Color(0.7f, 0.64f, 0.55f), 2);
        Building(new Vector3(40f, 0f, -35f), new Vector3(20f, 12f, 14f), new Color(0.45f, 0.42f, 0.4f), 1);
        Curb(new Vector3(12f, 0.075f, -10f), new Vector3(0.3f, 0.15f, 30f));

        // This only places the character on the lot; nothing here seats it in a vehicle.
        AddPlayer(c, character, new Vector3(-3f, 0f, 2f), 20f);

        c.Car = Spawn(VehicleNames.DrivenSedan, new Vector3(2f, 0.05f, 10f), 0f);
        // x = -6 is midway between the bay lines at -8 and -4, as the pickup's x = 10 is between 8
        // and 12. Moving the lines means moving these too.
        Spawn(VehicleNames.ParkedSportsCar, new Vector3(-6f, 0.05f, 14f), 0f);
        Spawn(VehicleNames.ParkedPickup, new Vector3(10f, 0.05f, 14f), 0f);
        c.Bike = Spawn(VehicleNames.ParkedBike, new Vector3(-8f, 0.05f, 2f), 90f);
        c.Tank = Spawn(VehicleNames.PlayerTank, new Vector3(14f, 0.05f, -6f), -30f);
        c.Helicopter = Spawn(VehicleNames.PlayerHelicopter, new Vector3(-14f, 0.05f, -14f), 20f);

        var rig = new GameObject("HelicopterRig");
        FollowTargetCamera follow = rig.AddComponent<FollowTargetCamera>();
        // The target is the spawned helicopter, so the rig has to be set up after the Spawn above.
        follow.Target = c.Helicopter.Transform;

        return c;
    }

    /// <summary>
    /// The yaw is in degrees about the vertical, and an unknown template name fails here.
    /// </summary>
    private static GameObject Spawn(string template, Vector3 at, float yaw) => Resources.Load(template)!.Spawn(at, Axes.FromEuler(0f, yaw, 0f));

    private static void Building(Vector3 at, Vector3 size, Color wall, int style)
    {
        var go = new GameObject("Building");
        go.Transform.Position = at;
        BuildingModels.BuildBuilding(go, size, wall, style);
        BoxCollider box = go.AddComponent<BoxCollider>();
        // The object's origin is at the foot of the building, so the collider is raised by half
        // its height: a 14-unit building gets its centre at 7.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
    }

    private static void Curb(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Curb");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        // Mesh and collider share the same size around the origin, so the caller passes the curb's
        // centre: half of 0.15 is the 0.075 that rests it on the ground.
        MeshRenderer.Attach(go, new MeshBuilder().AddBox(Vector3.Zero, size, new Color(0.7f, 0.7f, 0.68f)).Build("Curb"));
    }
}
