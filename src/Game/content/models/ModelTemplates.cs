/*
 * Ties model names to the functions that build them. RegisterAll hands Resources one Template per
 * name, and a template holds only a function that takes a root object and fills it, so nothing is
 * built at registration. Random looks and paints are drawn inside those functions, through
 * GameRandom, and so differ from one spawn to the next. The meshes behind them come from the
 * ModelKit cache.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Models;

/// <summary>
/// Registers every model built in code as a template in <see cref="Resources"/> (see <see cref="ModelNames"/>).
/// Templates of varied things (civilians, traffic) pick their look from the game's random numbers
/// at each spawn; the Build functions take an explicit seed where the caller wants a fixed look.
/// </summary>
public static class ModelTemplates
{
    /// <summary>Registers the models in the current engine, once.</summary>
    public static void RegisterAll()
    {
        // The civilian's name stands for the whole set: once it is registered, a second call
        // returns without touching the rest.
        if (Resources.Exists(ModelNames.Civilian)) return;
        foreach ((string name, CharacterLook look) in CharacterModels.Playable)
        {
            // Each pass of the loop has its own look variable, so every template keeps the look of
            // its own character.
            Resources.Register(new Template(ModelNames.Character(name), root => HumanoidModel.Build(root, look)));
        }
        // The seed is drawn when the template runs; drawn outside the lambda, one look would be
        // shared by all civilians.
        Resources.Register(new Template(ModelNames.Civilian, root => HumanoidModel.Build(root, CharacterModels.Civilian(GameRandom.Range(0, 100000)))));
        Resources.Register(new Template(ModelNames.Gangster, root => HumanoidModel.Build(root, CharacterModels.Gangster(GameRandom.Range(0, 100000)))));
        Resources.Register(new Template(ModelNames.Soldier, root => HumanoidModel.Build(root, CharacterModels.Soldier(GameRandom.Range(0, 100000)))));
        Resources.Register(new Template(ModelNames.PoliceOfficer, root => HumanoidModel.Build(root, CharacterModels.Police(GameRandom.Range(0, 100000)))));
        Resources.Register(new Template(ModelNames.StoreKeeper, root => HumanoidModel.Build(root, CharacterModels.StoreKeeper)));

        Resources.Register(new Template(ModelNames.Sedan, root => VehicleModels.BuildCar(root, VehicleModels.Sedan, RandomPaint())));
        Resources.Register(new Template(ModelNames.SportsCar, root => VehicleModels.BuildCar(root, VehicleModels.SportsCar, RandomPaint())));
        Resources.Register(new Template(ModelNames.Pickup, root => VehicleModels.BuildCar(root, VehicleModels.Pickup, RandomPaint())));
        Resources.Register(new Template(ModelNames.Van, root => VehicleModels.BuildCar(root, VehicleModels.Van, RandomPaint())));
        // The police flag makes BuildCar use its livery colours on body and doors, so the black
        // given here is not what colours them.
        Resources.Register(new Template(ModelNames.PoliceCar, root => VehicleModels.BuildCar(root, VehicleModels.Sedan, Color.Black, police: true)));
        Resources.Register(new Template(ModelNames.Bike, root => VehicleModels.BuildBike(root, RandomPaint())));
        Resources.Register(new Template(ModelNames.Tank, VehicleModels.BuildTank));
        Resources.Register(new Template(ModelNames.Helicopter, root => VehicleModels.BuildHelicopter(root, new Color(0.15f, 0.2f, 0.35f))));

        Resources.Register(new Template(ModelNames.StreetLight, PropModels.BuildStreetLight));
        // The lambda drops the display that BuildTrafficLight returns; the builders passed by bare
        // name return nothing.
        Resources.Register(new Template(ModelNames.TrafficLight, root => PropModels.BuildTrafficLight(root)));
        Resources.Register(new Template(ModelNames.Bench, PropModels.BuildBench));
        Resources.Register(new Template(ModelNames.Tree, root => PropModels.BuildTree(root, GameRandom.Range(0, 4))));
        Resources.Register(new Template(ModelNames.Barrier, PropModels.BuildBarrier));
        Resources.Register(new Template(ModelNames.WeaponCounter, PropModels.BuildWeaponCounter));
        Resources.Register(new Template(ModelNames.Door, root => PropModels.BuildDoor(root, new Color(0.4f, 0.22f, 0.12f))));
    }

    /// <summary>
    /// The index spans the whole of Paints, so a colour added there joins the draw by itself.
    /// </summary>
    private static Color RandomPaint() => VehicleModels.Paints[GameRandom.Range(0, VehicleModels.Paints.Length)];
}
