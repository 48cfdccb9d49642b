using System.Collections;
using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// One gun: its magazine and spare rounds, the pace of its shots and its reload. Firing launches
/// <see cref="Projectile"/>s (pellets scattered in the spread cone) from the muzzle towards an
/// aim point, with a tracer, a flash, the gun's sound and a noise nearby characters hear.
/// </summary>
public sealed class Gun : Behaviour
{
    private readonly OwnColliders shooterColliders = new();
    private float nextShot;
    private Coroutine? reloading;

    private GunSettings settings = GunSettings.Pistol;

    /// <summary>How it shoots; setting it fills the magazine and the starting rounds.</summary>
    public GunSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? throw new ArgumentNullException(nameof(value));
            InMagazine = value.MagazineSize;
            Carried = value.StartCarried;
        }
    }

    public GunKind Kind => Settings.Kind;

    public int InMagazine { get; set; } = GunSettings.Pistol.MagazineSize;

    public int Carried { get; set; } = GunSettings.Pistol.StartCarried;

    /// <summary>Chance in [0, 1] that a shot goes wide of the aim point (AI shooters miss sometimes).</summary>
    public float MissChance { get; set; }

    /// <summary>Extra degrees a wide shot strays by.</summary>
    public float MissAngle { get; set; } = 6f;

    /// <summary>Never runs dry (AI shooters); reloads still pause it.</summary>
    public bool InfiniteAmmo { get; set; }

    /// <summary>How fast the tracer streak travels; slower than the round itself, so the eye catches it.</summary>
    public float TracerSpeed { get; set; } = 150f;

    public bool IsReloading => reloading is not null;

    /// <summary>Where the projectiles leave: the "Muzzle" child, or the gun's own position.</summary>
    public Transform Muzzle => Transform.FindDeep("Muzzle") ?? Transform;

    /// <summary>Every projectile fired, as it leaves the muzzle.</summary>
    public event Action<Gun, Projectile>? Fired;

    public event Action<Gun>? ReloadStarted;

    public bool CanFire => !IsReloading && InMagazine > 0 && Time.Elapsed >= nextShot;

    /// <summary>Adds spare rounds up to the most carried; returns how many were taken.</summary>
    public int AddAmmo(int rounds)
    {
        if (rounds <= 0) return 0;
        int room = Math.Max(0, Settings.MaxCarried - Carried);
        int taken = Math.Min(room, rounds);
        Carried += taken;
        return taken;
    }

    /// <summary>
    /// Fires once at <paramref name="aimPoint"/> if the gun is ready: false while reloading, between
    /// shots or empty (an empty magazine starts a reload when rounds are carried).
    /// </summary>
    public bool Fire(Vector3 aimPoint, Transform? shooter, bool isPlayer)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return false;
        if (InMagazine <= 0)
        {
            Reload();
            return false;
        }
        if (!CanFire) return false;
        nextShot = Time.Elapsed + Settings.SecondsBetweenShots;
        if (!InfiniteAmmo) InMagazine--;
        Vector3 from = ClearMuzzle(shooter);
        Vector3 aim = aimPoint - from;
        if (aim.LengthSquared() < 1e-6f) aim = Transform.Forward;
        aim = Vector3.Normalize(aim);
        bool wide = MissChance > 0f && GameRandom.Value < MissChance;
        for (int i = 0; i < Math.Max(1, Settings.Pellets); i++)
        {
            Vector3 dir = Scatter(aim, Settings.Spread + (wide ? MissAngle : 0f), wide);
            Projectile p = Projectile.Launch(from, dir, shooter, "Bullet");
            p.Configure(Settings);
            p.IsPlayer = isPlayer;
            p.StartPosition = from;
            Effects.Tracer(from, from + dir * MathF.Min(Settings.Range, TracerLength(from, dir, shooter)), MathF.Min(TracerSpeed, Settings.ProjectileSpeed));
            Fired?.Invoke(this, p);
        }
        Effects.Play(EffectNames.MuzzleFlash, from, aim);
        PlaySound(Settings.Sound);
        ShotNoise.Current.Report(from, shooter, Settings.HeardWithin);
        if (InMagazine == 0 && !InfiniteAmmo) Reload();
        return true;
    }

    /// <summary>Starts a reload when the magazine is not full and rounds are carried.</summary>
    public bool Reload()
    {
        if (IsReloading || InMagazine >= Settings.MagazineSize || (!InfiniteAmmo && Carried <= 0)) return false;
        if (!GameObject.ActiveInHierarchy) return false;
        reloading = StartCoroutine(Reloading());
        ReloadStarted?.Invoke(this);
        return true;
    }

    protected override void OnDisable()
    {
        // Holstering mid-reload drops the reload; the rounds stay where they were.
        if (reloading is not null) StopCoroutine(reloading);
        reloading = null;
    }

    private IEnumerator Reloading()
    {
        PlaySound(SoundLibrary.Reload);
        yield return new WaitForSeconds(Settings.ReloadTime);
        int want = Settings.MagazineSize - InMagazine;
        int moved = InfiniteAmmo ? want : Math.Min(want, Carried);
        InMagazine += moved;
        if (!InfiniteAmmo) Carried -= moved;
        reloading = null;
    }

    // A barrel poking through a wall must not shoot from its far side: then the shot leaves from the shooter's chest.
    private Vector3 ClearMuzzle(Transform? shooter)
    {
        Vector3 muzzle = Muzzle.Position;
        if (shooter is null || shooter.IsDestroyed) return muzzle;
        Vector3 chest = new(shooter.Position.X, muzzle.Y, shooter.Position.Z);
        shooterColliders.Collect(shooter.GameObject);
        shooterColliders.Hide();
        try
        {
            return Physics.Linecast(chest, muzzle, out _, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) ? chest : muzzle;
        }
        finally
        {
            shooterColliders.Restore();
        }
    }

    private static Vector3 Scatter(Vector3 aim, float degrees, bool outside)
    {
        if (degrees <= 0f) return aim;
        Vector3 side = Vector3.Cross(Axes.Up, aim);
        if (side.LengthSquared() < 1e-6f) side = Axes.Right;
        side = Vector3.Normalize(side);
        Vector3 up = Vector3.Cross(aim, side);
        float angle = GameRandom.Value * MathF.PI * 2f;
        // A wide shot keeps to the rim of its cone, so a miss is a miss.
        float radius = outside ? 1f : MathF.Sqrt(GameRandom.Value);
        float tilt = MathF.Tan(degrees * Axes.Deg2Rad) * radius;
        return Vector3.Normalize(aim + (side * MathF.Cos(angle) + up * MathF.Sin(angle)) * tilt);
    }

    private float TracerLength(Vector3 from, Vector3 dir, Transform? shooter)
    {
        float range = Settings.Range;
        if (Physics.Raycast(from, dir, out RaycastHit hit, range, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && (shooter is null || !hit.Collider!.Transform.IsChildOf(shooter)))
            return hit.Distance;
        return range;
    }

    private void PlaySound(string name)
    {
        AudioSource? source = GameObject.GetComponentInParent<AudioSource>();
        if (source is null) return;
        source.PlayOneShot(SoundLibrary.Pick(name));
    }
}
