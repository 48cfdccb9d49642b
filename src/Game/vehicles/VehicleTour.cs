/*
 * Each frame takes the vehicle chosen by Show from the lot. The first frame that has a lot stands
 * the player at the vehicle's handle and asks to get in; later ones do nothing until the player is
 * seated, then write the controls for that kind of vehicle. Show has to be set before that first
 * frame, as the placing is not repeated.
 */
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// Plays the vehicle lot by itself for a look at one vehicle: walks the player into it through the
/// on-screen get-in request, then drives, aims or flies it with the hub's buttons.
/// </summary>
public sealed class VehicleTour : Behaviour
{
    public enum Stage
    {
        Car,
        Tank,
        Helicopter,
        Bike,
    }

    private float clock;
    private bool placed;

    public Stage Show { get; set; }

    public VehicleTestScene.Contents? Lot { get; set; }

    protected override void Update()
    {
        VehicleTestScene.Contents? lot = Lot;
        if (lot is null) return;
        clock += Time.DeltaTime;
        GameObject vehicle = Show switch
        {
            Stage.Tank => lot.Tank,
            Stage.Helicopter => lot.Helicopter,
            Stage.Bike => lot.Bike,
            _ => lot.Car,
        };
        if (!placed)
        {
            placed = true;
            lot.Control.controlMode = Vehicles.ControlMode.touch;
            Transform zone = vehicle.Transform.FindDeep("HandleTrigger")!;
            lot.Player.Transform.Position = zone.Position + zone.Forward * -0.6f;
            lot.Player.Transform.Rotation = zone.Rotation;
            lot.Control.GetInVehicle();
        }
        DriveVehicle drive = lot.Player.GetComponent<DriveVehicle>()!;
        // The clock already runs while waiting, so the timed moves below may start partway through
        // their period.
        if (!drive.Seated) return;
        switch (Show)
        {
            case Stage.Helicopter:
                HelicopterController? heli = vehicle.GetComponentInChildren<HelicopterController>();
                // Lift is held only while the engine force is under 45, and taken up again when it
                // drops below.
                GameControl.heliForward = heli is not null && heli.EngineForce < 45f;
                if (heli is not null && vehicle.Transform.Position.Y > 8f)
                {
                    heli.Forward_move = true;
                    heli.Right_move = clock % 8f < 3f;
                }
                break;
            case Stage.Tank:
                GameControl.accelFwd = 0.6f;
                GameControl.steerAmount = 0.3f;
                lot.VehicleCamera.OrbitYaw += 20f * Time.DeltaTime;
                // True only on the frame that passes a multiple of 2 seconds: with 0.02 s frames,
                // 4.01 leaves 0.01 and fires, 4.03 leaves 0.03 and does not.
                if (clock % 2f < Time.DeltaTime) Flow.GameManager.Instance?.FirePlayerVehicle();
                vehicle.GetComponent<CarComponents>()?.Fire();
                break;
            default:
                GameControl.accelFwd = 1f;
                GameControl.steerAmount = clock % 10f < 2f ? 0.5f : 0f;
                break;
        }
    }
}
