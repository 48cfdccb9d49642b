/*
 * Fires projectiles, throws punches and sets off a blast, then compares what soldiers,
 * pedestrians, helicopters and plain health components record. Soldiers made by
 * CombatFixture.Enemy keep the amounts in Wounded.Hits, so both the size and the number of hits
 * can be checked, while the others are judged by what is left of 100. Targets are built in the
 * load callback and the host is stepped once before the first hit.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Combat;

/// <summary>Every kind of hit travels the one damage routing and lands on the game's receivers.</summary>
public sealed class HitRoutingTests
{
    /// <summary>
    /// Runs five steps after the launch, which must be enough for the projectile to arrive, as
    /// callers read the damage with no further wait.
    /// </summary>
    private static void Shoot(HeadlessHost host, Vector3 from, Vector3 to, float damage)
    {
        Projectile p = Projectile.Launch(from, to - from, null);
        // Equal limits leave no spread in the damage, so exact amounts can be asserted.
        p.MinDamage = p.MaxDamage = damage;
        p.IsPlayer = true;
        host.Step(5);
    }

    private static HeliAIController Helicopter(Vector3 at)
    {
        var go = new GameObject("Attack Heli");
        go.Transform.Position = at;
        HeliAIController heli = go.AddComponent<HeliAIController>();
        heli.heliDestroyType = HeliAIController.HeliDestroyType.Normal;
        // The collider sits on a child while the controller is on the root, so the hit counts only
        // if it is traced from the collider up to its parent.
        var hull = new GameObject("Hull", go.Transform);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        return heli;
    }

    [Fact]
    public void Player_shots_reach_a_relay_a_pedestrian_a_helicopter_and_the_kit_s_health()
    {
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            CombatFixture.Enemy("Soldier", new Vector3(0f, 0f, 10f), RZ_DamageManager.HeadTag);
            GameObject walker = PopulationTemplates.Pedestrian.Spawn(new Vector3(5f, 0f, 10f), Quaternion.Identity);
            walker.Name = "Walker";
            Helicopter(new Vector3(-5f, 1f, 10f));
            var stranger = new GameObject("Stranger");
            stranger.Transform.Position = new Vector3(10f, 1f, 10f);
            stranger.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            stranger.AddComponent<CharacterHealth>();
        });
        host.Step();
        // The targets stand 5 units apart in X and the shots fly along Z, so each reaches just its
        // own target.
        Shoot(host, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), 12f);
        // 12.6 tells rounding from cutting off: rounding takes 13, cutting off would take 12.
        Shoot(host, new Vector3(5f, 1f, 0f), new Vector3(5f, 1f, 10f), 12.6f);
        Shoot(host, new Vector3(-5f, 1f, 0f), new Vector3(-5f, 1f, 10f), 12f);
        Shoot(host, new Vector3(10f, 1f, 0f), new Vector3(10f, 1f, 10f), 15f);

        // The part carries the head tag, and the shot of 12 is recorded as one hit of 210.
        Assert.Equal([210f], GameObject.Find("Soldier")!.GetComponent<Wounded>()!.Hits);
        // A pedestrian takes the rounded amount.
        Assert.Equal(100f - 13f, GameObject.Find("Walker")!.GetComponent<AICharacterControl>()!.currentHealth);
        Assert.Equal(88f, GameObject.Find("Attack Heli")!.GetComponent<HeliAIController>()!.engine.currentPower);
        Assert.Equal(85f, GameObject.Find("Stranger")!.GetComponent<CharacterHealth>()!.Health);
    }

    [Fact]
    public void A_punch_passes_thirty_to_a_relay_and_leaves_a_pedestrian_unhurt()
    {
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            CombatFixture.Enemy("Soldier", new Vector3(0f, 0f, 0.9f));
            var puncher = new GameObject("Player") { Tag = "Player" };
            puncher.AddComponent<MeleeAttack>();
            // Twenty units to the side, out of the strike's reach, so the strike counts one body;
            // this pedestrian's punch is delivered by hand further down.
            GameObject walker = PopulationTemplates.Pedestrian.Spawn(new Vector3(20f, 0f, 0.9f), Quaternion.Identity);
            walker.Name = "Walker";
        });
        host.Step();
        MeleeAttack melee = GameObject.Find("Player")!.GetComponent<MeleeAttack>()!;
        // The soldier still gets 30, which shows that the amount passed to a relay does not follow
        // the striker's Damage.
        melee.Damage = 99f;
        Assert.Equal(1, melee.Strike());
        Assert.Equal([30f], GameObject.Find("Soldier")!.GetComponent<Wounded>()!.Hits);

        AICharacterControl walkerBody = GameObject.Find("Walker")!.GetComponent<AICharacterControl>()!;
        var punch = new HitInfo { Collider = walkerBody.GetComponent<Collider>()!, Damage = 60f, Kind = HitKind.Melee, IsPlayer = true };
        DamageRouting.Current.Deliver(punch);
        Assert.Equal(100f, walkerBody.currentHealth);
    }

    [Fact]
    public void A_blast_hits_each_body_once_falling_off_with_distance_and_sparing_what_is_out_of_reach()
    {
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            (Wounded near, RZ_DamageManager _) = CombatFixture.Enemy("Near", new Vector3(0f, 0f, 0f));
            // A second hit part on the same body: one body, one share.
            var arm = new GameObject("Near Arm", near.Transform);
            arm.Transform.LocalPosition = new Vector3(0.8f, 1f, 0f);
            arm.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            // Both parts pass damage to the same object, so counting colliders instead of bodies
            // would leave two entries in its Hits.
            arm.AddComponent<RZ_DamageManager>().damageObject = near.GameObject;
            CombatFixture.Enemy("Middle", new Vector3(5.5f, 0f, 0f));
            CombatFixture.Enemy("Far", new Vector3(30f, 0f, 0f));
        });
        host.Step();

        int hit = DamageRouting.Current.DeliverBlast(new Vector3(0f, 1f, 0f), radius: 10f, damage: 100f);

        Assert.Equal(2, hit);
        Assert.Equal([100f], GameObject.Find("Near")!.GetComponent<Wounded>()!.Hits);
        // The middle body's nearest face is 5 units out: half the blast.
        float middle = Assert.Single(GameObject.Find("Middle")!.GetComponent<Wounded>()!.Hits);
        // The result fits a linear fall, 100 * (1 - 5 / 10) = 50; measuring to the body's centre
        // at 5.5 would give 45.
        Assert.Equal(50f, middle, 1);
        Assert.Empty(GameObject.Find("Far")!.GetComponent<Wounded>()!.Hits);
    }
}
