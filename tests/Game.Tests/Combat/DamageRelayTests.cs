/*
 * Checks how RZ_DamageManager passes a hit on a body part to the object that owns it.
 * CombatFixture.Enemy builds a root with a Wounded component, which logs each "damageHit" amount,
 * and a child part carrying the relay. Tests call ApplyDamage directly instead of firing bullets,
 * then read the log or the health. A relay of the special type goes to RZ_SpecialEnemy instead,
 * without sending the message.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Game.Combat.Specials;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Combat;

public sealed class DamageRelayTests
{
    /// <summary>
    /// On a head the fixed 210 replaces the weapon's damage, even when that is higher, as 500
    /// shows. Other tags pass the damage on unchanged.
    /// </summary>
    [Theory]
    [InlineData("Head", 5f, 210f)]
    [InlineData("Head", 30f, 210f)]
    [InlineData("Head", 500f, 210f)]
    [InlineData("Untagged", 5f, 5f)]
    [InlineData("Body", 30f, 30f)]
    public void A_head_part_passes_the_head_shot_amount_whatever_the_weapon(string tag, float damage, float expected)
    {
        using HeadlessHost host = CombatFixture.Load(() => CombatFixture.Enemy("Soldier", Vector3.Zero, tag, health: 1000f));
        RZ_DamageManager relay = GameObject.FindObjectOfType<RZ_DamageManager>()!;
        relay.ApplyDamage(damage, Vector3.UnitZ, Vector3.Zero, null, true, false);
        // Comparing the whole list also proves that the hit arrived once.
        Assert.Equal([expected], GameObject.FindObjectOfType<Wounded>()!.Hits);
    }

    [Fact]
    public void A_hundred_health_soldier_dies_from_one_head_hit()
    {
        using HeadlessHost host = CombatFixture.Load(() => CombatFixture.Enemy("Soldier", Vector3.Zero, RZ_DamageManager.HeadTag));
        // The fixture gives 100 health by default, so a 210 head hit leaves -110, and Dead is true
        // at zero or below.
        GameObject.FindObjectOfType<RZ_DamageManager>()!.ApplyDamage(5f, default, default, null, false, false);
        Assert.True(GameObject.FindObjectOfType<Wounded>()!.Dead);
    }

    [Fact]
    public void Two_handlers_on_one_root_both_lose_health()
    {
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            (Wounded owner, _) = CombatFixture.Enemy("Tank", Vector3.Zero);
            // Enemy has already added one Wounded, so this makes two on the root. Both start at
            // 100 and must end at 60, which shows that the message reaches each handler.
            owner.GameObject.AddComponent<Wounded>();
        });
        GameObject.FindObjectOfType<RZ_DamageManager>()!.ApplyDamage(40f, default, default, null, true, false);
        Wounded[] handlers = GameObject.Find("Tank")!.GetComponents<Wounded>();
        Assert.Equal(2, handlers.Length);
        Assert.All(handlers, h => Assert.Equal(60f, h.Health));
    }

    [Fact]
    public void A_relay_without_an_object_or_whose_object_is_gone_deals_nothing()
    {
        using HeadlessHost host = CombatFixture.Load(() => CombatFixture.Enemy("Soldier", Vector3.Zero));
        RZ_DamageManager relay = GameObject.FindObjectOfType<RZ_DamageManager>()!;
        // Kept because the relay's link is cleared next, and the owner's hits still have to be
        // read afterwards.
        GameObject owner = relay.damageObject!;
        relay.damageObject = null;
        relay.ApplyDamage(50f, default, default, null, true, false);
        Assert.Empty(owner.GetComponent<Wounded>()!.Hits);

        var other = new GameObject("Gone");
        Wounded gone = other.AddComponent<Wounded>();
        relay.damageObject = other;
        EngineObject.Destroy(other);
        // The frame lets the destruction take effect while the relay still refers to the object.
        host.Step();
        relay.ApplyDamage(50f, default, default, null, true, false);
        Assert.Empty(gone.Hits);
    }

    [Fact]
    public void A_special_relay_reaches_only_a_special_enemy_and_only_while_it_checks_for_ground()
    {
        using HeadlessHost host = CombatFixture.Load(() => CombatFixture.Enemy("Skydiver", Vector3.Zero));
        RZ_DamageManager relay = GameObject.FindObjectOfType<RZ_DamageManager>()!;
        relay.typeOfEnemy = RZ_DamageManager.Type.SpecialEnemy;
        Wounded ground = relay.damageObject!.GetComponent<Wounded>()!;

        // No special enemy there: nothing, and the message is not sent either.
        relay.ApplyDamage(30f, default, default, null, true, false);
        Assert.Empty(ground.Hits);

        RZ_SpecialEnemy special = relay.damageObject.AddComponent<RZ_SpecialEnemy>();
        relay.ApplyDamage(30f, default, default, null, true, false);
        // Still at full health, because isGroundChecking has not been set yet.
        Assert.Equal(100f, special.Health);
        special.isGroundChecking = true;
        relay.ApplyDamage(30f, default, default, null, true, false);
        // 100 less 30. The empty list below shows that the damage went straight to the special
        // enemy and not through the message.
        Assert.Equal(70f, special.Health);
        Assert.Empty(ground.Hits);

        // Back on the ground the relay sends the message, which the special enemy also handles.
        relay.typeOfEnemy = RZ_DamageManager.Type.Normal;
        relay.ApplyDamage(80f, default, default, null, true, false);
        Assert.Equal([80f], ground.Hits);
        // 70 less 80 would be -10, so health stops at zero.
        Assert.Equal(0f, special.Health);
        Assert.True(special.dead);
        // Dying also ends the ground check, so a later hit through a special relay would find it
        // off.
        Assert.False(special.isGroundChecking);
    }
}
