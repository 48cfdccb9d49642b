/*
 * Checks guns, projectiles, punches and the routing of hits, from damage figures up to whole shots
 * in a scene. Most tests start from Range, which puts a shooter at the origin and a target with
 * 1000 health at a chosen spot, then fire through FireAt and step the host while the shot travels.
 * The target's remaining health tells whether and how hard it was hit. Guns are often copied with
 * zero spread, so that a miss cannot be put down to chance. The test that called Range owns the
 * host and disposes it.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Xunit;

namespace ConcreteCrown.Platform.Tests.Characters;

public sealed class GunTests
{
    [Theory]
    [InlineData(0f, 25f)]
    [InlineData(10f, 25f)]
    [InlineData(25f, 18.5f)]
    [InlineData(40f, 12f)]
    [InlineData(70f, 12f)]
    public void Pistol_damage_falls_off_between_its_distances(float distance, float expected)
    {
        // Damage is 25 up to 10 m and 12 from 40 m on, with a straight line between. At 25 m, half
        // of the way, it is 25 - 0.5 × 13 = 18.5. The last argument is the number of decimals
        // compared.
        Assert.Equal(expected, GunSettings.Pistol.DamageAt(distance), 3);
    }

    [Fact]
    public void Fall_off_with_equal_distances_is_a_step_not_a_division_by_zero()
    {
        // The arguments are least damage, most damage, near distance, far distance and the
        // distance asked for. With near and far both 10, a plain interpolation would divide by 0;
        // instead 9 m gives the most and 11 m the least.
        Assert.Equal(20f, GunSettings.Falloff(5f, 20f, 10f, 10f, 9f));
        Assert.Equal(5f, GunSettings.Falloff(5f, 20f, 10f, 10f, 11f));
    }

    /// <summary>
    /// The extra step runs while the scene is being built, after shooter and target exist, so walls
    /// or bystanders are there from the first frame. The shooter starts without a gun and has a
    /// MeleeAttack, which FireAt falls back on with empty hands.
    /// </summary>
    private static (HeadlessHost Host, ShooterManager Shooter, CharacterHealth Target) Range(Vector3 targetAt, Action? extra = null)
    {
        HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            var shooter = new GameObject("Shooter");
            shooter.AddComponent<CharacterMotor>();
            shooter.AddComponent<ShooterManager>().PlayerControlled = false;
            shooter.AddComponent<MeleeAttack>();
            var target = new GameObject("Target");
            target.Transform.Position = targetAt;
            target.AddComponent<CharacterMotor>();
            // High enough to survive every hit in these tests, so damage can be read as 1000 minus
            // Health.
            target.AddComponent<CharacterHealth>().MaxHealth = 1000f;
            extra?.Invoke();
        });
        host.Step();
        return (host, GameObject.Find("Shooter")!.GetComponent<ShooterManager>()!, GameObject.Find("Target")!.GetComponent<CharacterHealth>()!);
    }

    [Fact]
    public void A_shot_hurts_the_character_it_hits_by_the_damage_at_that_distance()
    {
        (HeadlessHost host, ShooterManager shooter, CharacterHealth target) = Range(new Vector3(0f, 0f, 25f));
        using (host)
        {
            Gun gun = shooter.AddGun(GunSettings.Pistol with { Spread = 0f });
            Assert.True(shooter.FireAt(target.Transform.Position + new Vector3(0f, 1f, 0f)));
            host.Step(5);
            // Damage depends on the distance flown, so the muzzle's offset comes off, and 0.3 more
            // because the body is met before its centre.
            float muzzleToHit = 25f - 0.3f - gun.Muzzle.Position.Z;
            // Falling 13 over 30 m, damage changes by about 0.43 a metre, so 0.3 m either way
            // allows about 0.13. The shorter distance does more damage and therefore gives the
            // lower bound of health.
            Assert.InRange(target.Health, 1000f - GunSettings.Pistol.DamageAt(muzzleToHit - 0.3f), 1000f - GunSettings.Pistol.DamageAt(muzzleToHit + 0.3f));
            Assert.Equal(GunSettings.Pistol.MagazineSize - 1, gun.InMagazine);
        }
    }

    [Fact]
    public void A_wall_between_stops_the_shot()
    {
        (HeadlessHost host, ShooterManager shooter, CharacterHealth target) = Range(new Vector3(0f, 0f, 20f),
            () => CharacterFixture.Box("Wall", new Vector3(0f, 2f, 10f), new Vector3(10f, 4f, 0.1f)));
        using (host)
        {
            shooter.AddGun(GunSettings.Sniper with { Spread = 0f });
            // FireAt must report a shot. Otherwise the untouched target would prove nothing about
            // the wall.
            Assert.True(shooter.FireAt(target.Transform.Position + new Vector3(0f, 1f, 0f)));
            // The wall is just 0.1 thick, so a bullet that covers more than that in a frame must
            // still be caught by it.
            host.Step(10);
            Assert.Equal(1000f, target.Health);
        }
    }

    [Fact]
    public void A_barrel_pushed_through_a_wall_does_not_shoot_from_its_far_side()
    {
        (HeadlessHost host, ShooterManager shooter, CharacterHealth target) = Range(new Vector3(0f, 0f, 6f),
            () => CharacterFixture.Box("Wall", new Vector3(0f, 2f, 0.45f), new Vector3(10f, 4f, 0.1f)));
        using (host)
        {
            Gun gun = shooter.AddGun(GunSettings.Rifle with { Spread = 0f });
            // Checks the setup itself: the wall fills z = 0.4 to 0.5, so the muzzle really is
            // beyond it. A shot that simply started at the muzzle would reach the target.
            Assert.True(gun.Muzzle.Position.Z > 0.5f);
            Assert.True(shooter.FireAt(target.Transform.Position + new Vector3(0f, 1f, 0f)));
            host.Step(10);
            Assert.Equal(1000f, target.Health);
        }
    }

    [Fact]
    public void Shots_keep_to_the_fire_rate_and_an_empty_magazine_reloads_from_the_carried_rounds()
    {
        (HeadlessHost host, ShooterManager shooter, CharacterHealth target) = Range(new Vector3(0f, 0f, 10f));
        using (host)
        {
            Gun gun = shooter.AddGun(GunSettings.Shotgun);
            Vector3 aim = target.Transform.Position + Vector3.UnitY;
            Assert.True(shooter.FireAt(aim));
            // No time has passed since the first shot, so the fire rate refuses this one.
            Assert.False(shooter.FireAt(aim));
            host.RunFor(GunSettings.Shotgun.SecondsBetweenShots + 0.05f);
            Assert.True(shooter.FireAt(aim));
            // Leaves one round, so that the next shot empties the magazine.
            gun.InMagazine = 1;
            host.RunFor(1f);
            Assert.True(shooter.FireAt(aim));
            // The shot that empties the magazine starts the reload by itself, with no further
            // call.
            Assert.True(gun.IsReloading);
            Assert.False(shooter.FireAt(aim));
            // Read while the reload is running. The rounds leave the carried stock when it
            // completes, so the final count is lower by a full magazine.
            int carried = gun.Carried;
            host.RunFor(GunSettings.Shotgun.ReloadTime + 0.1f);
            Assert.False(gun.IsReloading);
            Assert.Equal(GunSettings.Shotgun.MagazineSize, gun.InMagazine);
            Assert.Equal(carried - GunSettings.Shotgun.MagazineSize, gun.Carried);
        }
    }

    [Fact]
    public void A_shotgun_fires_all_its_pellets_and_carried_rounds_stop_at_the_limit()
    {
        (HeadlessHost host, ShooterManager shooter, _) = Range(new Vector3(0f, 0f, 10f));
        using (host)
        {
            Gun gun = shooter.AddGun(GunKind.Shotgun);
            int pellets = 0;
            // Fired is raised once for each pellet, not once for each pull of the trigger, and
            // before FireAt returns, so no step is needed before counting.
            gun.Fired += (_, _) => pellets++;
            shooter.FireAt(new Vector3(0f, 1f, 10f));
            Assert.Equal(GunSettings.Shotgun.Pellets, pellets);
            // Arguments are evaluated from left to right, so Carried is read before AddAmmo
            // changes it. The expected value is the room that was left, and AddAmmo returns what
            // it took in, not the 10,000 offered.
            Assert.Equal(GunSettings.Shotgun.MaxCarried - gun.Carried, gun.AddAmmo(10_000));
            Assert.Equal(GunSettings.Shotgun.MaxCarried, gun.Carried);
            // The shooter owns no sniper rifle, so none of the rounds are accepted.
            Assert.Equal(0, shooter.AddAmmo(GunKind.Sniper, 10));
        }
    }

    private sealed class TakeAll(string tag) : IHitHandler
    {
        public List<HitInfo> Taken { get; } = [];

        /// <summary>
        /// Returning false leaves the hit to whatever comes next, while true claims it and keeps
        /// the kit from applying damage.
        /// </summary>
        public bool TryHandle(in HitInfo hit)
        {
            if (!hit.Collider.GameObject.CompareTag(tag)) return false;
            Taken.Add(hit);
            return true;
        }
    }

    [Fact]
    public void A_game_handler_takes_the_hits_it_wants_before_the_kit()
    {
        (HeadlessHost host, ShooterManager shooter, CharacterHealth target) = Range(new Vector3(0f, 0f, 10f));
        using (host)
        {
            var handler = new TakeAll("Enemy");
            DamageRouting.Current.Add(handler);
            // Added twice on purpose: one bullet must still be recorded once.
            DamageRouting.Current.Add(handler);
            target.GameObject.Tag = "Enemy";
            shooter.AddGun(GunSettings.Rifle with { Spread = 0f });
            shooter.FireAt(new Vector3(0f, 1f, 10f));
            host.Step(5);
            HitInfo hit = Assert.Single(handler.Taken);
            // The handler claimed the hit, so the kit took no health.
            Assert.Equal(1000f, target.Health);
            Assert.True(hit.IsPlayer == false && hit.Kind == HitKind.Bullet);
            Assert.Same(shooter.Transform, hit.Attacker);
            Assert.True(hit.Direction.Z > 0f);
            DamageRouting.Current.Remove(handler);
        }
    }

    [Fact]
    public void A_projectile_passes_over_ignored_tags_and_layers_outside_its_mask()
    {
        (HeadlessHost host, _, CharacterHealth target) = Range(new Vector3(0f, 0f, 20f), () =>
        {
            CharacterFixture.Box("Glass", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.1f)).GameObject.Tag = "Glass";
            CharacterFixture.Box("Fence", new Vector3(0f, 1f, 10f), new Vector3(4f, 4f, 0.1f)).GameObject.Layer = 9;
        });
        using (host)
        {
            // Starts at z = 0.6, in front of the shooter's own body, and flies at a height where
            // both boxes are in its way. The settings below take effect because they are made
            // before the host steps.
            Projectile p = Projectile.Launch(new Vector3(0f, 1f, 0.6f), Vector3.UnitZ, null);
            p.Speed = 60f;
            // Equal limits take distance out of the sum, so the target must end on exactly 1000 -
            // 40 = 960.
            p.MinDamage = p.MaxDamage = 40f;
            p.IgnoredTags.Add("Glass");
            // Clears bit 9, the layer of the fence. The glass stays in the mask and is passed
            // because of its tag.
            p.HitLayers = LayerMask.DefaultRaycastLayers & ~(1 << 9);
            p.Kind = HitKind.Missile;
            host.RunFor(1f);
            Assert.Equal(960f, target.Health);
        }
    }

    [Fact]
    public void A_punch_lands_thirty_once_on_a_body_in_front_and_misses_one_behind()
    {
        (HeadlessHost host, ShooterManager shooter, CharacterHealth target) = Range(new Vector3(0f, 0f, 0.9f), () =>
        {
            var behind = new GameObject("Behind");
            behind.Transform.Position = new Vector3(0f, 0f, -0.9f);
            behind.AddComponent<CharacterMotor>();
            behind.AddComponent<CharacterHealth>();
        });
        using (host)
        {
            // Extra hit parts on the body in front must not multiply the blow.
            var part = new GameObject("Chest", target.Transform);
            part.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.2f;
            // Lets the added collider take its place before the punch.
            host.Step();
            // With no gun in hand this is a punch. The aim point is the shooter's own position, so
            // it gives no direction to strike in.
            Assert.True(shooter.FireAt(Vector3.Zero));
            // Long enough for the blow to land, and for a wrong second one to show up.
            host.RunFor(0.5f);
            Assert.Equal(970f, target.Health);
            Assert.Equal(100f, GameObject.Find("Behind")!.GetComponent<CharacterHealth>()!.Health);
        }
    }

    [Fact]
    public void Switching_walks_the_owned_guns_then_empty_hands_and_holstering_hides_the_gun()
    {
        (HeadlessHost host, ShooterManager shooter, _) = Range(new Vector3(0f, 0f, 10f));
        using (host)
        {
            Gun pistol = shooter.AddGun(GunKind.Pistol);
            // Owned but not drawn: the pistol stays in hand and the rifle's object is inactive.
            Gun rifle = shooter.AddGun(GunKind.Rifle, equip: false);
            Assert.Equal(GunKind.Pistol, shooter.CurrentKind);
            Assert.False(rifle.GameObject.ActiveSelf);
            shooter.NextWeapon();
            Assert.Equal(GunKind.Rifle, shooter.CurrentKind);
            Assert.False(pistol.GameObject.ActiveSelf);
            // After the last gun comes a stop with empty hands, and the next call starts again at
            // the pistol.
            shooter.NextWeapon();
            Assert.False(shooter.HasGunInHand);
            shooter.NextWeapon();
            Assert.Equal(GunKind.Pistol, shooter.CurrentKind);
            shooter.Holster();
            Assert.False(pistol.GameObject.ActiveSelf);
            Assert.False(shooter.Equip(GunKind.Sniper));
            // A holstered gun is hidden but remains attached to the weapon socket.
            Assert.Equal(HumanoidBones.WeaponSocket, pistol.Transform.Parent!.Name);
        }
    }
}
