using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat;

/// <summary>
/// The player character as the game sees it, on the character kit's controller: health and the
/// weapon in hand for the HUD, the death reported to the free-roam controller, a hit taken while
/// dead failing the mission, the recovery after the fee, and the controls locked while driving.
/// </summary>
public sealed class CombatPlayerCharacter : Behaviour, IPlayerCharacter, IPlayerDriveControls
{
    private CharacterHealth? health;
    private ShooterManager? shooter;
    private ThirdPersonController? controller;

    public float Health => health == null ? 0f : health.Health;

    public float MaxHealth => health == null ? 100f : health.MaxHealth;

    public bool IsDead => health != null && health.IsDead;

    public string WeaponName => shooter == null ? string.Empty : NameOf(shooter.CurrentKind);

    public int AmmoInClip => shooter?.CurrentGun is { } gun ? gun.InMagazine : -1;

    public int AmmoCarried => shooter?.CurrentGun is { } gun ? (gun.InfiniteAmmo ? -1 : gun.Carried) : -1;

    public bool InputLocked { get; private set; }

    /// <summary>The HUD's name of a gun kind; bare hands have none.</summary>
    public static string NameOf(GunKind kind) => kind switch
    {
        GunKind.Pistol => "Pistol",
        GunKind.Rifle => "Rifle",
        GunKind.Sniper => "Sniper",
        GunKind.Shotgun => "Shotgun",
        _ => string.Empty,
    };

    public void RecoverPlayer()
    {
        if (health != null) health.Recover();
    }

    public void SetLookSensitivity(float sensitivity)
    {
        if (controller?.CameraRig is { } rig && rig != null) rig.UserSensitivity = sensitivity;
    }

    public void LockInput()
    {
        InputLocked = true;
        if (controller != null) controller.Enabled = false;
    }

    public void UnlockInput()
    {
        InputLocked = false;
        if (controller != null) controller.Enabled = true;
    }

    protected override void Awake()
    {
        health = GetComponent<CharacterHealth>();
        shooter = GetComponent<ShooterManager>();
        controller = GetComponent<ThirdPersonController>();
        if (health == null) return;
        health.Died += OnDied;
        health.DamagedWhileDead += OnDamagedWhileDead;
    }

    protected override void Start()
    {
        if (controller?.CameraRig is not { } rig || rig == null) return;
        // The camera follows the stored sensitivity, checked against the one range every page uses.
        rig.MinUserSensitivity = GameSettings.MouseSensitivity.Min;
        rig.MaxUserSensitivity = GameSettings.MouseSensitivity.Max;
        rig.UserSensitivity = GameSettings.MouseSensitivity.Read();
    }

    protected override void OnDestroy()
    {
        if (health == null) return;
        health.Died -= OnDied;
        health.DamagedWhileDead -= OnDamagedWhileDead;
    }

    private static void OnDied(CharacterHealth _) => GameManager.Instance?.PlayerDead();

    private static void OnDamagedWhileDead(float _) => RZ_GameController.Instance?.MissionFailed();
}
