/*
 * Flies two kinds of bullet through a small physics scene and checks their contacts, effects,
 * speed and end of life. RZ_BulletMover compares what it strikes with a list of target tags,
 * leaves an effect for each entry it tries, deals damage on a match and is destroyed; with an
 * empty list it ignores contacts. The enemy's bulletNormal is switched off on contact and
 * destroyed later. Most tests run the host until the bullet is gone and then read the damage or
 * the spawned effects, which must happen before the effects expire.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Combat;

public sealed class ProjectileTests
{
    [Fact]
    public void A_bullet_walks_its_target_list_leaving_misses_at_itself_and_the_hit_at_the_target()
    {
        RZ_BulletMover? bullet = null;
        Template effect = CombatFixture.EffectTemplate();
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            (Wounded tank, _) = CombatFixture.Enemy("Tank", new Vector3(0f, 0f, 10f), "Tank", health: 500f);
            tank.GameObject.Tag = "Tank";
            // The matching tag is last in the list, so two entries miss before it and three
            // effects are expected.
            bullet = CombatFixture.GameBullet(new Vector3(0f, 1f, 0f), Vector3.UnitZ, "Player", "CityTarget", "Tank");
            bullet.hitEffect = effect;
        });
        GameObject tankPart = GameObject.Find("Tank Part")!;
        Assert.True(host.RunUntil(() => bullet!.IsDestroyed, 1f));
        List<GameObject> effects = CombatFixture.Spawned();
        Assert.Equal(3, effects.Count);
        // Parent tells the two kinds apart: a miss is attached to the struck part, while the hit
        // stands unattached at the part's position.
        GameObject[] misses = [.. effects.Where(e => e.Transform.Parent is not null)];
        GameObject hit = Assert.Single(effects, e => e.Transform.Parent is null);
        Assert.Equal(2, misses.Length);
        Assert.All(misses, m => Assert.Same(tankPart.Transform, m.Transform.Parent));
        // Misses where the bullet was at the contact, just short of the part's face at z = 9.5.
        Assert.All(misses, m => Assert.InRange(m.Transform.Position.Z, 8.5f, 9.6f));
        Assert.Equal(tankPart.Transform.Position, hit.Transform.Position);
        // A single entry of 25 shows that the two misses left effects but dealt no damage.
        Assert.Equal([25f], GameObject.Find("Tank")!.GetComponent<Wounded>()!.Hits);

        // Every effect goes after 3 s.
        host.RunFor(3.1f);
        Assert.Empty(CombatFixture.Spawned());
    }

    [Fact]
    public void A_bullet_striking_an_untargeted_object_leaves_one_miss_per_entry_and_deals_nothing()
    {
        RZ_BulletMover? bullet = null;
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            CombatFixture.Enemy("Wall", new Vector3(0f, 0f, 6f), "Building");
            // None of the entries matches the Building tag, so each ends as a miss, yet the
            // contact still uses the bullet up.
            bullet = CombatFixture.GameBullet(new Vector3(0f, 1f, 0f), Vector3.UnitZ, "Player", "CityTarget", "Tank");
            bullet.hitEffect = CombatFixture.EffectTemplate();
        });
        Assert.True(host.RunUntil(() => bullet!.IsDestroyed, 1f));
        Assert.Equal(3, CombatFixture.Spawned().Count);
        Assert.Empty(GameObject.Find("Wall")!.GetComponent<Wounded>()!.Hits);
    }

    [Fact]
    public void A_bullet_with_no_targets_flies_through_contacts_until_its_lifetime_ends()
    {
        RZ_BulletMover? bullet = null;
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            CombatFixture.Enemy("Wall", new Vector3(0f, 0f, 6f), "Tank");
            bullet = CombatFixture.GameBullet(new Vector3(0f, 1f, 0f), Vector3.UnitZ);
            bullet.hitEffect = CombatFixture.EffectTemplate();
        });
        // Half a second must be enough to reach the wall 6 units ahead; otherwise the checks below
        // would pass without any contact.
        host.RunFor(0.5f);
        Assert.False(bullet!.IsDestroyed);
        Assert.Empty(CombatFixture.Spawned());
        Assert.Empty(GameObject.Find("Wall")!.GetComponent<Wounded>()!.Hits);
        Assert.True(host.RunUntil(() => bullet.IsDestroyed, 3f));
    }

    [Fact]
    public void A_bullet_without_a_hit_effect_still_deals_its_damage()
    {
        RZ_BulletMover? bullet = null;
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            CombatFixture.Enemy("Soldier", new Vector3(0f, 0f, 6f), "Enemy");
            // hitEffect stays unset here, and the damage must not depend on it.
            bullet = CombatFixture.GameBullet(new Vector3(0f, 1f, 0f), Vector3.UnitZ, "Enemy");
        });
        Assert.True(host.RunUntil(() => bullet!.IsDestroyed, 1f));
        Assert.Equal([25f], GameObject.Find("Soldier")!.GetComponent<Wounded>()!.Hits);
    }

    /// <summary>
    /// The first case starts at the top and does not grow. The second gains 20 in 50 steps, or 0.4
    /// a step. The third starts 0.1 under the top, so one such step takes it to 80.3, where growth
    /// stops without being cut back to 80.
    /// </summary>
    [Theory]
    [InlineData(80f, 80f, 1f, 80f)]
    [InlineData(40f, 80f, 20f, 60f)]
    [InlineData(79.9f, 80f, 20f, 80.3f)]
    public void Speed_grows_by_its_rate_each_step_up_to_the_top_and_may_end_one_step_above(float start, float max, float mult, float after)
    {
        RZ_BulletMover? bullet = null;
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            bullet = CombatFixture.GameBullet(Vector3.Zero, Vector3.UnitX);
            bullet.Speed = start;
            bullet.SpeedMax = max;
            bullet.SpeedMult = mult;
        });
        host.Step(50);
        Assert.Equal(after, bullet!.Speed, 3);
        Vector3 v = bullet.GetComponent<Rigidbody>()!.Velocity;
        // The body's velocity has to follow the Speed field, all of it along the X axis the bullet
        // was aimed down.
        Assert.Equal(after, v.X, 2);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void A_bullet_without_a_body_does_not_move()
    {
        RZ_BulletMover? bullet = null;
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            var go = new GameObject("Bodiless");
            bullet = go.AddComponent<RZ_BulletMover>();
            // The lifetime must run out even with no Rigidbody to drive, so such a bullet does not
            // stay in the scene.
            bullet.Lifetime = 1f;
        });
        host.Step(20);
        Assert.Equal(Vector3.Zero, bullet!.Transform.Position);
        Assert.True(host.RunUntil(() => bullet.IsDestroyed, 1.5f));
    }

    [Fact]
    public void A_bullet_striking_a_helicopter_drains_its_power_and_leaves_the_effect_on_it()
    {
        RZ_BulletMover? bullet = null;
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            var heli = new GameObject("Heli") { Tag = "Heli" };
            heli.Transform.Position = new Vector3(0f, 1f, 8f);
            heli.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 5f);
            HeliAIController ai = heli.AddComponent<HeliAIController>();
            ai.heliDestroyType = HeliAIController.HeliDestroyType.Normal;
            bullet = CombatFixture.GameBullet(new Vector3(0f, 1f, 0f), Vector3.UnitZ, "Heli");
            bullet.hitEffect = CombatFixture.EffectTemplate();
        });
        Assert.True(host.RunUntil(() => bullet!.IsDestroyed, 1f));
        HeliAIController heli = GameObject.FindObjectOfType<HeliAIController>()!;
        // Full power here is 100, so one hit of 25 leaves 75.
        Assert.Equal(75f, heli.engine.currentPower);
        GameObject effect = Assert.Single(CombatFixture.Spawned());
        // On a helicopter the effect of a matching hit is attached to the struck object and moves
        // with it, whereas a hit on an enemy part leaves it unattached.
        Assert.Same(heli.Transform, effect.Transform.Parent);
    }

    /// <summary>
    /// The first row has both the Player tag and the controller and loses 5 of 100; each of the
    /// others lacks one of the two and loses nothing.
    /// </summary>
    [Theory]
    [InlineData("Player", true, 5f)]
    [InlineData("Player", false, 0f)]
    [InlineData("Untagged", true, 0f)]
    public void An_enemy_bullet_hurts_only_a_player_with_the_controller_and_always_goes_out(string tag, bool controller, float lost)
    {
        bulletNormal? bullet = null;
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            var target = new GameObject("Target") { Tag = tag };
            target.Transform.Position = new Vector3(0f, 0f, 6f);
            target.AddComponent<CharacterMotor>();
            target.AddComponent<CharacterHealth>();
            if (controller) target.AddComponent<ThirdPersonController>();
            var go = new GameObject("Enemy Bullet");
            go.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Axes.LookRotation(Vector3.UnitZ));
            go.AddComponent<SphereCollider>().Radius = 0.05f;
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // At 60 units a second a sphere of radius 0.05 can jump past a collider between two
            // steps unless its path is swept.
            rb.ContinuousCollision = true;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            bullet = go.AddComponent<bulletNormal>();
            // Set after AddComponent and before the first step; the check for (0, 0, 60) below
            // shows it is applied along the bullet's forward axis.
            bullet.MuzzleVelocity = 60f;
        });
        // Contact switches the object off first and destruction follows within 2.5 s, so the
        // bullet exists, inactive, in between.
        Assert.True(host.RunUntil(() => !bullet!.GameObject.ActiveSelf, 1f));
        Assert.Equal(new Vector3(0f, 0f, 60f), bullet!.initialVelocity);
        CharacterHealth health = GameObject.Find("Target")!.GetComponent<CharacterHealth>()!;
        Assert.Equal(100f - lost, health.Health);
        Assert.False(bullet.IsDestroyed);
        Assert.True(host.RunUntil(() => bullet.IsDestroyed, 2.5f));
    }
}
