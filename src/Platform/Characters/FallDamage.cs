namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// Hurts a character that lands hard: nothing for a jump or a drop from a first floor, more the
/// harder the landing, and death from a fall of about ten storeys (out of a helicopter, off a roof).
/// </summary>
public sealed class FallDamage : Behaviour
{
    private readonly Action<float> landed;
    private CharacterMotor? motor;
    private CharacterHealth? health;

    public FallDamage() => landed = OnLanded;

    /// <summary>Landings up to this speed hurt nothing: a drop of about 6 m.</summary>
    public float SafeSpeed { get; set; } = 11f;

    /// <summary>Landings from this speed kill: a drop of about 33 m.</summary>
    public float LethalSpeed { get; set; } = 25.5f;

    /// <summary>The share of full health a landing at <paramref name="speed"/> takes: 0 up to the safe speed, rising to 1 at the lethal one.</summary>
    public static float DamageFraction(float speed, float safe, float lethal)
    {
        if (!(speed > safe)) return 0f;
        float t = Math.Clamp((speed - safe) / MathF.Max(lethal - safe, 0.01f), 0f, 1f);
        return t * t;
    }

    protected override void Awake()
    {
        motor = GetComponent<CharacterMotor>();
        health = GetComponent<CharacterHealth>();
        if (motor is not null) motor.Landed += landed;
    }

    protected override void OnDestroy()
    {
        if (motor is not null) motor.Landed -= landed;
    }

    private void OnLanded(float speed)
    {
        if (!Enabled || health is null || health.IsDead) return;
        float share = DamageFraction(speed, SafeSpeed, LethalSpeed);
        if (share <= 0f) return;
        health.TakeDamage(share >= 1f ? health.Health + 1f : share * health.MaxHealth);
    }
}
