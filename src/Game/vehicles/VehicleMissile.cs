using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// An armed vehicle's missile: a small body that flies where it was pushed and bursts on the first
/// thing it touches, sending "damageHit" to what it hit with damage falling off over the distance
/// flown from its start.
/// </summary>
public sealed class VehicleMissile : Behaviour
{
    public const string DamageMessage = "damageHit";

    private bool exploded;

    public float MinDamage { get; set; } = 50f;

    public float MaxDamage { get; set; } = 200f;

    public float FalloffStart { get; set; } = 8f;

    public float FalloffEnd { get; set; } = 10f;

    public Transform? Shooter { get; set; }

    public GameObject? DamageSender { get; set; }

    public List<string> IgnoredTags { get; } = [];

    public int HitLayers { get; set; } = 1;

    public Vector3 StartPosition { get; set; }

    /// <summary>Seconds before an unspent missile removes itself.</summary>
    public float Lifetime { get; set; } = 6f;

    /// <summary>Where it burst, and the damage it dealt; none until then.</summary>
    public Vector3? BurstAt { get; private set; }

    public float DamageDealt { get; private set; }

    /// <summary>Full damage up to the fall-off's start, the least past its end, straight between.</summary>
    public float DamageAt(float distance)
    {
        if (distance <= FalloffStart) return MaxDamage;
        if (distance >= FalloffEnd) return MinDamage;
        return MaxDamage + (MinDamage - MaxDamage) * Axes.InverseLerp(FalloffStart, FalloffEnd, distance);
    }

    protected override void Start()
    {
        if (StartPosition == Vector3.Zero) StartPosition = Transform.Position;
        AudioSource.PlayClipAtPoint(SoundLibrary.Get(SoundLibrary.Rocket), Transform.Position, 0.8f);
        EngineObject.Destroy(GameObject, Lifetime);
    }

    protected override void OnCollisionEnter(Collision collision) => Burst(collision.Collider);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger) return;
        Burst(other);
    }

    private void Burst(Collider? other)
    {
        if (exploded || other is null) return;
        GameObject hit = other.GameObject;
        if (Shooter is not null && hit.Transform.IsChildOf(Shooter.Root)) return;
        foreach (string tag in IgnoredTags)
        {
            if (hit.CompareTag(tag)) return;
        }
        exploded = true;
        Vector3 at = Transform.Position;
        BurstAt = at;
        if (new LayerMask(HitLayers).Contains(hit.Layer))
        {
            DamageDealt = DamageAt(Vector3.Distance(StartPosition, at));
            GameObject target = other.AttachedRigidbody?.GameObject ?? hit.Transform.Root.GameObject;
            target.SendMessage(DamageMessage, DamageDealt);
        }
        Effects.Play(EffectNames.Explosion, at);
        AudioSource.PlayClipAtPoint(SoundLibrary.Get(SoundLibrary.Explosion), at);
        EngineObject.Destroy(GameObject);
    }
}
