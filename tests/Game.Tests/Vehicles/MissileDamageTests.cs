/*
 * Drives the player into the tank, fires one missile at a target ahead and checks that its damage
 * arrives once. The box collider and the relay sit on a child object while the log sits on its
 * parent, so the amount has to travel through the relay. Two records are compared: the amounts the
 * owner received and the HitInfo that DamageRouting announced.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Vehicles;

public sealed class MissileDamageTests
{
    // Within the fall-off's start the missile deals its most; past its end, its least.
    [Theory]
    [InlineData(6f, CarComponents.MissileMaxDamage)]
    [InlineData(16f, CarComponents.MissileMinDamage)]
    public void A_tank_missile_damages_a_target_behind_a_hit_relay_exactly_once(float distance, float expected)
    {
        using VehicleScene scene = VehicleScene.Load();
        GameObject tank = scene.Lot.Tank;
        CarComponents bundle = tank.GetComponent<CarComponents>()!;
        scene.StandAt(tank);
        Assert.True(scene.EnterWithKey(), "in the tank");

        Transform muzzle = bundle.MissileFirePoint!;
        var owner = new GameObject("Enemy");
        DamageLog log = owner.AddComponent<DamageLog>();
        var part = new GameObject("Body", owner.Transform);
        // The box is 2 m along each side, so its centre goes 1 m further out: at 6 m the centre is
        // at 7.
        part.Transform.Position = muzzle.Position + muzzle.Forward * (distance + 1f);
        part.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        part.AddComponent<RZ_DamageManager>().damageObject = owner;
        var delivered = new List<HitInfo>();
        // Current is reached statically, so the finally block unsubscribes even when an assertion
        // throws.
        DamageRouting.Current.Delivered += delivered.Add;
        try
        {
            // Seated and still: the first shot is never held back by the fire rate.
            bundle.fireRateCounter = 0f;
            scene.Manager.FirePlayerVehicle();
            Assert.True(scene.Host.RunUntil(() => log.Hits.Count > 0, 3f), "the missile reached the target");
            // Two more seconds give a second hit time to show up; the list checks below would miss
            // a late one.
            scene.Host.RunFor(2f);
        }
        finally
        {
            DamageRouting.Current.Delivered -= delivered.Add;
        }
        Assert.Equal([expected], log.Hits);
        HitInfo hit = Assert.Single(delivered);
        Assert.Same(part, hit.Collider.GameObject);
        Assert.True(hit.IsExplosion);
        Assert.Same(tank, hit.DamageSender);
        Assert.Null(GameObject.FindObjectOfType<Projectile>());
    }

    private sealed class DamageLog : Behaviour
    {
        public List<float> Hits { get; } = [];

        public void damageHit(float amount) => Hits.Add(amount);
    }
}
