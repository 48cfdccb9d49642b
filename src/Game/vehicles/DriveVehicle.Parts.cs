/*
 * Gives the boarding steps their effects on the player, door, cameras, animator and mission.
 * CarStep and BikeStep call these helpers frame after frame, so several of them act only on a
 * change or can be repeated without further effect. The animation helpers also provide the
 * sequence's clock: NormalizedTime reads the animator when it has the wanted state and standInTime
 * when it does not, so the steps advance the same way for a character without animations.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

// What the steps do to the character, the door, the cameras, the animator and the game around.
public sealed partial class DriveVehicle
{
    /// <summary>Switches the player's own body, collider, input and controller off (false) or back on (true).</summary>
    public void ComponentsStatus(bool on)
    {
        // The idle step switches the parts off on every frame of the walk, so the body's kinematic
        // setting is saved only on the first. A second save would record the true set here, and
        // the body would stay kinematic after the ride.
        CharacterComponents c = characterComponents;
        if (c.myBody is { } body && body != null)
        {
            // A character moved by its own kinematic controller stays kinematic when it gets out.
            if (!on && !InPartsOff) bodyWasKinematic = body.IsKinematic;
            body.IsKinematic = on ? bodyWasKinematic : true;
        }
        if (c.myCollider is { } collider && collider != null) collider.Enabled = on;
        if (Alive.Or(c.myThirdPerson_Controller) is { } input)
        {
            if (on) input.UnlockInput();
            else input.LockInput();
        }
        if (c.myThirdPerson_Character is { } character && character != null) character.Enabled = on;
        InPartsOff = !on;
    }

    private bool InPartsOff { get; set; }

    /// <summary>
    /// The vehicle's own top object above one of its parts: the nearest one carrying a bundle, so a
    /// vehicle placed under a city's holder is still told apart from the holder.
    /// </summary>
    public static GameObject VehicleRoot(Transform part)
    {
        for (Transform? t = part; t is not null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if (go.GetComponent<CarComponents>() is not null || go.GetComponent<BikeComponents>() is not null) return go;
        }
        return part.Root.GameObject;
    }

    /// <summary>
    /// A null bundle clears all three parts, so nothing of an earlier vehicle is kept.
    /// </summary>
    private void TakeParts(CarComponents? bundle)
    {
        door = bundle?.door;
        handleTrigger = bundle?.handleTrigger;
        sitPoint = bundle?.sitPoint;
    }

    /// <summary>
    /// Naming one argument selects that vehicle and clears the other three; a call without
    /// arguments clears them all.
    /// </summary>
    private void SetFlags(bool car = false, bool bike = false, bool tank = false, bool heli = false)
    {
        gettingOnCar = car;
        gettingOnBike = bike;
        gettingOnTank = tank;
        gettingOnHeli = heli;
    }

    private void ClearFlag(VehicleKind which)
    {
        switch (which)
        {
            case VehicleKind.Tank: gettingOnTank = false; break;
            case VehicleKind.Heli: gettingOnHeli = false; break;
            default: gettingOnCar = false; break;
        }
    }

    /// <summary>
    /// Moves and turns one frame's worth, then tests the result, so it can return true on the frame
    /// of arrival. Both place and facing must match; the dot product is taken without its sign
    /// because a quaternion and its negative are the same rotation.
    /// </summary>
    private bool Approach(Transform goal, float dt)
    {
        Transform.Position = Axes.MoveTowards(Transform.Position, goal.Position, ApproachSpeed * dt);
        Transform.Rotation = Axes.RotateTowards(Transform.Rotation, goal.Rotation, ApproachTurnSpeed * dt);
        // Read back through the seat's parent, a position a hundred metres out is only good to some hundredths of a millimetre.
        return Vector3.Distance(Transform.Position, goal.Position) < ArrivalDistance && MathF.Abs(Quaternion.Dot(Transform.Rotation, goal.Rotation)) > ArrivalDot;
    }

    private static void SwingDoor(Transform? door, float angle, float speed, float dt)
    {
        if (door is null || door == null) return;
        door.LocalRotation = Axes.RotateTowards(door.LocalRotation, Axes.FromEuler(0f, angle, 0f), speed * dt);
    }

    /// <summary>
    /// Drops the pitch and roll taken over from a seat on a slope, so the player stands upright
    /// facing the same way.
    /// </summary>
    private void Level()
    {
        float yaw = Axes.ToEuler(Transform.Rotation).Y;
        Transform.Rotation = Axes.FromEuler(0f, yaw, 0f);
    }

    private void HandCamera(CameraViewSetting? view, VehicleType kind, Transform? target)
    {
        SwitchCameras(onFoot: false);
        VehicleCamera? cam = Alive.Or(vehicleCamera);
        if (cam is null) return;
        view ??= new CameraViewSetting();
        // Called on every seated frame, so Follow runs only when the target or kind differs. The
        // cast goes by number: VehicleType and VehicleCameraKind must keep matching values.
        if (!ReferenceEquals(cam.Target, target) || cam.Kind != (VehicleCameraKind)kind) cam.Follow(target, (VehicleCameraKind)kind, view.cameraViews, view.distance, view.height, view.Angle);
        if (kind == VehicleType.Tank && target is not null && VehicleRoot(target).GetComponent<TurretController>() is { } turret)
        {
            // Renewed each frame, so the turret aims by whichever camera is being driven at the
            // time.
            turret.AimSource = cam.DrivenCamera?.Transform ?? cam.Transform;
            cam.LookSource = Touch && RZ_GameController.Instance?.RefClass.touchPad is CustomTouchPad pad && pad != null ? pad.TurnedObject : null;
        }
    }

    /// <summary>
    /// Turns one camera on and the other off. The view is aligned only while the foot camera is
    /// still disabled, so repeated calls during the exit do not pull it back behind the player.
    /// </summary>
    private void SwitchCameras(bool onFoot)
    {
        if (playerCamera is { } foot && foot != null)
        {
            // Back on foot the view starts behind the character, not where it was left before the ride.
            if (onFoot && !foot.Enabled && foot is ThirdPersonCamera orbit) orbit.AlignBehind(Transform.Forward);
            foot.Enabled = onFoot;
        }
        if (vehicleCamera is { } car && car != null) car.Enabled = !onFoot;
    }

    private void ShowGetInButton(bool shown) => GameControl.manager?.getInVehicle?.SetActive(shown);

    private static void CompleteMissionTask(MissionTypes kind)
    {
        RZ_MissionManager? script = RZ_GameController.Instance?.RefClass.MissionManager;
        if (script is not null && script != null) script.CompleteTaskOf(kind);
    }

    /// <summary>
    /// Reports only while a mission is on, and passes a null body when there is no vehicle.
    /// </summary>
    private static void ReportRide(bool riding, string type, Component? vehicle)
    {
        GameManager? manager = GameManager.Instance;
        if (manager is not null && manager.isMissionOn()) manager.setOnRiding(riding, type, vehicle != null ? vehicle.GetComponent<Rigidbody>() : null);
    }

    /// <summary>
    /// True when the animator has a controller and, if a state is named, has that state on layer 0.
    /// The other helpers rely on it before they use m_Anim.
    /// </summary>
    private bool Animated(string? state = null)
    {
        Animator? a = Alive.Or(m_Anim);
        if (a is null || a.Controller is null) return false;
        return state is null || a.HasState(0, state);
    }

    private float NormalizedTime()
    {
        if (Animated(standInState.Length > 0 ? standInState : null) && standInState.Length > 0) return m_Anim!.GetCurrentStateInfo(0).NormalizedTime;
        return standInTime;
    }

    /// <summary>
    /// Each step measures its progress from 0, so the clock is rewound on every change of step.
    /// Left at 1, it would end the next step on its first frame.
    /// </summary>
    private void RestartClip()
    {
        standInTime = 0f;
        if (!Animated()) return;
        string current = m_Anim!.GetCurrentStateInfo(0).Name;
        if (current.Length > 0) m_Anim.Play(current, 0, 0f);
    }

    private void PlayState(string state)
    {
        standInState = Animated(state) ? state : "";
        standInTime = 0f;
        if (standInState.Length > 0) m_Anim!.Play(state, 0, 0f);
    }

    private void SetFloat(string name, float value)
    {
        if (Animated()) m_Anim!.SetFloat(name, value);
    }

    private void SetBool(string name, bool value)
    {
        if (Animated()) m_Anim!.SetBool(name, value);
    }
}
