using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// An enemy's bullet. It sweeps a ray over each physics step's flight, so it cannot pass through
/// a wall, and hands the first thing it meets to the damage routing, with the damage falling off
/// over the distance flown by the same rule as the player's guns. It flies past its shooter and
/// the other enemies. Spent rounds go back to <see cref="EnemyRounds"/> to be fired again.
/// </summary>
public sealed class EnemyRound : Behaviour
{
    private readonly List<RaycastHit> hits = new(8);
    private Vector3 start;
    private Vector3 velocity;
    private float flown;
    private bool spent;

    /// <summary>The weapon it is fired from: damage, fall-off, speed and range.</summary>
    public GunSettings Gun { get; set; } = GunSettings.Rifle;

    /// <summary>Share of <see cref="Gun"/>'s damage it deals (soldiers' rifles are tuned down from the player's).</summary>
    public float DamageScale { get; set; } = 1f;

    public Transform? Shooter { get; set; }

    /// <summary>The template it came from, which <see cref="EnemyRounds"/> keeps spent rounds under.</summary>
    public Template? Source { get; set; }

    /// <summary>The damage after flying <paramref name="distance"/>.</summary>
    public float DamageAt(float distance) => Gun.DamageAt(distance) * DamageScale;

    /// <summary>Starts a flight from where it stands, along its forward axis.</summary>
    public void Launch()
    {
        start = Transform.Position;
        velocity = Transform.Forward * Gun.ProjectileSpeed;
        flown = 0f;
        spent = false;
        Effects.Tracer(start, start + Transform.Forward * MathF.Min(Gun.Range, 60f), MathF.Min(150f, Gun.ProjectileSpeed));
    }

    protected override void FixedUpdate()
    {
        if (spent) return;
        float dt = Time.FixedDeltaTime;
        Vector3 from = Transform.Position;
        float length = MathF.Min(velocity.Length() * dt, MathF.Max(0f, Gun.Range - flown));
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
        if (flown >= Gun.Range - 1e-4f) Recycle();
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
            Kind = HitKind.Bullet,
        };
        bool taken = DamageRouting.Current.Deliver(info);
        Effects.Play(taken ? EffectNames.BloodBurst : EffectNames.BulletImpact, hit.Point, hit.Normal);
        Recycle();
    }

    private void Recycle()
    {
        spent = true;
        if (Source is not null) EnemyRounds.Current.Return(this);
        else Destroy(GameObject);
    }
}
