/*
 * Moves the player through boarding, driving and leaving, one step of a state machine per frame.
 * CarStep serves cars, tanks and helicopters, with a Kind row supplying what differs; BikeStep is
 * a shorter sequence without a door. Within a step, NormalizedTime gives the clip's progress from
 * 0 to 1, and ranges of it decide when the door swings and the player moves. A step ends by
 * setting the animator's status number, rewinding the clip and naming the next step, which starts
 * a frame later.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

// The entry and exit steps, one per frame, of a car, tank or helicopter, and of a bike.
public sealed partial class DriveVehicle
{
    /// <summary>
    /// Picks the row and the few branches of CarStep; bikes have their own step method and status.
    /// </summary>
    private enum VehicleKind
    {
        Car,
        Tank,
        Heli,
    }

    /// <summary>
    /// One vehicle kind's animator names, mission task, door movement and camera, so that CarStep
    /// can stay a single routine.
    /// </summary>
    private readonly struct Kind
    {
        public Kind(string status, string flag, string state, MissionTypes mission, float openAngle, float closingSpeed, VehicleType camera)
        {
            Status = status;
            Flag = flag;
            State = state;
            Mission = mission;
            OpenAngle = openAngle;
            ClosingSpeed = closingSpeed;
            Camera = camera;
        }

        public string Status { get; }

        public string Flag { get; }

        public string State { get; }

        public MissionTypes Mission { get; }

        public float OpenAngle { get; }

        public float ClosingSpeed { get; }

        public VehicleType Camera { get; }
    }

    /// <summary>
    /// At the opening speed of 300, a car door reaches 45 in 0.15 s and a hatch 150 in 0.5 s.
    /// Closing takes 0.18 s for the car (45 / 250) and 0.3 s for the others (150 / 500).
    /// </summary>
    private static readonly Kind CarKind = new("CarStatus", "DriveCar", "Drive Car", MissionTypes.GetVehicle, 45f, 250f, VehicleType.Car);
    private static readonly Kind TankKind = new("TankStatus", "DriveTank", "Drive Tank", MissionTypes.GetTank, 150f, 500f, VehicleType.Tank);
    private static readonly Kind HeliKind = new("HeliStatus", "DriveHeli", "Drive Heli", MissionTypes.GetHeli, 150f, 500f, VehicleType.Heli);
    private const float OpeningSpeed = 300f;

    private void CarStep(VehicleKind which)
    {
        Kind k = which switch { VehicleKind.Tank => TankKind, VehicleKind.Heli => HeliKind, _ => CarKind };
        bool doorSounds = which != VehicleKind.Heli;
        // Read once, before the switch: a step that rewinds the clip still works with the old
        // value, and the next step sees the new one a frame later.
        float t = NormalizedTime();
        float dt = Time.DeltaTime;
        switch (playerCarStatus)
        {
            case PlayerCarStatus.Idle:
                // Parenting to the seat before the walk carries the player along if the vehicle is
                // still rolling; keeping the world placement avoids a jump.
                if (sitPoint is not null && Transform.Parent != sitPoint) Transform.SetParent(sitPoint, keepWorldPlacement: true);
                ComponentsStatus(false);
                if (WalkToDoor(dt))
                {
                    RestartClip();
                    SetFloat(k.Status, 1f);
                    SetBool(k.Flag, true);
                    PlayState(k.State);
                    if (doorSounds) m_CarPhysics?.PlayDoorOpen();
                    // The mission task is completed on reaching the door, before the player is
                    // seated.
                    CompleteMissionTask(k.Mission);
                    playerCarStatus = PlayerCarStatus.OpenDoor;
                }
                break;
            case PlayerCarStatus.OpenDoor:
                // The end is tested first, so the door swings only between 0.6 and 1 of the clip.
                if (t >= 1f)
                {
                    SetFloat(k.Status, 2f);
                    RestartClip();
                    playerCarStatus = PlayerCarStatus.inCar;
                }
                else if (t > 0.6f)
                {
                    SwingDoor(door, k.OpenAngle, OpeningSpeed, dt);
                }
                break;
            case PlayerCarStatus.inCar:
                // Puts the old driver out from the first frame of this step, before the player
                // starts moving into the seat at 0.3.
                carComponents?.getOff_Die();
                if (t >= 1f)
                {
                    SetFloat(k.Status, 3f);
                    RestartClip();
                    playerCarStatus = PlayerCarStatus.RollDoor;
                }
                else if (t > 0.3f)
                {
                    // The result is not used: the end of the clip, not arrival at the seat, moves
                    // the sequence on.
                    if (sitPoint is not null) Approach(sitPoint, dt);
                }
                else
                {
                    // The player is a child of sitPoint, so turning to the local identity means
                    // turning to the seat's own facing.
                    Transform.LocalRotation = Axes.RotateTowards(Transform.LocalRotation, Quaternion.Identity, SeatTurnSpeed * dt);
                }
                break;
            case PlayerCarStatus.RollDoor:
                if (t >= 1f)
                {
                    SetFloat(k.Status, 4f);
                    RestartClip();
                    if (doorSounds) m_CarPhysics?.PlayDoorClose();
                    playerCarStatus = PlayerCarStatus.Sit;
                }
                else if (t > 0.5f)
                {
                    SwingDoor(door, 0f, k.ClosingSpeed, dt);
                }
                break;
            case PlayerCarStatus.Sit:
                // A tank's camera follows the turret so that it turns with the aim; without a
                // turret the vehicle itself is followed.
                Transform? target = which == VehicleKind.Tank ? carComponents?.turretTank : carComponents?.Transform;
                HandCamera(carComponents?.cameraViewSetting, k.Camera, target ?? carComponents?.Transform);
                if (which == VehicleKind.Heli)
                {
                    // A helicopter is handed over through its controller's activeControl, the
                    // others through the AIVehicle's status.
                    if (HeliController is not null && !HeliController.activeControl) HeliController.activeControl = true;
                }
                else if (m_AIVehicle is not null)
                {
                    m_AIVehicle.vehicleStatus = VehicleStatus.Player;
                }
                // ExitRequest is not read until the seated clip has played through, so the player
                // cannot leave while still settling in.
                if (t >= 1f && ExitRequest)
                {
                    SetFloat(k.Status, 5f);
                    RestartClip();
                    if (which != VehicleKind.Heli)
                    {
                        // Has to come after the assignment of Player above, which is repeated on
                        // each seated frame; the next frame runs OutCar, so EmptyOn stays.
                        if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
                        m_CarPhysics?.PlayDoorOpen();
                    }
                    playerCarStatus = PlayerCarStatus.OutCar;
                }
                break;
            case PlayerCarStatus.OutCar:
                if (t >= 1f)
                {
                    SetFloat(k.Status, 6f);
                    RestartClip();
                    playerCarStatus = PlayerCarStatus.CloseDoor;
                }
                else if (t > 0.3f)
                {
                    if (handleTrigger is not null) Approach(handleTrigger, dt);
                }
                else if (t > 0.1f)
                {
                    // Opens the door from inside at the closing speed, not OpeningSpeed, during
                    // 0.1 to 0.3 of the clip; after that the player moves out to the handle.
                    SwingDoor(door, k.OpenAngle, k.ClosingSpeed, dt);
                }
                break;
            case PlayerCarStatus.CloseDoor:
                SwitchCameras(onFoot: true);
                if (which == VehicleKind.Heli && HeliController is not null && HeliController.activeControl) HeliController.activeControl = false;
                // Ends the ride at half the clip; the range from 0.2 to 0.5 below comes earlier in
                // time and shuts the door.
                if (t > 0.5f)
                {
                    ClearFlag(which);
                    // The player leaves the seat's hierarchy before being levelled and placed, so
                    // the vehicle no longer carries them, and StepOut has the last word on where
                    // they stand.
                    Transform.SetParent(null, keepWorldPlacement: true);
                    ComponentsStatus(true);
                    if (doorSounds) m_CarPhysics?.PlayDoorClose();
                    Level();
                    if (handleTrigger is not null) VehicleExitSpot.StepOut(Transform, VehicleRoot(handleTrigger));
                    playerCarStatus = PlayerCarStatus.Idle;
                    entryKeyStillDown = true;
                    if (which == VehicleKind.Heli && HeliController is not null) HeliController.activeControl = false;
                }
                else if (t > 0.2f)
                {
                    CarComponents? used = handleTrigger is null ? null : VehicleRoot(handleTrigger).GetComponent<CarComponents>();
                    if (used is not null)
                    {
                        SwingDoor(used.door, 0f, k.ClosingSpeed, dt);
                        // Repeated on each frame of this range; the vehicle's isDestroyed latch
                        // keeps it from being counted out more than once.
                        used.DestroyCarAfterUse();
                    }
                    SetBool(k.Flag, false);
                }
                break;
        }
    }

    /// <summary>
    /// Follows CarStep's pattern in four steps, with the animator names written out because there
    /// is only one kind of bike.
    /// </summary>
    private void BikeStep()
    {
        float t = NormalizedTime();
        float dt = Time.DeltaTime;
        switch (playerBikeStatus)
        {
            case PlayerBikeStatus.Idle:
                if (sitPoint is not null && Transform.Parent != sitPoint) Transform.SetParent(sitPoint, keepWorldPlacement: true);
                ComponentsStatus(false);
                if (WalkToDoor(dt))
                {
                    RestartClip();
                    SetFloat("BikeStatus", 1f);
                    SetBool("DriveBike", true);
                    PlayState("Drive Bike");
                    playerBikeStatus = PlayerBikeStatus.GettingOn;
                    CompleteMissionTask(MissionTypes.GetVehicle);
                }
                break;
            // The old rider is put off from the first frame, and the player moves to the saddle
            // only after 0.4 of the clip.
            case PlayerBikeStatus.GettingOn:
                bikeComponents?.getOff_Die();
                if (t >= 1f)
                {
                    SetFloat("BikeStatus", 2f);
                    RestartClip();
                    playerBikeStatus = PlayerBikeStatus.Sit;
                }
                else if (t > 0.4f)
                {
                    if (sitPoint is not null) Approach(sitPoint, dt);
                }
                break;
            case PlayerBikeStatus.Sit:
                HandCamera(bikeComponents?.cameraViewSetting, VehicleType.Car, bikeComponents?.Transform);
                if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;
                // As in a car, leaving has to wait for the riding clip to finish, and EmptyOn then
                // replaces the Player status set just above.
                if (t >= 1f && ExitRequest)
                {
                    SetFloat("BikeStatus", 3f);
                    RestartClip();
                    if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
                    playerBikeStatus = PlayerBikeStatus.GettingOff;
                }
                break;
            case PlayerBikeStatus.GettingOff:
                SwitchCameras(onFoot: true);
                // Getting off ends at 0.8 of the clip. Before that, from 0.4, the player moves to
                // the handle and the bike is told it has been used; earlier still, only the camera
                // changes.
                if (t > 0.8f)
                {
                    gettingOnBike = false;
                    // Same order as for a car: detach, switch the player's parts on, level, then
                    // find a place to stand.
                    Transform.SetParent(null, keepWorldPlacement: true);
                    ComponentsStatus(true);
                    Level();
                    if (handleTrigger is not null) VehicleExitSpot.StepOut(Transform, VehicleRoot(handleTrigger));
                    playerBikeStatus = PlayerBikeStatus.Idle;
                    entryKeyStillDown = true;
                }
                else if (t > 0.4f)
                {
                    if (handleTrigger is not null) Approach(handleTrigger, dt);
                    bikeComponents?.DestroyCarAfterUse();
                    SetBool("DriveBike", false);
                }
                break;
        }
    }
}
