namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// How a gun shoots. Damage falls from <see cref="MaxDamage"/> at <see cref="FalloffStart"/> to
/// <see cref="MinDamage"/> at <see cref="FalloffEnd"/> and stays there out to <see cref="Range"/>.
/// </summary>
public sealed record GunSettings
{
    public required GunKind Kind { get; init; }

    public float MinDamage { get; init; } = 10f;

    public float MaxDamage { get; init; } = 20f;

    public float FalloffStart { get; init; } = 15f;

    public float FalloffEnd { get; init; } = 50f;

    public float Range { get; init; } = 120f;

    /// <summary>Shots per second.</summary>
    public float FireRate { get; init; } = 4f;

    /// <summary>Half-angle of the cone shots scatter in, degrees.</summary>
    public float Spread { get; init; } = 1f;

    /// <summary>Projectiles per shot (a shotgun's pellets).</summary>
    public int Pellets { get; init; } = 1;

    public int MagazineSize { get; init; } = 12;

    public float ReloadTime { get; init; } = 1.4f;

    /// <summary>Most spare rounds carried besides the magazine.</summary>
    public int MaxCarried { get; init; } = 120;

    /// <summary>Rounds carried when the gun is first picked up.</summary>
    public int StartCarried { get; init; } = 36;

    /// <summary>Holding the trigger keeps firing.</summary>
    public bool Automatic { get; init; }

    public float ProjectileSpeed { get; init; } = 320f;

    /// <summary>How far away the shot is heard by characters listening for trouble.</summary>
    public float HeardWithin { get; init; } = 40f;

    public string Sound { get; init; } = SoundLibrary.PistolShot;

    public float SecondsBetweenShots => FireRate > 0f ? 1f / FireRate : float.PositiveInfinity;

    /// <summary>The damage of one projectile after flying <paramref name="distance"/>.</summary>
    public float DamageAt(float distance) => Falloff(MinDamage, MaxDamage, FalloffStart, FalloffEnd, distance);

    /// <summary>Linear fall-off from <paramref name="max"/> to <paramref name="min"/> between two distances.</summary>
    public static float Falloff(float min, float max, float start, float end, float distance)
    {
        if (distance <= start) return max;
        if (distance >= end) return min;
        return max + (min - max) * (distance - start) / (end - start);
    }

    public static GunSettings For(GunKind kind) => kind switch
    {
        GunKind.Pistol => Pistol,
        GunKind.Rifle => Rifle,
        GunKind.Sniper => Sniper,
        GunKind.Shotgun => Shotgun,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "There are no settings for no gun."),
    };

    public static readonly GunSettings Pistol = new()
    {
        Kind = GunKind.Pistol,
        MinDamage = 12f,
        MaxDamage = 25f,
        FalloffStart = 10f,
        FalloffEnd = 40f,
        Range = 80f,
        FireRate = 4f,
        Spread = 1.2f,
        MagazineSize = 12,
        ReloadTime = 1.2f,
        MaxCarried = 120,
        StartCarried = 48,
        Sound = SoundLibrary.PistolShot,
    };

    public static readonly GunSettings Rifle = new()
    {
        Kind = GunKind.Rifle,
        MinDamage = 14f,
        MaxDamage = 22f,
        FalloffStart = 20f,
        FalloffEnd = 70f,
        Range = 150f,
        FireRate = 9f,
        Spread = 1.8f,
        MagazineSize = 30,
        ReloadTime = 1.8f,
        MaxCarried = 240,
        StartCarried = 90,
        Automatic = true,
        HeardWithin = 55f,
        Sound = SoundLibrary.RifleShot,
    };

    public static readonly GunSettings Sniper = new()
    {
        Kind = GunKind.Sniper,
        MinDamage = 70f,
        MaxDamage = 95f,
        FalloffStart = 60f,
        FalloffEnd = 200f,
        Range = 300f,
        FireRate = 0.8f,
        Spread = 0.1f,
        MagazineSize = 5,
        ReloadTime = 2.4f,
        MaxCarried = 40,
        StartCarried = 15,
        ProjectileSpeed = 600f,
        HeardWithin = 80f,
        Sound = SoundLibrary.SniperShot,
    };

    public static readonly GunSettings Shotgun = new()
    {
        Kind = GunKind.Shotgun,
        MinDamage = 2f,
        MaxDamage = 14f,
        FalloffStart = 5f,
        FalloffEnd = 25f,
        Range = 40f,
        FireRate = 1.2f,
        Spread = 6f,
        Pellets = 8,
        MagazineSize = 6,
        ReloadTime = 2.2f,
        MaxCarried = 60,
        StartCarried = 18,
        HeardWithin = 50f,
        Sound = SoundLibrary.ShotgunShot,
    };
}
