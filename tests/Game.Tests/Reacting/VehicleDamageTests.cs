/*
 * Damages parked cars in a loaded gameplay world and checks the results: smoke, fire, explosion,
 * harm to people beside or inside the car, and the health bar on the dashboard. The tests share
 * one opening: load a GameplayWorld, turn the HUD caller off and pick the parked sedan nearest the
 * player. They then act through mouse and key input, a physical drop or a hit sent through the
 * damage routing. Results are read after frames have been stepped or a condition has been waited
 * for, so the order of placing, stepping and asserting matters.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Reacting;

public sealed class VehicleDamageTests
{
    /// <summary>
    /// Looks at the direct children of Vehicles whose names start with the parked sedan's name and
    /// an underscore, and takes the closest. Distance is measured from where the player stands at
    /// the call, so call it before moving the player. First throws if no such car exists.
    /// </summary>
    private static GameObject NearestParked(GameplayWorld world) =>
        GameObject.Find("Vehicles")!.Transform.Children.Select(t => t.GameObject)
            .Where(v => v.Name.StartsWith(VehicleNames.ParkedSedan + "_", StringComparison.Ordinal))
            .OrderBy(v => Vector3.Distance(v.Transform.Position, world.Player.Transform.Position)).First();

    [Fact]
    public void A_car_shot_with_the_mouse_smokes_burns_and_explodes_into_a_wreck_that_kills_the_pedestrian_beside_it()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Hud.ShowCaller(false);
        GameObject car = NearestParked(world);
        VehicleHealth health = car.GetComponent<VehicleHealth>()!;
        world.Host.Step(30);
        // One axis places both people: the player at minus 12 metres and the pedestrian at plus
        // 2.2, so the car stands between them.
        Vector3 side = car.Transform.Right;
        // The player twelve metres off the car's flank; a pedestrian on the other side who stays, crouching.
        Vector3 stand = car.Transform.Position - side * 12f;
        // Keeps the player's own height, since the car's origin may lie at another level.
        stand.Y = world.Player.Transform.Position.Y;
        // Body and transform get the same place, so neither is left holding the old position when
        // the next frame runs.
        world.Player.GetComponent<Rigidbody>()!.MovePosition(stand);
        world.Player.Transform.Position = stand;
        Vector3 beside = car.Transform.Position + side * 2.2f;
        // The point is moved to walkable ground up to 3 metres away, so the final gap to the car
        // can differ from 2.2 metres. The test stops here if there is none.
        Assert.True(Navigation.SamplePosition(beside, out NavHit spot, 3f, Navigation.AllAreas));
        GameObject bystander = PopulationTemplates.Pedestrian.Spawn(spot.Position, Quaternion.Identity);
        // The pedestrian comes straight from its template, so the test raises the manager's count
        // by hand.
        AIContoller.manager!.currentHumans++;
        // A chance of 1 takes the luck out of the choice to cower.
        bystander.GetComponent<CivilianPanic>()!.cowerChance = 1f;
        world.Host.Step(10);
        AICharacterControl walker = bystander.GetComponent<AICharacterControl>()!;
        // With its agent off the pedestrian cannot walk out of the blast while the car is being
        // shot.
        walker.agent!.Enabled = false;

        DriveVehicle entry = world.Player.GetComponent<DriveVehicle>()!;
        // The handle's position is kept because the same point is tried again after the explosion.
        // Finding the car here gives the later null its meaning.
        Vector3 door = car.Transform.FindDeep(DriveVehicle.HandleTriggerTag)!.Position;
        Assert.Same(car, entry.NearestInReach(door));
        Vector2 pointer = Camera.ScreenSize * 0.5f;
        // The right button stays down for the whole shooting; the clicks in the loop are added to
        // it.
        world.Host.PointerDown(pointer, MouseButton.Right);
        int shots = 0;
        // The cap ends the loop after 60 shots, or 360 frames, if no fire starts. The assertion
        // after it then fails and reports the health left.
        while (!health.IsBurning && shots < 60)
        {
            ShootingTests.MouseOnto(world, car.Transform, ref pointer, 0.8f);
            ShootingTests.Click(world.Host, pointer);
            world.Host.Step(6);
            shots++;
            if (shots == 8) Assert.True(health.IsSmoking, $"smokes when battered ({health.Fraction:0.00} left)");
        }
        Assert.True(health.IsBurning, $"burns after {shots} shots ({health.Fraction:0.00} left)");
        // Burning and wrecked are separate states: the car must burn for a while before it
        // explodes.
        Assert.False(health.IsWrecked);

        // No more shots are fired, so the fire alone has to finish the car within 15 seconds.
        Assert.True(world.Host.RunUntil(() => health.IsWrecked, 15f), "burns down and explodes");
        // Gives the blast a few frames to reach the pedestrian and switch off the car's
        // components.
        world.Host.Step(5);

        Assert.True(walker.IsDead, $"the blast killed the pedestrian beside it ({walker.currentHealth})");
        Assert.False(car.GetComponent<CarComponents>()!.Enabled, "a wreck cannot be taken");
        Assert.False(car.GetComponent<CarController>()!.Enabled);
        Assert.True(world.Health.Health > 0f, "twelve metres off, the player lives");
        Assert.Null(entry.NearestInReach(door));
    }

    [Fact]
    public void A_hard_landing_costs_the_car_health_by_its_speed_and_the_dashboard_shows_it()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Hud.ShowCaller(false);
        GameObject car = NearestParked(world);
        VehicleHealth health = car.GetComponent<VehicleHealth>()!;
        DriveVehicle drive = world.Player.GetComponent<DriveVehicle>()!;
        Vector3 door = car.Transform.FindDeep(DriveVehicle.HandleTriggerTag)!.Position;
        // The player is put at the door handle because F takes a car within reach of the player.
        world.Player.GetComponent<Rigidbody>()!.MovePosition(door);
        world.Player.Transform.Position = door;
        world.Host.Step(3);
        world.Host.KeyDown(Key.F);
        // F is held across two frames so that the game gets to see it down before it is released.
        world.Host.Step(2);
        world.Host.KeyUp(Key.F);
        Assert.True(world.Host.RunUntil(() => drive.Seated, 15f), "seated with F");
        world.Host.Step(30);
        // Getting in and settling must cost nothing, because the loss below is measured from full
        // health.
        Assert.Equal(health.maxHealth, health.health);
        Hud.GameUI dashboard = GameObject.FindObjectOfType<Hud.GameUI>()!;
        Image bar = dashboard.vehicleUI.healthBar!;
        Assert.True(bar.GameObject.ActiveInHierarchy, "the dashboard shows the car's health");
        // The bar shows health by its horizontal scale, where 1 is full; the comparison is to
        // three decimals.
        Assert.Equal(1f, bar.Transform.LocalScale.X, 3);

        // A drop of ten metres lands at about fourteen metres a second.
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        body.MovePosition(car.Transform.Position + Vector3.UnitY * 10f);
        // With no starting speed the height alone sets the landing speed: the square root of 2 ×
        // 9.81 × 10 is about 14. The fall takes about 1.4 seconds, so three seconds cover the
        // landing too.
        body.Velocity = Vector3.Zero;
        world.Host.RunFor(3f);

        float lost = health.maxHealth - health.health;
        // A range is used because the exact loss depends on how the car meets the ground.
        Assert.InRange(lost, 20f, 120f);
        Assert.False(health.IsWrecked);
        Assert.Equal(health.Fraction, bar.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_car_that_explodes_with_the_player_inside_kills_the_player()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Hud.ShowCaller(false);
        GameObject car = NearestParked(world);
        DriveVehicle drive = world.Player.GetComponent<DriveVehicle>()!;
        Vector3 door = car.Transform.FindDeep(DriveVehicle.HandleTriggerTag)!.Position;
        world.Player.GetComponent<Rigidbody>()!.MovePosition(door);
        world.Player.Transform.Position = door;
        world.Host.Step(3);
        world.Host.KeyDown(Key.F);
        world.Host.Step(2);
        world.Host.KeyUp(Key.F);
        Assert.True(world.Host.RunUntil(() => drive.Seated, 15f), "seated with F");

        VehicleHealth health = car.GetComponent<VehicleHealth>()!;
        // One hit worth the car's full health wrecks it without waiting for a fire to burn down.
        // It goes through the damage routing rather than changing health directly, so the
        // explosion and its effect on the driver follow.
        DamageRouting.Current.Deliver(new HitInfo { Collider = car.GetComponent<Collider>()!, Damage = health.maxHealth, Kind = HitKind.Missile });
        world.Host.Step(5);

        Assert.True(health.IsWrecked);
        Assert.True(world.Health.IsDead, "nobody sits through that");
        // The panel opens some time after the death itself, so it is waited for instead of checked
        // at once.
        Assert.True(world.Host.RunUntil(() => world.Hud.playerDeadUI!.GameObject.ActiveSelf, 5f), "the death panel opens");
    }
}
