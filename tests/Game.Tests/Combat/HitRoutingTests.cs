using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Combat;

public sealed class HitRoutingTests
{
    private sealed class Civilian : Behaviour, IBulletEffect
    {
        public List<(int Damage, Vector3 Dir)> Hits { get; } = [];

        public void OnBulletEffect(int dmg, Vector3 dir) => Hits.Add((dmg, dir));
    }

    private sealed class PolicePart : Behaviour, IHitPart
    {
        public List<(float Damage, bool Grenade)> Hits { get; } = [];

        public void ApplyDamage(float _weaponDamage, bool isGrenade) => Hits.Add((_weaponDamage, isGrenade));
    }

    private static GameObject Target(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        return go;
    }

    private static void Shoot(HeadlessHost host, Vector3 from, Vector3 to, float damage)
    {
        Projectile p = Projectile.Launch(from, to - from, null);
        p.MinDamage = p.MaxDamage = damage;
        p.IsPlayer = true;
        host.Step(5);
    }

    [Fact]
    public void Player_shots_reach_relays_civilians_and_police_parts_the_game_way()
    {
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            PlayerHitRouting.Install();
            CombatFixture.Enemy("Soldier", new Vector3(0f, 0f, 10f), RZ_DamageManager.HeadTag);
            Target("Human", PlayerHitRouting.HumanTag, new Vector3(5f, 1f, 10f)).AddComponent<Civilian>();
            Target("Officer", "Untagged", new Vector3(-5f, 1f, 10f)).AddComponent<PolicePart>();
        });
        PlayerHitRouting.Install();
        Shoot(host, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), 12f);
        Shoot(host, new Vector3(5f, 1f, 0f), new Vector3(5f, 1f, 10f), 12.6f);
        Shoot(host, new Vector3(-5f, 1f, 0f), new Vector3(-5f, 1f, 10f), 12f);

        Assert.Equal([210f], GameObject.Find("Soldier")!.GetComponent<Wounded>()!.Hits);
        (int dmg, Vector3 dir) = Assert.Single(GameObject.Find("Human")!.GetComponent<Civilian>()!.Hits);
        Assert.Equal(13, dmg);
        // Where it struck plus its forward axis, less where it started.
        Assert.Equal(0f, dir.X, 3);
        Assert.Equal(9.5f + 1f, dir.Z, 2);
        Assert.Equal([(12f, false)], GameObject.Find("Officer")!.GetComponent<PolicePart>()!.Hits);
    }

    [Fact]
    public void A_punch_on_a_relay_passes_thirty_and_a_human_without_the_civilian_falls_to_the_kit()
    {
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            PlayerHitRouting.Install();
            CombatFixture.Enemy("Soldier", new Vector3(0f, 0f, 0.9f));
            var puncher = new GameObject("Player") { Tag = "Player" };
            puncher.AddComponent<MeleeAttack>();
            GameObject human = Target("Stranger", PlayerHitRouting.HumanTag, new Vector3(20f, 1f, 0f));
            human.AddComponent<CharacterHealth>();
        });
        host.Step();
        MeleeAttack melee = GameObject.Find("Player")!.GetComponent<MeleeAttack>()!;
        melee.Damage = 99f;
        Assert.Equal(1, melee.Strike());
        Assert.Equal([30f], GameObject.Find("Soldier")!.GetComponent<Wounded>()!.Hits);

        Shoot(host, new Vector3(20f, 1f, -10f), new Vector3(20f, 1f, 0f), 15f);
        Assert.Equal(85f, GameObject.Find("Stranger")!.GetComponent<CharacterHealth>()!.Health);
    }
}
