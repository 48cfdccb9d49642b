using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The character kit's player as the vehicle entry switches it: locking the input also lowers and
/// holsters the gun in hand, and unlocking gives the same gun back.
/// </summary>
public sealed class ThirdPersonDriveControls : IPlayerDriveControls
{
    private readonly ThirdPersonController controller;
    private readonly ShooterManager? shooter;
    private GunKind holstered = GunKind.None;
    private bool locked;

    public ThirdPersonDriveControls(ThirdPersonController controller, ShooterManager? shooter)
    {
        ArgumentNullException.ThrowIfNull(controller);
        this.controller = controller;
        this.shooter = shooter;
    }

    public ThirdPersonController Controller => controller;

    public bool InputLocked => controller.InputLocked;

    /// <summary>The gun that goes back in hand on unlocking.</summary>
    public GunKind HolsteredGun => holstered;

    // Called every frame of a sequence; only the first call after an unlock remembers the gun.
    public void LockInput()
    {
        controller.LockInput();
        if (locked) return;
        locked = true;
        if (shooter is null || shooter.IsDestroyed) return;
        holstered = shooter.CurrentKind;
        shooter.Aim(false);
        shooter.Holster();
    }

    public void UnlockInput()
    {
        controller.UnlockInput();
        if (!locked) return;
        locked = false;
        if (shooter is not null && !shooter.IsDestroyed && holstered != GunKind.None) shooter.Equip(holstered);
        holstered = GunKind.None;
    }
}
