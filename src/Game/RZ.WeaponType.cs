namespace RZ;

/// <summary>The guns a mission's weapon store sells.</summary>
public enum WeaponType
{
    Pistol = 0,
    Rifle = 1,
    Sniper = 2,
    Shotgun = 3,
}
