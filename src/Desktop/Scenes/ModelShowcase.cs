/*
 * Lays out a scene of models in three rows along X, with people at z 0, vehicles from z 7 and
 * street furniture from z 17. Build walks a cursor, x, along each row; Place spawns a model in the
 * middle of its slot, labels it and moves the cursor past it, while things built directly move x
 * by hand. The templates must be registered before the first Place. Daylight and the camera come
 * from ShowcaseStreet, and the labels are drawn by ShowcaseHud.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;
using PlatformColor = ConcreteCrown.Platform.Maths.Color;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>Every model built in code lined up with its name: people in front, vehicles behind, street furniture to the side.</summary>
internal static class ModelShowcase
{
    public const string Name = "Showcase";

    private static readonly Material Floor = new("Showcase floor", new PlatformColor(0.55f, 0.56f, 0.58f));

    public static void Build(Scene scene)
    {
        ModelTemplates.RegisterAll();
        ShowcaseStreet.SetDaylight();
        var floor = new GameObject("Floor");
        // Centred 0.05 below zero and 0.1 thick, so its top lies at y 0, where the models stand.
        var b = new MeshBuilder().AddBox(new Vector3(0f, -0.05f, 8f), new Vector3(500f, 0.1f, 500f), PlatformColor.White);
        MeshRenderer.Attach(floor, b.Build("Floor"), Floor).CastShadow = false;

        // The left edge of the next free slot, not the middle of a model. Each row starts it
        // afresh.
        float x = -15f;
        foreach ((string name, _) in CharacterModels.Playable) Place(ModelNames.Character(name), name, ref x, 1.3f, 0f);
        x += 1f;
        for (int i = 0; i < 6; i++)
        {
            var c = new GameObject("Civilian");
            c.Transform.SetPositionAndRotation(new Vector3(x, 0f, 0f), Axes.FromEuler(0f, 180f, 0f));
            // The number passed depends only on i (7, 38, 69 and so on), so each place in the line
            // asks for the same civilian on every run.
            HumanoidModel.Build(c, CharacterModels.Civilian(i * 31 + 7));
            StandingPose.Apply(c.Transform, i);
            // Heights alternate between 2.15 and 2.45, so that names only 1.1 apart do not run
            // into each other.
            Label(c, $"Civilian {i + 1}", 2.15f + (i % 2) * 0.3f);
            x += 1.1f;
        }
        x += 1f;
        Place(ModelNames.Gangster, "Gangster", ref x, 1.3f, 0f);
        Place(ModelNames.Soldier, "Soldier", ref x, 1.3f, 0f);
        Place(ModelNames.PoliceOfficer, "Police officer", ref x, 1.3f, 0f);
        Place(ModelNames.StoreKeeper, "Store keeper", ref x, 1.6f, 0f);

        x = -17f;
        // Widths are slot sizes along the row. The six add up to 18.6, taking x from -17 to 1.6,
        // short of the tank's slot at 5.
        foreach ((string model, string label, float width) in new[]
        {
            (ModelNames.Sedan, "Sedan", 3.2f), (ModelNames.SportsCar, "Sports car", 3.2f), (ModelNames.Pickup, "Pickup", 3.4f),
            (ModelNames.Van, "Van", 3.4f), (ModelNames.PoliceCar, "Police car", 3.2f), (ModelNames.Bike, "Bike", 2.2f),
        })
        {
            GameObject v = Place(model, label, ref x, width, 7f, yaw: 150f, labelHeight: 2.6f);
            foreach (Transform t in v.Transform.Children)
            {
                // Wheels are found by the start of their name among the direct children only, so a
                // renamed or more deeply nested wheel would stand still.
                if (t.GameObject.Name.StartsWith("Wheel", StringComparison.Ordinal)) t.GameObject.AddComponent<Spin>().Axis = Vector3.UnitX;
            }
            if (model == ModelNames.Sedan) v.Transform.Find(VehicleParts.DoorLeft)!.LocalRotation = Axes.FromEuler(0f, 60f, 0f);
        }
        // The tank's slot runs from 5 to 13 and the helicopter's from 13 to 25, which puts them at
        // x 9 and 19.
        x = 5f;
        GameObject tank = Place(ModelNames.Tank, "Tank", ref x, 8f, 9f, yaw: 210f, labelHeight: 3.6f);
        tank.Transform.Find(VehicleParts.Turret)!.GameObject.AddComponent<Spin>().DegreesPerSecond = 20f;
        // The cannon is looked up under the turret, so its tilt is relative to the turret and it
        // is carried round by the turret's spin.
        tank.Transform.Find(VehicleParts.Turret)!.Find(VehicleParts.Cannon)!.LocalRotation = Axes.FromEuler(-8f, 0f, 0f);
        GameObject heli = Place(ModelNames.Helicopter, "Helicopter", ref x, 12f, 12f, yaw: 200f, labelHeight: 4.2f);
        heli.Transform.Find(VehicleParts.MainRotor)!.GameObject.AddComponent<Spin>().DegreesPerSecond = 500f;
        Spin tail = heli.Transform.Find(VehicleParts.TailRotor)!.GameObject.AddComponent<Spin>();
        tail.Axis = Vector3.UnitX;
        tail.DegreesPerSecond = 1400f;

        x = -19f;
        Place(ModelNames.StreetLight, "Street light", ref x, 2.2f, 17f, yaw: 180f, labelHeight: 6.8f);
        for (int i = 0; i < 3; i++)
        {
            GameObject light = Place(ModelNames.TrafficLight, i switch { 0 => "Red", 1 => "Amber", _ => "Green" }, ref x, 1.2f, 17f, yaw: 180f, labelHeight: 4.3f);
            // The same i picks the label and the state, so the two switches must keep the same
            // order.
            light.GetComponent<TrafficLightDisplay>()!.State = i switch { 0 => TrafficLightState.Red, 1 => TrafficLightState.Amber, _ => TrafficLightState.Green };
        }
        Place(ModelNames.Bench, "Bench", ref x, 2.4f, 17f, yaw: 180f, labelHeight: 1.4f);
        for (int i = 0; i < 4; i++)
        {
            var tree = new GameObject("Tree");
            // Built in place rather than spawned, so the offset and the 3.2 step below do what
            // Place does for the others.
            tree.Transform.Position = new Vector3(x + 1.2f, 0f, 18f);
            PropModels.BuildTree(tree, i);
            Label(tree, $"Tree {i + 1}", 5.2f);
            x += 3.2f;
        }
        Place(ModelNames.Barrier, "Barrier", ref x, 2.6f, 17f, yaw: 180f, labelHeight: 1.5f);
        Place(ModelNames.WeaponCounter, "Weapon counter", ref x, 4f, 17f, yaw: 0f, labelHeight: 3.4f);
        // Place returns the spawned object, so the hinge of this one door can be turned to show it
        // ajar.
        Place(ModelNames.Door, "Door", ref x, 2f, 17f, yaw: 0f, labelHeight: 2.8f).Transform.Find(PropModels.Hinge)!.LocalRotation = Axes.FromEuler(0f, 50f, 0f);
        var building = new GameObject("Building");
        // The cursor stands at 10.6 here, so the building is centred on 16.6 and, being 9 wide,
        // begins at 12.1, clear of the door's slot.
        building.Transform.SetPositionAndRotation(new Vector3(x + 6f, 0f, 24f), Axes.FromEuler(0f, 180f, 0f));
        BuildingModels.BuildBuilding(building, new Vector3(9f, 12f, 9f), new PlatformColor(0.72f, 0.52f, 0.42f), 1);
        Label(building, "Building", 13.5f);

        var flames = new GameObject("Flames");
        flames.Transform.Position = new Vector3(-35f, 0.2f, -3f);
        ParticleEmitter.Attach(flames, EffectNames.Fire);
        var fx = new GameObject("Effects");
        // The bursts are spaced along this object's X, so they reach from here towards the models.
        fx.Transform.SetPositionAndRotation(new Vector3(-31f, 0f, -6f), Axes.FromEuler(0f, 0f, 0f));
        fx.AddComponent<EffectsDemo>();

        ShowcaseStreet.AddCamera(new Vector3(-3f, 9f, -17f), new Vector3(-3f, 1.5f, 7f));
    }

    /// <summary>
    /// Takes x as the slot's left edge and leaves it at the right edge: from -15 with a width of
    /// 1.3, the model stands at -14.35 and x becomes -13.7.
    /// </summary>
    private static GameObject Place(string model, string label, ref float x, float width, float z, float yaw = 180f, float labelHeight = 2.25f)
    {
        GameObject go = Resources.Load(model)!.Spawn(new Vector3(x + width * 0.5f, 0f, z), Axes.FromEuler(0f, yaw, 0f));
        // Only models with a hips bone are posed. The mask gives 0 to 3 even for a negative x: -15
        // gives -150, and so pose 2.
        if (go.Transform.FindDeep(HumanoidBones.Hips) is not null) StandingPose.Apply(go.Transform, (int)(x * 10f) & 3);
        Label(go, label, labelHeight);
        x += width;
        return go;
    }

    private static void Label(GameObject go, string text, float height)
    {
        ShowcaseLabel l = go.AddComponent<ShowcaseLabel>();
        l.Text = text;
        l.Height = height;
    }
}
