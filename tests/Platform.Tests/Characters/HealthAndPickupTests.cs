/*
 * Checks how health, death and recovery behave and how a player collects pickups and uses action
 * triggers. The scenes come from CharacterFixture, and the tests either call TakeDamage directly
 * or hold keys to walk the player about. Events are gathered in counters and lists, so the tests
 * can tell how often and in what order they were raised. Handlers are attached before the step
 * that should trigger them, as an event raised earlier would be missed.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Xunit;

namespace ConcreteCrown.Platform.Tests.Characters;

public sealed class HealthAndPickupTests
{
    [Fact]
    public void Death_is_raised_once_and_later_hits_are_reported_as_hits_on_the_dead()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        CharacterHealth health = GameObject.Find("Player")!.GetComponent<CharacterHealth>()!;
        int deaths = 0;
        var afterDeath = new List<float>();
        health.Died += _ => deaths++;
        health.DamagedWhileDead += afterDeath.Add;
        host.Step();
        health.TakeDamage(60f);
        Assert.Equal(40f, health.Health);
        Assert.False(health.IsDead);
        // Negative damage must not heal. NaN must not get into the sum either: 40 - NaN is NaN,
        // which compares false with 0, so the character could no longer die.
        health.TakeDamage(-50f);
        health.TakeDamage(float.NaN);
        Assert.Equal(40f, health.Health);
        // 70 against the remaining 40 would leave -30; health stops at 0.
        health.TakeDamage(70f);
        Assert.True(health.IsDead);
        Assert.Equal(0f, health.Health);
        health.TakeDamage(5f);
        health.TakeDamage(30f);
        Assert.Equal(1, deaths);
        // The fatal 70 is not in the list, because the character was still alive when it struck.
        Assert.Equal([5f, 30f], afterDeath);
    }

    [Fact]
    public void A_dead_player_cannot_move_and_recovering_brings_it_back_where_asked()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        CharacterHealth health = player.GetComponent<CharacterHealth>()!;
        host.Step();
        health.TakeDamage(500f);
        // The same key press is repeated after recovery, where it must move the player. That shows
        // death, not the scene, holds it here.
        CharacterFixture.Hold(host, Key.W, 1f);
        Assert.InRange(player.Transform.Position.Z, -0.01f, 0.01f);

        int recovered = 0;
        health.Recovered += _ => recovered++;
        health.Recover(new Vector3(10f, 0f, 10f));
        Assert.False(health.IsDead);
        Assert.Equal(health.MaxHealth, health.Health);
        Assert.Equal(1, recovered);
        // Checked before another step, so Recover itself has to move the body.
        Assert.Equal(new Vector3(10f, 0f, 10f), player.Transform.Position);
        CharacterFixture.Hold(host, Key.W, 1f);
        // Starting from z = 10, this asks for more than 2 m of walking in the second the key is
        // held.
        Assert.True(player.Transform.Position.Z > 12f);
        // A second death is raised again.
        int deaths = 0;
        health.Died += _ => deaths++;
        // Recovery starts a new life, so Died may be raised once more.
        health.TakeDamage(500f);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_body_without_an_animator_falls_over_when_killed()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            var dummy = new GameObject("Dummy");
            // A lone hips bone and no animator: there is no death animation to play, so the body
            // has to be tipped over.
            new GameObject(HumanoidBones.Hips, dummy.Transform).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            dummy.AddComponent<CharacterHealth>();
        });
        CharacterHealth health = GameObject.Find("Dummy")!.GetComponent<CharacterHealth>()!;
        host.Step();
        health.TakeDamage(100f);
        host.RunFor(1f);
        Vector3 up = health.Body!.Up;
        // The up vector of a body lying flat has almost no Y part. 0.05 allows about 3 degrees
        // from level.
        Assert.True(MathF.Abs(up.Y) < 0.05f, $"body still standing: up {up}");
    }

    [Theory]
    [InlineData(PickupKind.Gun, false)]
    [InlineData(PickupKind.Ammo, false)]
    [InlineData(PickupKind.Gun, true)]
    public void Pickups_are_taken_by_walking_over_them_or_with_the_use_control(PickupKind kind, bool needsAction)
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            ThirdPersonController p = CharacterFixture.Player(Vector3.Zero);
            p.GameObject.AddComponent<ShooterManager>();
            p.GameObject.AddComponent<PickupCollector>();
            Pickup.Create(kind, GunKind.Rifle, new Vector3(0f, 0f, 3f), rounds: 30, needsAction: needsAction);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        PickupCollector collector = player.GetComponent<PickupCollector>()!;
        ShooterManager shooter = player.GetComponent<ShooterManager>()!;
        // Ammunition is accepted for a gun that is owned, so this case needs the rifle first. In
        // the gun cases the rifle must come from the pickup.
        if (kind == PickupKind.Ammo) shooter.AddGun(GunKind.Rifle);
        int carriedBefore = shooter.GunOf(GunKind.Rifle)?.Carried ?? 0;
        var guns = new List<GunKind>();
        var ammo = new List<(GunKind, int)>();
        var prompts = new List<bool>();
        collector.GunPicked += guns.Add;
        collector.AmmoPicked += (k, n) => ammo.Add((k, n));
        // Records changes of the prompt, not its state in each frame, so standing still in reach
        // adds one entry.
        collector.ActionPromptChanged += prompts.Add;
        host.Step();

        // Walks forward far enough to reach the pickup 3 m ahead.
        CharacterFixture.Hold(host, Key.W, 0.6f);
        host.Step(3);
        if (needsAction)
        {
            // Reaching it is not enough when the use control is required: the prompt is up and
            // nothing has been taken.
            Assert.Empty(guns);
            Assert.Equal([true], prompts);
            host.TapKey(Key.E);
            host.Step(2);
            // Taking the pickup also removes the prompt.
            Assert.Equal([true, false], prompts);
        }
        else Assert.Empty(prompts);

        if (kind == PickupKind.Gun)
        {
            Assert.Equal([GunKind.Rifle], guns);
            Assert.Equal(GunKind.Rifle, shooter.CurrentKind);
            // A gun pickup brings its 30 rounds on top of what a new rifle starts with.
            Assert.Equal(GunSettings.Rifle.StartCarried + 30, shooter.CurrentGun!.Carried);
        }
        else
        {
            Assert.Equal([(GunKind.Rifle, 30)], ammo);
            Assert.Equal(carriedBefore + 30, shooter.GunOf(GunKind.Rifle)!.Carried);
        }
        // In all three cases the pickup is gone once taken, so it cannot be collected twice.
        Assert.Null(GameObject.FindObjectOfType<Pickup>());
    }

    [Fact]
    public void An_action_in_reach_shows_the_prompt_until_the_player_walks_away()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero).GameObject.AddComponent<PickupCollector>();
            var door = new GameObject("Door");
            door.Transform.Position = new Vector3(0f, 0f, 1f);
            // The door is 1 m away and reaches 2 m, so the player is in range from the start.
            door.AddComponent<ActionTrigger>().Radius = 2f;
        });
        PickupCollector collector = GameObject.FindObjectOfType<PickupCollector>()!;
        ActionTrigger door = GameObject.Find("Door")!.GetComponent<ActionTrigger>()!;
        int used = 0;
        door.Performed += (_, _) => used++;
        host.Step(3);
        Assert.True(collector.ActionPromptShown);
        host.TapKey(Key.E);
        host.Step();
        Assert.Equal(1, used);
        // Unlike a pickup, the trigger is still there after use, so the prompt stays up.
        Assert.True(collector.ActionPromptShown);
        // Walks backwards, away from the door, until it is out of reach.
        CharacterFixture.Hold(host, Key.S, 1.5f);
        host.Step(2);
        Assert.False(collector.ActionPromptShown);
        host.TapKey(Key.E);
        host.Step();
        // The second key press came from outside the radius, so the count stays at 1.
        Assert.Equal(1, used);
    }
}
