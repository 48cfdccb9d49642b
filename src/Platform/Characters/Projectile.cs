using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// A fast projectile that sweeps a ray over each physics step's flight, so it cannot tunnel
/// through thin walls at any speed; on the first collider it meets in <see cref="HitLayers"/>
/// (skipping the shooter and any tag in <see cref="IgnoredTags"/>) it hands a hit to
/// <see cref="DamageRouting"/>, plays its impact effect and is gone. Damage falls off with the
/// distance flown from <see cref="StartPosition"/>. Guns and vehicle missiles both use it.
/// </summary>
public sealed class Projectile : Behaviour
{
    private readonly List<RaycastHit> hits = [];
    private readonly OwnColliders shooterColliders = new();
    private float flown;
    private bool spent;

    /// <summary>Units per second along the object's forward axis.</summary>
    public float Speed { get; set; } = 320f;

    /// <summary>Downward pull, units per second per second (0 flies straight).</summary>
    public float Drop { get; set; }

    public float MaxDistance { get; set; } = 150f;

    public float MinDamage { get; set; } = 10f;

    public float MaxDamage { get; set; } = 20f;

    public float FalloffStart { get; set; } = 15f;

    public float FalloffEnd { get; set; } = 50f;

    /// <summary>The one who fired: their colliders are never hit, and hits name them as the attacker.</summary>
    public Transform? Shooter { get; set; }

    /// <summary>Whom the game credits (the shooter's object when not set).</summary>
    public GameObject? DamageSender { get; set; }

    public List<string> IgnoredTags { get; } = [];

    public int HitLayers { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>Where the flight began, for fall-off and for the direction the game is told.</summary>
    public Vector3 StartPosition { get; set; }

    public bool IsPlayer { get; set; }

    public bool IsExplosion { get; set; }

    public HitKind Kind { get; set; } = HitKind.Bullet;

    /// <summary>Effect played where it strikes something hard (none when empty).</summary>
    public string ImpactEffect { get; set; } = EffectNames.BulletImpact;

    /// <summary>Effect played where it strikes something that can be hurt.</summary>
    public string FleshEffect { get; set; } = EffectNames.BloodBurst;

    public Vector3 Velocity { get; private set; }

    public float DistanceFlown => flown;

    /// <summary>Raised once with the hit, after it was routed.</summary>
    public event Action<Projectile, HitInfo>? Struck;

    /// <summary>Makes a projectile object flying from <paramref name="from"/> along <paramref name="direction"/>.</summary>
    public static Projectile Launch(Vector3 from, Vector3 direction, Transform? shooter, string name = "Projectile")
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(from, Axes.LookRotation(Vector3.Normalize(direction)));
        Projectile p = go.AddComponent<Projectile>();
        p.Shooter = shooter;
        p.StartPosition = from;
        return p;
    }

    /// <summary>Takes the damage, fall-off, speed and range of a gun.</summary>
    public void Configure(GunSettings gun)
    {
        Speed = gun.ProjectileSpeed;
        MaxDistance = gun.Range;
        MinDamage = gun.MinDamage;
        MaxDamage = gun.MaxDamage;
        FalloffStart = gun.FalloffStart;
        FalloffEnd = gun.FalloffEnd;
    }

    public float DamageAt(float distance) => GunSettings.Falloff(MinDamage, MaxDamage, FalloffStart, FalloffEnd, distance);

    protected override void Start()
    {
        Velocity = Transform.Forward * Speed;
        if (Shooter is not null && !Shooter.IsDestroyed) shooterColliders.Collect(Shooter.GameObject);
    }

    protected override void FixedUpdate()
    {
        if (spent) return;
        float dt = Time.FixedDeltaTime;
        Vector3 from = Transform.Position;
        Velocity += new Vector3(0f, -Drop * dt, 0f);
        Vector3 step = Velocity * dt;
        float length = step.Length();
        if (length < 1e-6f) return;
        length = MathF.Min(length, MathF.Max(0f, MaxDistance - flown));
        Vector3 dir = step / step.Length();
        if (TryHit(from, dir, length, out RaycastHit hit))
        {
            flown += hit.Distance;
            Strike(hit, dir);
            return;
        }
        flown += length;
        Transform.SetPositionAndRotation(from + dir * length, Axes.LookRotation(dir));
        if (flown >= MaxDistance - 1e-4f)
        {
            spent = true;
            Destroy(GameObject);
        }
    }

    private bool TryHit(Vector3 from, Vector3 dir, float length, out RaycastHit found)
    {
        found = default;
        shooterColliders.Hide();
        try
        {
            Physics.RaycastAll(from, dir, hits, length, HitLayers, QueryTriggerInteraction.Ignore);
        }
        finally
        {
            shooterColliders.Restore();
        }
        foreach (RaycastHit h in hits)
        {
            if (h.Collider is null || IsIgnored(h.Collider.GameObject.Tag)) continue;
            found = h;
            hits.Clear();
            return true;
        }
        hits.Clear();
        return false;
    }

    private bool IsIgnored(string tag)
    {
        foreach (string t in IgnoredTags)
        {
            if (string.Equals(t, tag, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private void Strike(RaycastHit hit, Vector3 dir)
    {
        spent = true;
        Transform.Position = hit.Point;
        var info = new HitInfo
        {
            Collider = hit.Collider!,
            Damage = DamageAt(Vector3.Distance(StartPosition, hit.Point)),
            Point = hit.Point,
            Normal = hit.Normal,
            Direction = hit.Point + dir - StartPosition,
            StartPosition = StartPosition,
            Attacker = Shooter,
            DamageSender = DamageSender ?? Shooter?.GameObject,
            IsPlayer = IsPlayer,
            IsExplosion = IsExplosion,
            Kind = Kind,
        };
        // Blood for a body that took the hit, sparks for everything else.
        bool taken = DamageRouting.Current.Deliver(info);
        bool hurt = taken && AimTargets.IsCharacter(hit.Collider!);
        string effect = hurt && Kind != HitKind.Missile ? FleshEffect : ImpactEffect;
        if (effect.Length > 0) Effects.Play(effect, hit.Point, hit.Normal);
        Struck?.Invoke(this, info);
        Destroy(GameObject);
    }
}
