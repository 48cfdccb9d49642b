using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// An enemy's bullet or rocket. It sweeps a ray over each physics step's flight, so it cannot pass
/// through a wall, and hands the first thing it meets to the damage routing, with the damage
/// falling off over the distance flown by the same rule as the player's guns. It flies past its
/// shooter and the other enemies. Spent rounds go back to <see cref="EnemyRounds"/> to be fired again.
/// </summary>
public sealed class EnemyRound : Behaviour
{
    private readonly List<RaycastHit> hits = new(8);
    private Vector3 start;
    private Vector3 velocity;
    private float flown;
    private bool spent;
    private float lingerUntil = -1f;
    private AudioSource? voice;
    private readonly List<MeshRenderer> bodyParts = new(4);

    public float MinDamage { get; set; } = 10f;

    public float MaxDamage { get; set; } = 20f;

    public float FalloffStart { get; set; } = 15f;

    public float FalloffEnd { get; set; } = 50f;

    public float Speed { get; set; } = 320f;

    public float Range { get; set; } = 120f;

    public HitKind Kind { get; set; } = HitKind.Bullet;

    /// <summary>Half-angle of the cone its shots scatter in, degrees.</summary>
    public float Spread { get; set; }

    /// <summary>Chance in [0, 1] that a shot goes wide, to the rim of a cone <see cref="MissAngle"/> wider.</summary>
    public float MissChance { get; set; }

    public float MissAngle { get; set; } = 5f;

    public bool IsExplosion { get; set; }

    /// <summary>A streak drawn along its flight as it leaves (bullets; a rocket shows itself).</summary>
    public bool Tracer { get; set; } = true;

    /// <summary>Effect where it strikes something hard; where it hurts someone the blood burst, unless it is an explosion.</summary>
    public string ImpactEffect { get; set; } = EffectNames.BulletImpact;

    /// <summary>Played where it strikes (none when null); the spent round stays there, unseen, until it has sounded.</summary>
    public AudioClip? ImpactSound { get; set; }

    /// <summary>What is seen of it in flight (a rocket's body), hidden once it has struck.</summary>
    public GameObject? Body { get; set; }

    public Transform? Shooter { get; set; }

    /// <summary>The template it came from, which <see cref="EnemyRounds"/> keeps spent rounds under.</summary>
    public Template? Source { get; set; }

    /// <summary>Flies and hurts as a shot of <paramref name="gun"/> at <paramref name="share"/> of its damage.</summary>
    public void Configure(GunSettings gun, float share)
    {
        MinDamage = gun.MinDamage * share;
        MaxDamage = gun.MaxDamage * share;
        FalloffStart = gun.FalloffStart;
        FalloffEnd = gun.FalloffEnd;
        Speed = gun.ProjectileSpeed;
        Range = gun.Range;
        Spread = gun.Spread;
    }

    /// <summary>The damage after flying <paramref name="distance"/>.</summary>
    public float DamageAt(float distance) => GunSettings.Falloff(MinDamage, MaxDamage, FalloffStart, FalloffEnd, distance);

    /// <summary>Starts a flight from where it stands, along its forward axis.</summary>
    public void Launch()
    {
        start = Transform.Position;
        bool wide = MissChance > 0f && GameRandom.Value < MissChance;
        Vector3 dir = Scatter(Transform.Forward, Spread + (wide ? MissAngle : 0f), wide);
        Transform.Rotation = Axes.LookRotation(dir);
        velocity = dir * Speed;
        flown = 0f;
        spent = false;
        lingerUntil = -1f;
        ShowBody(true);
        if (Tracer) Effects.Tracer(start, start + Transform.Forward * MathF.Min(Range, 60f), MathF.Min(150f, Speed));
    }

    protected override void FixedUpdate()
    {
        if (spent)
        {
            if (lingerUntil >= 0f && Time.Elapsed >= lingerUntil) Recycle();
            return;
        }
        float dt = Time.FixedDeltaTime;
        Vector3 from = Transform.Position;
        float length = MathF.Min(velocity.Length() * dt, MathF.Max(0f, Range - flown));
        if (length < 1e-6f)
        {
            Recycle();
            return;
        }
        Vector3 dir = Vector3.Normalize(velocity);
        if (TryHit(from, dir, length, out RaycastHit hit))
        {
            Strike(hit, dir);
            return;
        }
        flown += length;
        Transform.Position = from + dir * length;
        if (flown >= Range - 1e-4f) Recycle();
    }

    private static Vector3 Scatter(Vector3 aim, float degrees, bool toRim)
    {
        if (degrees <= 0f) return aim;
        Vector3 side = Vector3.Cross(Axes.Up, aim);
        if (side.LengthSquared() < 1e-6f) side = Axes.Right;
        side = Vector3.Normalize(side);
        Vector3 up = Vector3.Cross(aim, side);
        float angle = GameRandom.Value * MathF.PI * 2f;
        float radius = toRim ? 1f : MathF.Sqrt(GameRandom.Value);
        float tilt = MathF.Tan(degrees * Axes.Deg2Rad) * radius;
        return Vector3.Normalize(aim + (side * MathF.Cos(angle) + up * MathF.Sin(angle)) * tilt);
    }

    private bool TryHit(Vector3 from, Vector3 dir, float length, out RaycastHit found)
    {
        found = default;
        Physics.RaycastAll(from, dir, hits, length, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float nearest = float.PositiveInfinity;
        bool any = false;
        for (int i = 0; i < hits.Count; i++)
        {
            RaycastHit h = hits[i];
            if (h.Collider is null || h.Distance >= nearest) continue;
            if (Shooter is not null && !Shooter.IsDestroyed && h.Collider.Transform.IsChildOf(Shooter)) continue;
            // No friendly fire: a squad shoots past its own.
            if (h.Collider.GameObject.GetComponent<RZ_DamageManager>() is not null) continue;
            nearest = h.Distance;
            found = h;
            any = true;
        }
        hits.Clear();
        return any;
    }

    private void Strike(RaycastHit hit, Vector3 dir)
    {
        spent = true;
        var info = new HitInfo
        {
            Collider = hit.Collider!,
            Damage = DamageAt(Vector3.Distance(start, hit.Point)),
            Point = hit.Point,
            Normal = hit.Normal,
            Direction = dir,
            StartPosition = start,
            Attacker = Shooter,
            DamageSender = Shooter?.GameObject,
            IsPlayer = false,
            IsExplosion = IsExplosion,
            Kind = Kind,
        };
        bool taken = DamageRouting.Current.Deliver(info);
        Effects.Play(taken && !IsExplosion ? EffectNames.BloodBurst : ImpactEffect, hit.Point, hit.Normal);
        if (ImpactSound is not null)
        {
            Transform.Position = hit.Point;
            ShowBody(false);
            voice ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            voice.SpatialBlend = 1f;
            voice.PlayOneShot(ImpactSound);
            lingerUntil = Time.Elapsed + ImpactSound.Length;
            return;
        }
        Recycle();
    }

    // Hidden by its renderers rather than switched off, so a rocket's every flight costs nothing new.
    private void ShowBody(bool shown)
    {
        if (Body is null) return;
        if (bodyParts.Count == 0) Body.GetComponentsInChildren(bodyParts, includeInactive: true);
        for (int i = 0; i < bodyParts.Count; i++) bodyParts[i].Visible = shown;
    }

    private void Recycle()
    {
        spent = true;
        lingerUntil = -1f;
        if (Source is not null) EnemyRounds.Current.Return(this);
        else Destroy(GameObject);
    }
}
