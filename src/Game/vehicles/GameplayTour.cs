using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// Plays the free-roam scene by itself for a look at one moment: the player taken into the city's
/// car, tank or helicopter through the get-in request (the helicopter lifted off), or standing with
/// its back to a wall.
/// </summary>
public sealed class GameplayTour : Behaviour
{
    public enum Stage
    {
        Car,
        Tank,
        Helicopter,
        Wall,
    }

    private bool placed;

    public Stage Show { get; set; }

    protected override void Update()
    {
        GameObject? player = RZ_GameController.Instance?.player;
        if (player == null || player.GetComponent<DriveVehicle>() is not { } drive) return;
        if (!placed)
        {
            placed = true;
            Place(player, drive);
            return;
        }
        if (Show != Stage.Helicopter || !drive.Seated || drive.HeliController is not { } heli) return;
        GameControl.heliForward = heli.Transform.Position.Y < 12f && heli.EngineForce < 60f;
    }

    private void Place(GameObject player, DriveVehicle drive)
    {
        if (Show == Stage.Wall)
        {
            CityLayout layout = GameObject.FindObjectOfType<CityMap>()!.Layout;
            AreaRect f = layout.Buildings.OrderByDescending(b => b.Footprint.Depth).First().Footprint;
            var at = new Vector3(f.MinX - 0.5f, 0f, f.Centre.Y);
            at.Y = layout.GroundHeight(at);
            player.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, -90f, 0f));
            if (player.GetComponent<ThirdPersonController>()?.CameraRig is { } orbit)
            {
                orbit.Yaw = -90f;
                orbit.Pitch = 10f;
            }
            return;
        }
        GameObject? vehicle = null;
        foreach (Behaviour bundle in VehicleRegistry.Current.Bundles)
        {
            bool heli = bundle.GameObject.GetComponentInChildren<HelicopterController>() is not null;
            bool tank = !heli && bundle is CarComponents { isWeaponaryVehicle: true };
            bool car = bundle is CarComponents { isWeaponaryVehicle: false };
            if ((Show == Stage.Helicopter && heli) || (Show == Stage.Tank && tank) || (Show == Stage.Car && car && bundle.GameObject.Name.StartsWith("Parked", StringComparison.Ordinal)))
            {
                vehicle = bundle.GameObject;
                break;
            }
        }
        if (vehicle is null) return;
        Transform handle = vehicle.GetComponent<CarComponents>()!.handleTrigger!;
        player.Transform.SetPositionAndRotation(handle.Position - handle.Forward * 0.8f, handle.Rotation);
        // In touch play the request stays until the exit button; on a keyboard the key is not held, so both are given.
        GameControl.manager?.GetInVehicle();
        drive.ChooseVehicle(vehicle);
    }
}
