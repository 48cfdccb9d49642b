namespace RZ;

/// <summary>What is bought at a weapon store: the gun itself or rounds for it.</summary>
public enum Weapon
{
    Gun = 0,
    Ammo = 1,
}
