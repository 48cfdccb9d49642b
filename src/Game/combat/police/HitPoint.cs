using System.Numerics;

namespace ConcreteCrown.Game.Combat.Police;

/// <summary>
/// A police officer's detector (a trigger sphere that notices the player and passes an alert on to
/// other officers) or one of its hittable body parts, which hands the damage it takes to its officer.
/// </summary>
public sealed class HitPoint : Behaviour, IDamageable
{
    public const string PlayerTag = "Player";
    public const string OfficerTag = "NPC";
    public const string HeadTag = "Head";

    public bool canDetectPlayer;
    public bool canAllowAlert;
    public bool canAlertOthers;
    public PoliceMan_Enemy? Parent;
    public float Damage = 25f;

    private SphereCollider? sphere;
    private Rigidbody? body;

    /// <summary>The physics body of this part, handed on with the damage.</summary>
    public Rigidbody? Body => body ??= GameObject.GetComponent<Rigidbody>() ?? GameObject.GetComponentInParent<Rigidbody>();

    object IDamageable.Owner => (object?)Parent ?? this;

    public void doDetect(float radius, bool value, bool alertOthers)
    {
        canDetectPlayer = value;
        canAllowAlert = alertOthers;
        sphere ??= GameObject.GetComponent<SphereCollider>();
        if (sphere is null) return;
        sphere.Radius = radius;
        sphere.Enabled = value;
    }

    public void alertOthers(bool value) => canAlertOthers = value;

    public void ApplyDamage(bool isGrenade)
    {
        if (Parent != null) Parent.getDamage(Damage, Body, isGrenade);
    }

    public void ApplyDamage(float _weaponDamage, bool isGrenade)
    {
        float amount = CompareTag(HeadTag) ? Damage : _weaponDamage;
        if (Parent != null) Parent.getDamage(amount, Body, isGrenade);
    }

    /// <summary>A player's bullet, punch, missile or blast on this part.</summary>
    public void ApplyHit(in HitInfo hit)
    {
        // A round bleeds where it struck by itself; a fist needs its own.
        if (hit.Kind == HitKind.Melee && Parent is { Dead: false }) Effects.Play(EffectNames.BloodBurst, hit.Point, -hit.Direction, 0.6f);
        ApplyDamage(hit.Damage, hit.IsExplosion || hit.Kind == HitKind.Explosion);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canAllowAlert) canAlertOthers = true;
        PoliceMan_Enemy? parent = Parent;
        if (parent == null) return;
        if (canDetectPlayer && other.CompareTag(PlayerTag))
        {
            parent.CanAlert(true);
            return;
        }
        if (parent.statusAlert() && canAlertOthers && other.CompareTag(OfficerTag) && other.GetComponent<HitPoint>() is { } theirs
            && theirs.Parent != null && !theirs.Parent.statusAlert())
        {
            theirs.Parent.CanAlert(true);
        }
    }
}
