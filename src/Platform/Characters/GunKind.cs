namespace ConcreteCrown.Platform.Characters;

/// <summary>The kit's guns. The values match the humanoid animator's "WeaponType" (1 one-handed, 2 and above two-handed).</summary>
public enum GunKind
{
    None = 0,
    Pistol = 1,
    Rifle = 2,
    Sniper = 3,
    Shotgun = 4,
}
