using System.Numerics;
using ConcreteCrown.Game.Combat;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// A vehicle's health. Bullets, missiles, shells, blasts and hard knocks (by the speed of the
/// impact) lower it through the damage routing; a battered vehicle smokes, a badly hurt one burns
/// down by itself, and at nothing left it explodes: a blast around it, a charred wreck nobody can
/// drive, its driver killed and the player inside hurt by the blast.
/// </summary>
public sealed class VehicleHealth : Behaviour, IDamageable
{
    /// <summary>Shares of full health below which the engine smokes, and then burns.</summary>
    public const float SmokeBelow = 0.6f, FireBelow = 0.25f;

    /// <summary>Knocks slower than this (units a second along the contact) do no harm; faster ones cost <see cref="ImpactDamage"/> a unit.</summary>
    public const float ImpactThreshold = 6f, ImpactDamage = 7f;

    /// <summary>Health a burning vehicle loses a second, so it blows up on its own.</summary>
    public const float BurnRate = 12f;

    public const float BlastRadius = 8f, BlastDamage = 160f, BlastThrow = 9f;

    /// <summary>What the blast does to whoever sits inside: more than any character's health.</summary>
    public const float RiderDamage = 10000f;

    public const string PlayerTag = "Player";


    private static readonly Material Charred = new("Wreck", new Color(0.16f, 0.15f, 0.14f));

    public float maxHealth = 400f;
    public float health;

    private ParticleEmitter? smoke, fire;
    private Collider? body;
    private bool started;

    // What the wreck changed, so a repair can undo it: each charred part's own paint, and the
    // driver who died with it (hidden, kept with the car rather than destroyed).
    private readonly List<(MeshRenderer Part, Material Paint)> charred = [];
    private Transform? lostDriver;

    public bool IsWrecked { get; private set; }

    public float Fraction => maxHealth > 0f ? Math.Clamp(health / maxHealth, 0f, 1f) : 0f;

    public bool IsSmoking => smoke is { Playing: true };

    public bool IsBurning => fire is { Playing: true };

    /// <summary>Raised once, as the vehicle blows up.</summary>
    public event Action<VehicleHealth>? Exploded;

    /// <summary>Gives <paramref name="root"/> a health of <paramref name="max"/>.</summary>
    public static VehicleHealth Attach(GameObject root, float max)
    {
        VehicleHealth h = root.AddComponent<VehicleHealth>();
        h.maxHealth = max;
        h.health = max;
        return h;
    }

    public void ApplyHit(in HitInfo hit)
    {
        if (IsWrecked || hit.Damage <= 0f) return;
        Lose(hit.Damage, hit.Attacker, hit.IsPlayer);
    }

    protected override void Start()
    {
        if (!started && health <= 0f) health = maxHealth;
        started = true;
        Prepare();
    }

    /// <summary>
    /// Builds the smoke and fire over the hood, once. A car kept in stock while the scene loads is
    /// prepared there, so its first drive out builds nothing in play.
    /// </summary>
    public void Prepare()
    {
        body ??= GetComponent<Collider>();
        if (smoke is not null) return;
        Vector3 hood = HoodPoint();
        smoke = Emitter("Smoke", EffectNames.Smoke, hood);
        fire = Emitter("Fire", EffectNames.Fire, hood);
    }

    /// <summary>
    /// The wreck made whole, as it first came: full health, no smoke or fire, its own paint, its
    /// engine, traffic driver, door and driver back. For a car taken back into use rather than
    /// built anew; nothing is built.
    /// </summary>
    public void Repair()
    {
        health = maxHealth;
        if (smoke is not null) smoke.Playing = false;
        if (fire is not null)
        {
            fire.Playing = false;
            fire.RateScale = 1f;
        }
        if (!IsWrecked) return;
        IsWrecked = false;
        foreach ((MeshRenderer part, Material paint) in charred)
        {
            if (part != null) part.Material = paint;
        }
        charred.Clear();
        if (GetComponent<CarController>() is { } engine) engine.Enabled = true;
        if (GetComponent<AIVehicle>() is { } traffic) traffic.Enabled = true;
        if (GetComponent<CarComponents>() is { } car)
        {
            car.Enabled = true;
            if (lostDriver != null && car.driver == null)
            {
                lostDriver.GameObject.SetActive(true);
                car.driver = lostDriver;
            }
        }
        if (GetComponent<BikeComponents>() is { } bike)
        {
            bike.Enabled = true;
            if (lostDriver != null && bike.driver == null)
            {
                lostDriver.GameObject.SetActive(true);
                bike.driver = lostDriver;
            }
        }
        lostDriver = null;
    }

    protected override void Update()
    {
        if (IsWrecked || !IsBurning) return;
        Lose(BurnRate * Time.DeltaTime, null, false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsWrecked || body is null || collision.GameObject.GetComponent<IGivesWay>() is not null) return;
        // Only the part of the speed that drove into the other thing counts; a scrape along a wall is free.
        Vector3 v = collision.RelativeVelocity;
        float speed = v.Length();
        if (collision.ContactCount > 0)
        {
            Vector3 n = collision.Contacts[0].Normal;
            if (n.LengthSquared() > 1e-6f) speed = MathF.Abs(Vector3.Dot(v, Vector3.Normalize(n)));
        }
        if (speed <= ImpactThreshold) return;
        Vector3 at = collision.ContactCount > 0 ? collision.Contacts[0].Point : Transform.Position;
        DamageRouting.Current.Deliver(new HitInfo
        {
            Collider = body,
            Damage = (speed - ImpactThreshold) * ImpactDamage,
            Point = at,
            Direction = -v,
            StartPosition = at,
            Kind = HitKind.Impact,
        });
    }

    private void Lose(float amount, Transform? attacker, bool isPlayer)
    {
        health = MathF.Max(0f, health - amount);
        float f = Fraction;
        if (smoke is not null) smoke.Playing = f < SmokeBelow;
        if (fire is not null) fire.Playing = f < FireBelow;
        if (health <= 0f) Explode(attacker, isPlayer);
    }

    private void Explode(Transform? attacker, bool isPlayer)
    {
        IsWrecked = true;
        Vector3 at = HoodPoint();
        Wreck();
        KillRider(attacker, isPlayer);
        Explosions.Current.Blast(at, BlastRadius, BlastDamage, BlastThrow, attacker, isPlayer, 1.6f);
        if (GetComponent<Rigidbody>() is { IsKinematic: false } rb) rb.AddForce(Axes.Up * 5f, ForceMode.VelocityChange);
        Exploded?.Invoke(this);
    }

    // Nothing of it works any more: no engine, no traffic driver, no way in; its driver dies with it.
    private void Wreck()
    {
        if (fire is not null)
        {
            fire.Playing = true;
            fire.RateScale = 1.6f;
        }
        if (smoke is not null) smoke.Playing = true;
        if (GetComponent<CarController>() is { } engine) engine.Enabled = false;
        if (GetComponent<AIVehicle>() is { } traffic) traffic.Enabled = false;
        Transform? driver = null;
        if (GetComponent<CarComponents>() is { } car)
        {
            driver = car.driver;
            car.driver = null;
            car.Enabled = false;
        }
        if (GetComponent<BikeComponents>() is { } bike)
        {
            driver = bike.driver;
            bike.driver = null;
            bike.Enabled = false;
        }
        // A driver still in the seat dies with the car, hidden with it until a repair; one already put
        // out is no longer the car's and goes its own way.
        if (driver != null && driver.IsChildOf(Transform))
        {
            driver.GameObject.SetActive(false);
            lostDriver = driver;
        }
        charred.Clear();
        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>())
        {
            if (RiderOf(r.Transform) is not null || r.Material == Charred) continue;
            charred.Add((r, r.Material));
            r.Material = Charred;
        }
    }

    /// <summary>The player sitting in this vehicle, if <paramref name="part"/> belongs to them.</summary>
    private Transform? RiderOf(Transform part)
    {
        for (Transform? t = part; t != null && t != Transform; t = t.Parent)
        {
            if (t.GameObject.CompareTag(PlayerTag)) return t;
        }
        return null;
    }

    // The player inside does not walk away from it.
    private void KillRider(Transform? attacker, bool isPlayer)
    {
        foreach (Collider c in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (RiderOf(c.Transform) is null) continue;
            DamageRouting.Current.Deliver(new HitInfo
            {
                Collider = c,
                Damage = RiderDamage,
                Point = c.Transform.Position,
                Direction = Axes.Up,
                StartPosition = Transform.Position,
                Attacker = attacker,
                IsPlayer = isPlayer,
                IsExplosion = true,
                Kind = HitKind.Explosion,
            });
            return;
        }
    }

    private Vector3 HoodPoint()
    {
        if (body is null) return Transform.Position + Axes.Up;
        Bounds b = body.Bounds;
        return b.Center + Transform.Forward * (b.Extents.Z * 0.5f) + Axes.Up * (b.Extents.Y * 0.6f);
    }

    private ParticleEmitter Emitter(string name, string effect, Vector3 at)
    {
        var node = new GameObject(name, Transform);
        node.Transform.Position = at;
        ParticleEmitter e = ParticleEmitter.Attach(node, effect);
        e.Playing = false;
        return e;
    }
}
