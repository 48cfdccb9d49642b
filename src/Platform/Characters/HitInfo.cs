using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

/// <summary>What dealt a hit; receivers may treat kinds differently (a civilian shrugs off a punch).</summary>
public enum HitKind
{
    Bullet,
    Melee,
    Missile,

    /// <summary>A blast's share, one per body in its radius (<see cref="DamageRouting.DeliverBlast"/>).</summary>
    Explosion,

    /// <summary>A vehicle driven into something, or something that hits a vehicle hard.</summary>
    Impact,
}

/// <summary>One hit on a collider: the one record every kind of damage travels in.</summary>
public readonly record struct HitInfo
{
    public required Collider Collider { get; init; }

    public required float Damage { get; init; }

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    /// <summary>Which way the blow travelled (not necessarily of unit length).</summary>
    public Vector3 Direction { get; init; }

    /// <summary>Where the projectile started, or where the blow came from.</summary>
    public Vector3 StartPosition { get; init; }

    /// <summary>The shooter's root (null for a hit with no one behind it).</summary>
    public Transform? Attacker { get; init; }

    /// <summary>Whoever the game should credit; the shooter unless a weapon says otherwise.</summary>
    public GameObject? DamageSender { get; init; }

    public bool IsPlayer { get; init; }

    public bool IsExplosion { get; init; }

    public HitKind Kind { get; init; }
}
