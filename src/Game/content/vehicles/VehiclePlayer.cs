using ConcreteCrown.Game.Content.Characters;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Vehicles;

/// <summary>
/// The player on the character kit, as the vehicle scenes use it: a playable character's model,
/// body, health, controls, a pistol in hand, punches and pick-ups; <see cref="BuildCamera"/> adds
/// the cameras and the vehicle entry.
/// </summary>
public static class VehiclePlayer
{
    public const string Tag = "Player";

    private static readonly Lazy<AnimatorController> Figure = new(() => HumanoidController.Create("Vehicle Player"));

    public static ThirdPersonController Build(int character = 0, string name = "Player")
    {
        if (character < 0 || character >= PlayableCharacters.All.Count)
            throw new ArgumentOutOfRangeException(nameof(character), character, $"There are {PlayableCharacters.All.Count} playable characters.");
        var player = new GameObject(name) { Tag = Tag };
        HumanoidModel.Build(player, PlayableCharacters.All[character].Look);
        player.AddComponent<Animator>().Controller = Figure.Value;
        player.AddComponent<CharacterMotor>();
        player.AddComponent<CharacterHealth>().MaxHealth = 300f;
        ThirdPersonController controller = player.AddComponent<ThirdPersonController>();
        player.AddComponent<MeleeAttack>();
        player.AddComponent<ShooterManager>().AddGun(GunKind.Pistol);
        player.AddComponent<PickupCollector>();
        player.AddComponent<AudioSource>().SpatialBlend = 0f;
        return controller;
    }

    /// <summary>The main camera with the kit's orbit camera behind the player, and the vehicle camera and entry of <see cref="Equip"/>.</summary>
    public static (ThirdPersonCamera Orbit, VehicleCamera Vehicle) BuildCamera(ThirdPersonController player)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;
        cameraObject.AddComponent<AudioListener>();
        ThirdPersonCamera orbit = cameraObject.AddComponent<ThirdPersonCamera>();
        orbit.Target = player.Transform;
        orbit.AlignBehind(player.Transform.Forward);
        player.CameraRig = orbit;
        return (orbit, Equip(player, orbit).vehicleCamera!);
    }

    /// <summary>
    /// Lets a kit player built elsewhere take vehicles: a kinematic body (it goes where the motor or
    /// the seat puts it, and cars meet something solid), the vehicle entry, and a vehicle camera (off until a ride) beside the orbit camera. Doing it twice
    /// changes nothing.
    /// </summary>
    public static DriveVehicle Equip(ThirdPersonController player, ThirdPersonCamera orbit)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(orbit);
        GameObject go = player.GameObject;
        if (go.GetComponent<Rigidbody>() is null) go.AddComponent<Rigidbody>().IsKinematic = true;
        DriveVehicle drive = go.GetComponent<DriveVehicle>() ?? go.AddComponent<DriveVehicle>();
        GameObject cameraObject = orbit.GameObject;
        VehicleCamera? vehicle = cameraObject.GetComponent<VehicleCamera>();
        if (vehicle is null)
        {
            vehicle = cameraObject.AddComponent<VehicleCamera>();
            vehicle.Enabled = false;
        }
        drive.playerCamera = orbit;
        drive.vehicleCamera = vehicle;
        if (GameControl.manager is { } hub && hub != null) hub.vehicleCamera ??= vehicle;
        return drive;
    }
}
