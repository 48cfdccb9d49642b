using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat;

/// <summary>
/// The game's own projectile: flies along its forward axis by its physics body, speeding up to
/// <see cref="SpeedMax"/>, and on contact walks <see cref="targetTag"/> in order, leaving a miss
/// effect for every entry the struck object does not match and dealing its damage for every one
/// it does. Any contact that visits an entry consumes it.
/// </summary>
public sealed class RZ_BulletMover : Behaviour
{
    public const float EffectLifetime = 3f;

    public float Lifetime = 5f;
    public float Speed = 80f;
    public float SpeedMax = 80f;
    public float SpeedMult = 1f;
    public float damage = 10f;
    public Template? hitEffect;
    public List<string> targetTag = [];

    private Rigidbody? body;
    private float launchSpeed;
    private float lifeLeft;
    private bool spent;
    private bool struckSomething;
    private bool pooled;

    protected override void Awake() => launchSpeed = Speed;

    // A pooled round is launched again each time it is switched on: full speed, full lifetime.
    protected override void OnEnable()
    {
        Speed = launchSpeed;
        lifeLeft = Lifetime;
        spent = false;
        struckSomething = false;
    }

    protected override void Start()
    {
        pooled = TemplatePool.IsPooled(GameObject);
        if (!pooled) Destroy(GameObject, Lifetime);
    }

    // The contact's other handlers on this round (a blast) have all had their turn by now.
    protected override void Update()
    {
        if (spent) return;
        if (struckSomething)
        {
            Finish();
            return;
        }
        if (!pooled) return;
        lifeLeft -= Time.DeltaTime;
        if (lifeLeft <= 0f) Finish();
    }

    protected override void FixedUpdate()
    {
        body ??= GameObject.GetComponent<Rigidbody>();
        if (body is null) return;
        if (Speed < SpeedMax) Speed += SpeedMult * Time.FixedDeltaTime;
        body.Velocity = Transform.Forward * Speed;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (pooled && (struckSomething || spent)) return;
        GameObject struck = collision.Collider.GameObject;
        // The whole list is walked in this one contact: destruction only lands at the end of the frame.
        foreach (string tag in targetTag)
        {
            if (struck.CompareTag(tag)) Hit(collision);
            else Miss(struck);
        }
        if (targetTag.Count == 0) return;
        // Removed at the end of the frame, as a destroyed round would be.
        if (pooled) struckSomething = true;
        else Finish();
    }

    // Gone: back to its pool when it came from one, else removed at the end of the frame.
    private void Finish()
    {
        if (spent) return;
        spent = true;
        if (!TemplatePool.Current.Release(GameObject)) Destroy(GameObject);
    }

    private void Hit(Collision collision)
    {
        GameObject struck = collision.Collider.GameObject;
        GameObject? effect = hitEffect?.Spawn(struck.Transform.Position, System.Numerics.Quaternion.Identity);
        if (effect is not null) Destroy(effect, EffectLifetime);
        // The effect rides along on a helicopter, which flies on while it burns.
        HeliAIController? heli = struck.GetComponent<HeliAIController>() ?? collision.GameObject.GetComponent<HeliAIController>();
        if (heli is not null) effect?.Transform.SetParent(heli.Transform, keepWorldPlacement: true);
        DamageRouting.Current.Deliver(new HitInfo
        {
            Collider = collision.Collider,
            Damage = damage,
            Point = Transform.Position,
            Direction = Transform.Forward,
            StartPosition = Transform.Position,
            Attacker = Transform,
            IsPlayer = false,
            Kind = HitKind.Bullet,
        });
    }

    private void Miss(GameObject struck)
    {
        GameObject? effect = hitEffect?.Spawn(Transform.Position, System.Numerics.Quaternion.Identity);
        if (effect is null) return;
        effect.Transform.SetParent(struck.Transform, keepWorldPlacement: true);
        Destroy(effect, EffectLifetime);
    }
}
