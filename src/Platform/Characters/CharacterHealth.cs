using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// A character's health: damage lowers it, reaching 0 kills once (<see cref="Died"/>), and any
/// hit after that is reported as <see cref="DamagedWhileDead"/>. Dying plays the death pose and
/// topples the body; <see cref="Recover"/> brings the character back at full health.
/// </summary>
public sealed class CharacterHealth : Behaviour, IDamageable
{
    private float health = -1f;
    private Animator? animator;
    private Transform? body;
    private Quaternion bodyRest;
    private float fall;
    private Vector3 fallAxis = Vector3.UnitX;

    public float MaxHealth { get; set; } = 100f;

    public float Health
    {
        get => health < 0f ? MaxHealth : health;
        private set => health = value;
    }

    public bool IsDead { get; private set; }

    /// <summary>While set, hits leave health as it is (a scripted camera look, say, while the player cannot act).</summary>
    public bool Invulnerable { get; set; }

    /// <summary>Seconds the body takes to fall over when killed.</summary>
    public float FallTime { get; set; } = 0.6f;

    /// <summary>A hit that hurt: amount taken and the hit (null for damage with no hit, such as a fall).</summary>
    public event Action<float, HitInfo?>? Damaged;

    /// <summary>Once, when health reaches 0.</summary>
    public event Action<CharacterHealth>? Died;

    /// <summary>Every hit taken after death, with its amount.</summary>
    public event Action<float>? DamagedWhileDead;

    public event Action<CharacterHealth>? Recovered;

    /// <summary>The object tipped over on death: the hips bone when there is a rig, else nothing.</summary>
    public Transform? Body
    {
        get => body;
        set => body = value;
    }

    protected override void Start()
    {
        animator = GameObject.GetComponentInChildren<Animator>();
        body ??= Transform.FindDeep(HumanoidBones.Hips);
    }

    /// <summary>The take-damage operation: lowers health by <paramref name="amount"/>; negative or non-finite amounts are ignored.</summary>
    public void TakeDamage(float amount) => Take(amount, null);

    public void ApplyHit(in HitInfo hit) => Take(hit.Damage, hit);

    private void Take(float amount, HitInfo? hit)
    {
        if (!float.IsFinite(amount) || amount < 0f || IsDestroyed) return;
        if (Invulnerable && !IsDead) return;
        if (IsDead)
        {
            DamagedWhileDead?.Invoke(amount);
            return;
        }
        Health = MathF.Max(0f, Health - amount);
        Damaged?.Invoke(amount, hit);
        if (Health > 0f)
        {
            if (animator?.Controller is not null && animator.HasParameter(HumanoidController.Hit)) animator.SetTrigger(HumanoidController.Hit);
            return;
        }
        IsDead = true;
        if (hit is { } h && h.Direction.LengthSquared() > 1e-6f)
        {
            Vector3 flat = Vector3.Normalize(new Vector3(h.Direction.X, 0f, h.Direction.Z) + new Vector3(1e-4f, 0f, 0f));
            fallAxis = Vector3.Cross(Vector3.UnitY, flat);
        }
        else fallAxis = Transform.Rotation.Rotate(-Axes.Right);
        if (animator?.Controller is not null && animator.HasParameter(HumanoidController.Die)) animator.SetTrigger(HumanoidController.Die);
        if (body is not null && !body.IsDestroyed) bodyRest = body.Rotation;
        fall = 0f;
        Died?.Invoke(this);
    }

    /// <summary>Back to life at full health, standing, optionally somewhere else.</summary>
    public void Recover(Vector3? at = null)
    {
        if (at is Vector3 p)
        {
            CharacterMotor? motor = GameObject.GetComponent<CharacterMotor>();
            if (motor is not null) motor.Teleport(p);
            else Transform.Position = p;
        }
        Health = MaxHealth;
        if (!IsDead) return;
        IsDead = false;
        if (animator?.Controller is not null && animator.HasState(0, "Idle")) animator.Play("Idle");
        Recovered?.Invoke(this);
    }

    /// <summary>Heals by <paramref name="amount"/> up to <see cref="MaxHealth"/>; nothing when dead.</summary>
    public void Heal(float amount)
    {
        if (IsDead || !float.IsFinite(amount) || amount <= 0f) return;
        Health = MathF.Min(MaxHealth, Health + amount);
    }

    protected override void LateUpdate()
    {
        // The rig without an animator (or a plain body) is toppled here; the death pose covers the rest.
        if (!IsDead || body is null || body.IsDestroyed || animator?.Controller is not null || fall >= 1f) return;
        fall = MathF.Min(1f, fall + Time.DeltaTime / MathF.Max(FallTime, 0.01f));
        float eased = fall * fall;
        body.Rotation = Quaternion.CreateFromAxisAngle(fallAxis, eased * MathF.PI * 0.5f) * bodyRest;
    }
}
