using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// Plays the free-roam scene by itself for a look at one moment: the player taken into the city's
/// car, tank or helicopter through the get-in request (the helicopter lifted off), standing with
/// its back to a wall, standing by a parked car's door, where the get-in prompt shows, with the
/// big map open, or on a gangster hunt taken at its mission point, its clock running.
/// </summary>
public sealed class GameplayTour : Behaviour
{
    public enum Stage
    {
        Car,
        Tank,
        Helicopter,
        Wall,
        Door,
        Map,
        Mission,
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
            // A call would cover the moment being looked at.
            if (GameManager.Instance is { } manager) manager.NewMissionCallTime = float.MaxValue;
            Place(player, drive);
            return;
        }
        if (Show != Stage.Helicopter || !drive.Seated || drive.HeliController is not { } heli) return;
        GameControl.heliForward = heli.Transform.Position.Y < 12f && heli.EngineForce < 60f;
    }

    private void Place(GameObject player, DriveVehicle drive)
    {
        if (Show == Stage.Map)
        {
            GameObject.FindObjectOfType<Hud.GameUI>()?.ShowBigMap(true);
            return;
        }
        if (Show == Stage.Mission)
        {
            foreach (MissionPoint point in GameObject.FindObjectsOfType<MissionPoint>())
            {
                if (point.typeOfLevel != LevelType.Kill_Gangsters) continue;
                point.PlayerEntered();
                GameObject.FindObjectOfType<Hud.UIManager>()?.MissionReceived?.AcceptMission();
                return;
            }
            return;
        }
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
            bool parked = car && bundle.GameObject.Name.StartsWith("Parked", StringComparison.Ordinal);
            if ((Show == Stage.Helicopter && heli) || (Show == Stage.Tank && tank) || (Show is Stage.Car or Stage.Door && parked))
            {
                vehicle = bundle.GameObject;
                break;
            }
        }
        if (vehicle is null) return;
        Transform handle = vehicle.GetComponent<CarComponents>()!.handleTrigger!;
        if (Show == Stage.Door)
        {
            // A step out from the door, turned to it, the camera over the shoulder.
            Vector3 side = Vector3.Normalize(handle.Position - vehicle.Transform.Position with { Y = handle.Position.Y });
            Vector3 at = handle.Position + side * 1.6f;
            player.Transform.SetPositionAndRotation(at, Axes.LookRotation(-side));
            if (player.GetComponent<ThirdPersonController>()?.CameraRig is { } view) view.AlignBehind(-side + vehicle.Transform.Forward * 0.6f);
            return;
        }
        player.Transform.SetPositionAndRotation(handle.Position - handle.Forward * 0.8f, handle.Rotation);
        // In touch play the request stays until the exit button; on a keyboard the key is not held, so both are given.
        GameControl.manager?.GetInVehicle();
        drive.ChooseVehicle(vehicle);
    }
}
