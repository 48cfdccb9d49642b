namespace ConcreteCrown.Game.Content.Missions;

/// <summary>What the mission weapon stores charge, by weapon kind (index = <see cref="RZ.WeaponType"/> value).</summary>
public static class WeaponPrices
{
    public sealed record Entry(RZ.WeaponType Type, string Name, int Gun, int Ammo, GunKind Kind);

    public static IReadOnlyList<Entry> All { get; } =
    [
        new(RZ.WeaponType.Pistol, "PISTOL", 250, 40, GunKind.Pistol),
        new(RZ.WeaponType.Rifle, "RIFLE", 700, 90, GunKind.Rifle),
        new(RZ.WeaponType.Sniper, "SNIPER", 1200, 120, GunKind.Sniper),
        new(RZ.WeaponType.Shotgun, "SHOTGUN", 900, 80, GunKind.Shotgun),
    ];
}
