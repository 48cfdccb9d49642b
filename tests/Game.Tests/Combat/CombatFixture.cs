using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Combat;

/// <summary>Small combat scenes stepped at 50 frames a second (one physics step a frame).</summary>
internal static class CombatFixture
{
    public const float Step = 0.02f;

    public static HeadlessHost Load(Action build)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register("Combat", 0, _ => build())) { FrameTime = Step };
        host.LoadScene("Combat");
        return host;
    }

    /// <summary>An enemy root with health and a hit part (a box collider carrying a relay) under it.</summary>
    public static (Wounded Owner, RZ_DamageManager Relay) Enemy(string name, Vector3 at, string partTag = "Untagged", float health = 100f)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        Wounded owner = root.AddComponent<Wounded>();
        owner.Health = health;
        var part = new GameObject(name + " Part", root.Transform) { Tag = partTag };
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        part.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        RZ_DamageManager relay = part.AddComponent<RZ_DamageManager>();
        relay.damageObject = root;
        return (owner, relay);
    }

    /// <summary>A template that counts what it spawned, by name.</summary>
    public static Template EffectTemplate(string name = "Effect") => new(name, _ => { });

    public static List<GameObject> Spawned(string name = "Effect") =>
        [.. Engine.Current.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Select(t => t.GameObject).Where(g => g.Name == name && !g.IsDestroyed)];

    public static RZ_BulletMover GameBullet(Vector3 at, Vector3 direction, params string[] targets)
    {
        var go = new GameObject("Game Bullet");
        go.Transform.SetPositionAndRotation(at, Axes.LookRotation(Vector3.Normalize(direction)));
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.ContinuousCollision = true;
        // A spinning bullet would turn its own forward axis away on the first glancing contact.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        RZ_BulletMover mover = go.AddComponent<RZ_BulletMover>();
        mover.targetTag.AddRange(targets);
        mover.damage = 25f;
        mover.Lifetime = 3f;
        return mover;
    }
}

/// <summary>An enemy's health that handles the "damageHit" message.</summary>
internal sealed class Wounded : Behaviour
{
    public float Health = 100f;

    public List<float> Hits { get; } = [];

    public bool Dead => Health <= 0f;

    public void damageHit(float amount)
    {
        Hits.Add(amount);
        Health -= amount;
    }
}
