using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat;

/// <summary>
/// A simple enemy bullet: launched once along its forward axis, it hurts the player it strikes
/// (through the damage routing, which reaches the character's health) and goes out on any contact.
/// </summary>
public sealed class bulletNormal : Behaviour
{
    public const string PlayerTag = "Player";

    public Vector3 initialVelocity;
    public float MuzzleVelocity = 200f;
    public float LifeTime = 2f;
    public float Damage = 5f;
    public Rigidbody? rig;

    protected override void Start()
    {
        initialVelocity = Transform.Forward * MuzzleVelocity;
        rig ??= GameObject.GetComponent<Rigidbody>();
        Destroy(GameObject, LifeTime);
        if (rig is not null)
        {
            rig.Mass = 1f;
            rig.Drag = 0f;
            rig.AngularDrag = 0f;
            rig.Velocity = initialVelocity;
        }
        if (initialVelocity.LengthSquared() > 1e-12f) Transform.Rotation = Axes.LookRotation(Vector3.Normalize(initialVelocity));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject struck = collision.Collider.GameObject;
        if (struck.CompareTag(PlayerTag) && struck.GetComponentInParent<ThirdPersonController>() is not null)
        {
            DamageRouting.Current.Deliver(new HitInfo
            {
                Collider = collision.Collider,
                Damage = Damage,
                Point = Transform.Position,
                Direction = initialVelocity,
                StartPosition = Transform.Position,
                IsPlayer = false,
                Kind = HitKind.Bullet,
            });
        }
        GameObject.SetActive(false);
    }
}
