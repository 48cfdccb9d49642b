/*
 * Builds a straight street along Z out of boxes, prop models and spawned templates. Build
 * registers the templates, sets the light, then lays the road, buildings, furniture, vehicles and
 * people, and adds the camera last. The parts share no state but the measurements below, so
 * positions in one method must agree with the surfaces made in another. Fixed random seeds keep
 * the layout the same from run to run. SetDaylight and AddCamera also serve ModelShowcase.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;
using PlatformColor = ConcreteCrown.Platform.Maths.Color;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>
/// A city street by day to start in until the real city and menu arrive: a four-lane road with
/// markings and a crossing, kerbed sidewalks, blocks of buildings, lamps, trees, benches,
/// traffic lights, parked cars and people.
/// </summary>
internal static class ShowcaseStreet
{
    public const string Name = "Street";
    /// <summary>
    /// The street is centred on the origin, so it runs from z -70 to 70.
    /// </summary>
    public const float Length = 140f;
    /// <summary>
    /// Half the road's width: the asphalt ends at x -7 and 7, and the sidewalks reach from there to
    /// 11.5.
    /// </summary>
    private const float RoadHalf = 7f;
    private const float WalkWidth = 4.5f;
    /// <summary>
    /// The height of the sidewalk's top. Things on the sidewalk are placed at y Kerb, and things on
    /// the road at y 0.
    /// </summary>
    private const float Kerb = 0.15f;

    private static readonly Material Asphalt = new("Asphalt", new PlatformColor(0.24f, 0.24f, 0.26f));
    private static readonly Material Paving = new("Paving", new PlatformColor(0.62f, 0.6f, 0.57f));
    private static readonly Material Paint = new("Road paint", new PlatformColor(0.92f, 0.92f, 0.88f));
    private static readonly Material Ground = new("Ground", new PlatformColor(0.42f, 0.5f, 0.32f));

    public static void Build(Scene scene)
    {
        // Has to come first: Spawn throws when a template is not found.
        ModelTemplates.RegisterAll();
        SetDaylight();
        BuildRoad();
        BuildBlocks();
        BuildFurniture();
        PlaceVehicles();
        PlacePeople();
        AddCamera(new Vector3(-3.5f, 3.2f, -22f), new Vector3(2f, 1.2f, 6f));
    }

    /// <summary>
    /// Adds a sun to the scene being built and overwrites the current render world's ambient and
    /// fog settings.
    /// </summary>
    public static void SetDaylight()
    {
        Light.CreateSun("Sun", 48f, 30f, new PlatformColor(1f, 0.95f, 0.86f), 1.05f);
        RenderSettingsData s = RenderWorld.Current.Settings;
        s.AmbientSky = new PlatformColor(0.5f, 0.56f, 0.68f);
        s.AmbientGround = new PlatformColor(0.33f, 0.3f, 0.27f);
        s.FogColor = new PlatformColor(0.74f, 0.8f, 0.88f);
        s.FogStart = 70f;
        s.FogEnd = 330f;
    }

    /// <summary>
    /// The tag marks this as the main camera. FreeFlyCamera takes its first yaw and pitch from the
    /// rotation set here, so a caller chooses the opening view through lookAt. The minimap follows
    /// the camera itself, as there is no player in these scenes.
    /// </summary>
    public static Camera AddCamera(Vector3 position, Vector3 lookAt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = position;
        // After the position, since the direction is measured from where the camera stands.
        cam.Transform.LookAt(lookAt);
        Camera camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        cam.AddComponent<FreeFlyCamera>();
        MapIcon.Attach(cam, MapIconKind.Player);
        MapView map = new GameObject("Minimap").AddComponent<MapView>();
        map.Follow = cam.Transform;
        map.Size = 110f;
        return camera;
    }

    private static void BuildRoad()
    {
        var root = new GameObject("Street surface");
        // The ground's top is at -0.01 and the road's at 0; the gap keeps the two from flickering
        // where they overlap.
        Part(root, "Ground", new MeshBuilder().AddBox(new Vector3(0f, -0.06f, 0f), new Vector3(400f, 0.1f, 400f), PlatformColor.White), Ground);
        Part(root, "Road", new MeshBuilder().AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(RoadHalf * 2f, 0.1f, Length), PlatformColor.White), Asphalt);
        var walk = new MeshBuilder();
        var kerb = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (RoadHalf + WalkWidth * 0.5f);
            // Centred at 0.025 and 0.25 high, so the box goes from -0.1 up to Kerb and leaves no
            // gap beneath its edge.
            walk.AddBox(new Vector3(x, Kerb * 0.5f - 0.05f, 0f), new Vector3(WalkWidth, Kerb + 0.1f, Length), PlatformColor.White);
            // Paving joints: slightly darker strips every two metres read as slabs.
            for (float z = -Length * 0.5f + 2f; z < Length * 0.5f; z += 2f)
                walk.AddBox(new Vector3(x, Kerb + 0.002f, z), new Vector3(WalkWidth, 0.004f, 0.05f), new PlatformColor(0.85f, 0.85f, 0.85f));
            // The kerb covers the sidewalk's first 0.24. Its top is at 0.156, just above the
            // paving at 0.15 and the joints at 0.154, so it hides both.
            kerb.AddBox(new Vector3(side * (RoadHalf + 0.12f), Kerb * 0.5f + 0.006f - 0.05f, 0f), new Vector3(0.24f, Kerb + 0.1f, Length), new PlatformColor(0.78f, 0.77f, 0.74f));
        }
        Part(root, "Sidewalks", walk, Paving);
        Part(root, "Kerbs", kerb, Paving);
        var paint = new MeshBuilder();
        for (float z = -Length * 0.5f; z < Length * 0.5f; z += 6f)
        {
            // Leaves the lane dashes out around the crossing at z 18: those at 14 and 20 are
            // skipped, those at 8 and 26 stay.
            if (MathF.Abs(z - 18f) < 5f) continue;
            // Lines at -3.5 and 3.5 split each half of the road into two lanes of 3.5.
            paint.AddBox(new Vector3(-3.5f, 0.004f, z), new Vector3(0.15f, 0.01f, 3f), PlatformColor.White);
            paint.AddBox(new Vector3(3.5f, 0.004f, z), new Vector3(0.15f, 0.01f, 3f), PlatformColor.White);
        }
        // The double centre line: two strips 0.12 wide with a gap of 0.12 between them.
        paint.AddBox(new Vector3(-0.12f, 0.004f, 0f), new Vector3(0.12f, 0.01f, Length), new PlatformColor(0.95f, 0.78f, 0.2f));
        paint.AddBox(new Vector3(0.12f, 0.004f, 0f), new Vector3(0.12f, 0.01f, Length), new PlatformColor(0.95f, 0.78f, 0.2f));
        // Eight stripes with centres from x -6 to 6.25, covering z 16 to 20. They lie 0.001 above
        // the centre lines, so white wins where they cross.
        for (int i = 0; i < 8; i++) paint.AddBox(new Vector3(-RoadHalf + 1f + i * 1.75f, 0.005f, 18f), new Vector3(0.9f, 0.01f, 4f), PlatformColor.White);
        // The stop line covers only the half of the road at positive x, from 0.2 to 6.8, and ends
        // just short of the crossing.
        paint.AddBox(new Vector3(RoadHalf * 0.5f, 0.005f, 15.3f), new Vector3(RoadHalf - 0.4f, 0.01f, 0.35f), PlatformColor.White);
        Part(root, "Markings", paint, Paint);
        // Flat on the ground: they take shadows but throw none worth drawing.
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>()) r.CastShadow = false;
        StaticBatcher.Combine(root);
    }

    private static void BuildBlocks()
    {
        var blocks = new GameObject("Buildings");
        // Every building depends on the order of the draws, so one more or one fewer call to rng
        // changes all the buildings after it.
        var rng = new Random(2024);
        PlatformColor[] walls =
        [
            new(0.72f, 0.52f, 0.42f), new(0.8f, 0.76f, 0.66f), new(0.55f, 0.6f, 0.66f), new(0.62f, 0.38f, 0.3f),
            new(0.85f, 0.82f, 0.75f), new(0.45f, 0.47f, 0.5f), new(0.76f, 0.66f, 0.48f),
        ];
        for (int side = -1; side <= 1; side += 2)
        {
            // The near end of the next building. None starts within 6 of the road's end, but the
            // last may reach past it.
            float z = -Length * 0.5f;
            while (z < Length * 0.5f - 6f)
            {
                // The upper bound of Next is left out, so widths are 12, 15 or 18, heights 9 to 30
                // in steps of 3, and depths 15 or 18.
                float width = 12f + rng.Next(0, 3) * 3f;
                float height = 9f + rng.Next(0, 8) * 3f;
                float depth = 15f + rng.Next(0, 2) * 3f;
                var building = new GameObject("Building", blocks.Transform);
                // Half the depth is added so that fronts line up at 12 from the centre, whatever
                // the depth: a building 15 deep is centred at 19.5.
                building.Transform.LocalPosition = new Vector3(side * (RoadHalf + WalkWidth + depth * 0.5f + 0.5f), 0f, z + width * 0.5f);
                // Built facing the street: its X runs along the street.
                building.Transform.LocalRotation = Axes.FromEuler(0f, 90f, 0f);
                BuildingModels.BuildBuilding(building, new Vector3(width, height, depth), walls[rng.Next(walls.Length)], rng.Next(3));
                // Leaves a gap of 1 or 3 before the next building.
                z += width + 1f + rng.Next(0, 2) * 2f;
            }
        }
        StaticBatcher.Combine(blocks);
    }

    private static void BuildFurniture()
    {
        var rng = new Random(99);
        // Lamps, trees and benches never move: one batch per material for the whole street.
        Transform furniture = new GameObject("Furniture").Transform;
        for (int side = -1; side <= 1; side += 2)
        {
            // Eight lamps a side, from z -60 to 52, each with a tree 8 further on, halfway to the
            // next lamp. The yaw is mirrored so both sides face opposite ways.
            for (float z = -60f; z <= 60f; z += 16f)
            {
                Spawn(ModelNames.StreetLight, new Vector3(side * (RoadHalf + 0.7f), Kerb, z), side < 0 ? 90f : -90f, parent: furniture);
                var tree = new GameObject("Tree", furniture);
                tree.Transform.Position = new Vector3(side * (RoadHalf + 1.2f), Kerb, z + 8f);
                PropModels.BuildTree(tree, rng.Next(4));
            }
            // Four benches a side, at z -48, -16, 16 and 48, set near the sidewalk's outer edge.
            for (float z = -52f; z <= 52f; z += 32f)
                Spawn(ModelNames.Bench, new Vector3(side * (RoadHalf + WalkWidth - 0.6f), Kerb, z + 4f), side < 0 ? 90f : -90f, parent: furniture);
        }
        for (int i = 0; i < 3; i++) Spawn(ModelNames.Barrier, new Vector3(4.6f + i * 0.1f, 0f, 34f + i * 2.2f), 80f, parent: furniture);
        // Called once the last still piece is under this parent. The traffic lights and the fire
        // are made afterwards with no such parent, so they stay out of the batch.
        StaticBatcher.Combine(furniture.GameObject);
        // Spawn gives only a bare, placed object here, because BuildTrafficLight makes the model
        // and returns the display whose state is set next.
        TrafficLightDisplay north = PropModels.BuildTrafficLight(Spawn(ModelNames.TrafficLight, new Vector3(RoadHalf + 0.5f, Kerb, 15f), 180f, build: false));
        north.State = TrafficLightState.Red;
        TrafficLightDisplay south = PropModels.BuildTrafficLight(Spawn(ModelNames.TrafficLight, new Vector3(-RoadHalf - 0.5f, Kerb, 21f), 0f, build: false));
        south.State = TrafficLightState.Green;
        var fire = new GameObject("Burning barrel");
        fire.Transform.Position = new Vector3(5.6f, 0f, 40f);
        MeshRenderer.Attach(fire, new MeshBuilder().AddCylinder(new Vector3(0f, 0.45f, 0f), 0.3f, 0.9f, new PlatformColor(0.35f, 0.2f, 0.12f), 12).Build("Barrel"));
        var flames = new GameObject("Flames", fire.Transform);
        flames.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        ParticleEmitter.Attach(flames, EffectNames.Fire, 0.6f);
        MapIcon.Attach(fire, MapIconKind.MissionPoint);
        var fx = new GameObject("Effects row");
        // The quarter turn lays the row of effects along the street instead of across it.
        fx.Transform.SetPositionAndRotation(new Vector3(-4f, 0f, 44f), Axes.FromEuler(0f, -90f, 0f));
        fx.AddComponent<EffectsDemo>();
    }

    private static void PlaceVehicles()
    {
        (string Name, float X, float Z, float Yaw)[] parked =
        [
            (ModelNames.Sedan, -5.6f, -30f, 0f), (ModelNames.SportsCar, -5.6f, -12f, 0f), (ModelNames.Pickup, 5.6f, -24f, 180f),
            (ModelNames.Van, 5.6f, -5f, 180f), (ModelNames.Sedan, -5.6f, 30f, 0f), (ModelNames.Bike, 5.9f, 6f, 160f),
            (ModelNames.SportsCar, 5.6f, 50f, 180f), (ModelNames.Sedan, 1.8f, 8f, 0f),
        ];
        // Seeds the shared generator before anything below is spawned, so that whatever draws from
        // it starts from the same point each run.
        GameRandom.Seed(11);
        foreach (var (name, x, z, yaw) in parked) Spawn(name, new Vector3(x, 0f, z), yaw);
        GameObject police = Spawn(ModelNames.PoliceCar, new Vector3(-1.9f, 0f, 24f), 168f);
        MapIcon.Attach(police, MapIconKind.Police);
        GameObject tank = Spawn(ModelNames.Tank, new Vector3(0f, 0f, 62f), 180f);
        // A local turn, so the turret points 25 degrees off the hull, which itself faces 180.
        tank.Transform.Find(VehicleParts.Turret)!.LocalRotation = Axes.FromEuler(0f, 25f, 0f);
        MapIcon.Attach(tank, MapIconKind.Enemy);
    }

    private static void PlacePeople()
    {
        (float X, float Z, float Yaw)[] spots =
        [
            (-8.5f, -16f, 90f), (-9.6f, -14.5f, -120f), (8.2f, -10f, 200f), (9.1f, -2f, 10f), (-8.8f, 2f, 170f),
            (8.4f, 12f, -80f), (-9.2f, 20f, 30f), (9.5f, 26f, 180f), (-8.1f, 34f, 0f), (8.8f, 40f, 250f),
        ];
        // All spots lie between 8.1 and 9.6 from the centre, within the sidewalk, hence the height
        // of Kerb. The index also sets the look and the pose, so reordering the spots changes who
        // stands where.
        for (int i = 0; i < spots.Length; i++)
        {
            var person = new GameObject($"Civilian {i}");
            person.Transform.SetPositionAndRotation(new Vector3(spots[i].X, Kerb, spots[i].Z), Axes.FromEuler(0f, spots[i].Yaw, 0f));
            HumanoidModel.Build(person, CharacterModels.Civilian(i * 17 + 3));
            StandingPose.Apply(person.Transform, i);
        }
        // The hero, the officer and the gangster stand on the road, so their height is 0.
        GameObject hero = Spawn(ModelNames.Character(CharacterModels.Playable[0].Name), new Vector3(-0.8f, 0f, -8f), 15f);
        StandingPose.Apply(hero.Transform, 1);
        GameObject cop = Spawn(ModelNames.PoliceOfficer, new Vector3(-3.5f, 0f, 22f), 200f);
        StandingPose.Apply(cop.Transform, 2);
        GameObject thug = Spawn(ModelNames.Gangster, new Vector3(3.2f, 0f, 30f), 210f);
        StandingPose.Apply(thug.Transform, 3);
        MapIcon.Attach(thug, MapIconKind.Enemy);
    }

    /// <summary>
    /// With build true, spawns the named template and throws if there is none. With build false,
    /// returns an empty object of that name, placed and turned, for the caller to fill; parent is
    /// then not used.
    /// </summary>
    private static GameObject Spawn(string template, Vector3 at, float yaw, bool build = true, Transform? parent = null)
    {
        if (!build)
        {
            var go = new GameObject(template);
            go.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, yaw, 0f));
            return go;
        }
        Template t = Resources.Load(template) ?? throw new InvalidOperationException($"No model {template}.");
        return t.Spawn(at, Axes.FromEuler(0f, yaw, 0f), parent);
    }

    /// <summary>
    /// Makes one mesh and one child renderer from all the boxes in the builder, so boxes that share
    /// a material are gathered in one builder first.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, MeshBuilder b, Material material) =>
        MeshRenderer.AttachChild(parent.Transform, name, b.Build(name), material);
}
