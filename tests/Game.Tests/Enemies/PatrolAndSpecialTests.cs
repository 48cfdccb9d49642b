/*
 * Plays out enemy encounters in a headless game and checks the states, health, shots and kill
 * counts that result. The tests build a scene through Yard or, for the last one, EnemyTestLevel,
 * let the host run so the objects come alive, then drive an enemy by moving the player, shooting
 * it or letting time pass. The airborne tests follow one body through two phases: a descent
 * component owns it in the air, and a ground soldier component on the same object takes over after
 * landing. Reported deaths are read from the shared Controller.killCount.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Game.Combat.Enemies;
using ConcreteCrown.Game.Combat.Specials;
using ConcreteCrown.Game.Content.Enemies;
using ConcreteCrown.Game.Content.Levels;
using ConcreteCrown.Platform;
using RZ.Enemy;
using static ConcreteCrown.Game.Tests.Enemies.EnemyFixture;

namespace ConcreteCrown.Game.Tests.Enemies;

/// <summary>Patrol soldiers, special enemies coming down from the air, and the enemy test level.</summary>
public sealed class PatrolAndSpecialTests
{
    [Fact]
    public void A_patrol_soldier_idles_chases_aims_fires_reloads_and_gives_up_as_the_player_comes_and_goes()
    {
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new PatrolPost(new Vector3(0f, 0f, 30f), 180f)
        {
            State = State.IDLE,
            Path = [new(0f, 0f, 30f), new(6f, 0f, 34f)],
        }), playerAt: new Vector3(0f, 0f, -40f));
        host.Step();
        _EnemyAIController ai = GameObject.FindObjectOfType<_EnemyAIController>()!;
        Assert.InRange(ai.targetRange, 18f, 22f);
        Assert.InRange(ai.chaseStopDist, 13f, 17f);
        var states = new List<State> { ai.state };
        // Samples the state after each step and appends it only when it differs from the last
        // entry, so the list holds transitions and a state can appear again later. Fifty steps
        // count as a second: Watch(2f) takes 100 samples.
        void Watch(float seconds)
        {
            for (int i = 0; i < seconds * 50; i++)
            {
                host.Step();
                if (ai.state != states[^1]) states.Add(ai.state);
            }
        }

        Watch(2f);
        Assert.Equal([State.IDLE], states);
        // Measured from the post at z 30 this leaves 18 units. That is within the smallest
        // targetRange allowed above but beyond the largest chaseStopDist, 17, so the soldier has
        // to close in before it can stop and shoot.
        Player.Transform.Position = new Vector3(0f, 0f, 12f);
        float health = PlayerHealth.Health;
        Watch(8f);
        Assert.True(ai.ShotsFired >= 3, $"fired {ai.ShotsFired}");
        Assert.True(PlayerHealth.Health < health, "its bullets reach the player");
        // Now 90 units from the post, far outside any allowed targetRange, so the soldier has to
        // give up the fight.
        Player.Transform.Position = new Vector3(0f, 0f, -60f);
        Watch(4f);

        // IndexOf gives the first sighting of a state, or -1 if it never came. Repeats, such as
        // aiming again between shots, therefore do not disturb the order.
        int[] order = [.. new[] { State.IDLE, State.CHASE, State.AIMING, State.FIRE, State.RELOAD, State.PETROLING }.Select(s => states.IndexOf(s))];
        // Absence must be ruled out before the order is compared: with IDLE missing the list would
        // start with -1 and still be sorted.
        Assert.All(order, i => Assert.True(i >= 0, $"states seen: {string.Join(", ", states)}"));
        Assert.Equal(order.Order(), order);
        Assert.Equal(State.PETROLING, ai.state);
    }

    [Fact]
    public void A_patrol_soldier_behind_a_wall_does_not_see_or_shoot_the_player()
    {
        using HeadlessHost host = Yard(_ =>
        {
            MissionEnemies.Spawn(new PatrolPost(new Vector3(0f, 0f, 10f), 180f) { State = State.IDLE, Path = [new(0f, 0f, 10f)] });
            // The player is only 10 units away, well within the range checked in the test above,
            // so the wall alone must keep the soldier idle. It stands halfway between them and is
            // centred at y 2 with a height of 4, which leaves no gap at the ground.
            Wall(new Vector3(0f, 2f, 5f), new Vector3(12f, 4f, 0.5f));
        }, playerAt: new Vector3(0f, 0f, 0f));
        host.RunFor(6f);
        _EnemyAIController ai = GameObject.FindObjectOfType<_EnemyAIController>()!;
        Assert.True(ai.state == State.IDLE, $"state {ai.state} at {ai.Transform.Position} player {Player.Transform.Position}");
        Assert.Equal(0, ai.ShotsFired);
    }

    [Fact]
    public void A_patrol_soldier_shows_its_bar_on_the_first_hit_and_reports_its_own_kind_once()
    {
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new PatrolPost(new Vector3(0f, 0f, 30f)) { Type = RZ.Type.Boss }));
        host.Step();
        _EnemyAIController ai = GameObject.FindObjectOfType<_EnemyAIController>()!;
        GameObject frame = ai.life.healthBar!.Transform.Parent!.GameObject;
        Assert.False(frame.ActiveSelf);
        Shoot(ai.GameObject, 60f);
        Assert.True(frame.ActiveSelf);
        // A hit of 60 on a health of 100 leaves 40, which the bar shows as 0.4.
        Assert.Equal(0.4f, ai.life.healthBar.FillAmount, 3);
        Shoot(ai.GameObject, 40f);
        // The hit before this one used up the last 40, so this one strikes a soldier that is
        // already dead and still present. The count has to stay at 1.
        Shoot(ai.GameObject, 40f);
        Assert.Equal(1, Controller.killCount.totalEnemiesKill);
        host.Step();
        Assert.True(ai.IsDestroyed);
    }

    [Fact]
    public void A_skydiver_glides_to_its_alert_point_and_fights_with_the_health_it_kept()
    {
        var alert = new Vector3(4f, 0f, 10f);
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SpecialPost(RZ_SpecialEnemy.EnemyType.SkyDiver, new Vector3(20f, 30f, 30f), alert)));
        host.Step();
        RZ_SpecialEnemy diver = GameObject.FindObjectOfType<RZ_SpecialEnemy>()!;
        _Enemy soldier = diver.GetComponent<_Enemy>()!;
        Assert.True(diver.isGroundChecking);
        // The ground soldier is already on the object but switched off, so it cannot fight while
        // the diver is gliding.
        Assert.False(soldier.Enabled);
        Assert.True(diver.parachuteAnim!.GameObject.ActiveSelf);
        Assert.Equal(0f, diver.anim!.GetFloat(AirborneEnemy.SoldierType));
        host.RunFor(3f);
        Assert.True(diver.Transform.Position.Y > 5f);
        Shoot(diver.GameObject, 30f);
        // In the air only the diver's own health drops, from 100 to 70, while the soldier's stays
        // at 100. Landing hands the 70 over, and from then on hits come off the soldier: 70 - 10 =
        // 60.
        Assert.Equal(70f, diver.Health);
        Assert.Equal(100f, soldier.Health);

        Assert.True(host.RunUntil(() => diver.Landed, 12f), "it lands at its alert point");
        Assert.True(Vector3.Distance(alert, diver.Transform.Position) < 0.5f);
        Assert.Equal(70f, soldier.Health);
        Assert.True(soldier.Enabled);
        Assert.True(diver.handRifle!.ActiveSelf);
        Assert.False(diver.backHangRifle!.ActiveSelf);
        // The parachute object need not vanish at touchdown; it has two seconds to go away.
        host.RunFor(2f);
        Assert.False(diver.parachuteAnim.GameObject.ActiveSelf);
        Shoot(diver.GameObject, 10f);
        Assert.Equal(60f, soldier.Health);
        host.RunFor(10f);
        Assert.True(soldier.ShotsFired > 0, "once down it fights");
    }

    [Fact]
    public void A_commando_slides_down_its_rope_lets_go_and_fights()
    {
        var top = new Vector3(0f, 12f, 10f);
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SpecialPost(RZ_SpecialEnemy.EnemyType.Commando, top, new Vector3(0f, 0f, 6f))));
        host.Step();
        RZ_SpecialEnemy commando = GameObject.FindObjectOfType<RZ_SpecialEnemy>()!;
        _Enemy soldier = commando.GetComponent<_Enemy>()!;
        Assert.True(commando.ropeLine!.Enabled);
        Assert.False(soldier.Enabled);
        host.RunFor(1f);
        // From a start at 12, one second must bring it clearly off the top without reaching the
        // ground.
        Assert.InRange(commando.Transform.Position.Y, 1f, 10f);
        // Point 0 of the rope stays where the slide began while the body moves away from it.
        Assert.Equal(top, commando.ropeLine.GetPosition(0));
        Assert.True(host.RunUntil(() => commando.Landed, 6f));
        // The rope and the soldier are not checked at the moment of landing; the hand-over has 0.6
        // seconds to finish.
        host.RunFor(0.6f);
        Assert.True(soldier.Enabled);
        Assert.False(commando.ropeLine.Enabled);
        host.RunFor(1.2f);
        Shoot(commando.GameObject, 10f);
        host.RunFor(10f);
        Assert.True(soldier.ShotsFired > 0);
    }

    [Fact]
    public void A_dropped_commando_moves_with_its_helicopter_until_it_lands_then_fights_as_a_patrol_soldier()
    {
        GameObject? anchor = null;
        using HeadlessHost host = Yard(_ =>
        {
            anchor = new GameObject("Helicopter Door");
            anchor.Transform.Position = new Vector3(0f, 14f, 10f);
        });
        host.Step();
        SpecialEnemyAI commando = SpecialEnemies.Drop(RZ.Type.Commando, anchor!.Transform, new Vector3(0f, 0f, -6f));
        host.Step();
        Assert.Same(anchor.Transform, commando.Transform.Parent);
        Assert.Equal(RZ_DamageManager.Type.Normal, commando.GetComponentInChildren<RZ_DamageManager>()!.typeOfEnemy);
        // Fifty steps of 0.05 move the anchor 2.5 units along x. Asking for more than 2 leaves
        // half a unit of slack.
        for (int i = 0; i < 50; i++)
        {
            anchor.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.Step();
        }
        Assert.True(commando.Transform.Position.X > 2f, $"it hangs from the moving helicopter: {commando.Transform.Position} anchor {anchor.Transform.Position} parent {commando.Transform.Parent?.Name} landed {commando.Landed}");
        Assert.True(host.RunUntil(() => commando.Landed, 8f));
        // Landing has to cut the parent link, or further movement of the helicopter would drag the
        // soldier along the ground.
        Assert.Null(commando.Transform.Parent);
        host.RunFor(1.2f);
        _EnemyAIController ai = commando.GetComponent<_EnemyAIController>()!;
        Assert.True(ai.Enabled);
        // Passes when the animator value is 3, since 3 - 1 = 2; the spawned skydiver has 0 there.
        Assert.Equal(2f, commando.anim!.GetFloat(AirborneEnemy.SoldierType) - 1f);
        host.RunFor(10f);
        Assert.True(ai.ShotsFired > 0);
    }

    [Fact]
    public void A_helicopters_skydiver_takes_no_damage_in_the_air_and_lands_whole()
    {
        GameObject? door = null;
        using HeadlessHost host = Yard(_ =>
        {
            door = new GameObject("Door");
            door.Transform.Position = new Vector3(0f, 10f, 20f);
        });
        host.Step();
        SpecialEnemyAI diver = SpecialEnemies.Drop(RZ.Type.SkyDiver, door!.Transform);
        host.RunFor(0.5f);
        Assert.Equal(RZ_DamageManager.Type.SpecialEnemy, diver.GetComponentInChildren<RZ_DamageManager>()!.typeOfEnemy);
        // A diver spawned from a SpecialPost carries its wounds to the ground, but a dropped one
        // takes none: after 50 damage in the air it still lands with 100.
        Shoot(diver.GameObject, 50f);
        Assert.True(host.RunUntil(() => diver.Landed, 5f));
        Assert.Equal(100f, diver.GetComponent<_EnemyAIController>()!.life.currentHealth);
    }

    [Fact]
    public void A_special_enemy_killed_in_the_air_reports_nothing_and_is_removed()
    {
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SpecialPost(RZ_SpecialEnemy.EnemyType.SkyDiver, new Vector3(0f, 30f, 30f), new Vector3(0f, 0f, 10f))));
        host.RunFor(1f);
        RZ_SpecialEnemy diver = GameObject.FindObjectOfType<RZ_SpecialEnemy>()!;
        // The hit exceeds the full health, so the diver is dead at once, without a step. The body
        // then gets a Rigidbody and is gone 3.2 seconds later, and unlike a death on the ground it
        // adds nothing to the kill count.
        Shoot(diver.GameObject, 200f, head: true);
        Assert.True(diver.dead);
        Assert.NotNull(diver.GetComponent<Rigidbody>());
        host.RunFor(3.2f);
        Assert.True(diver.IsDestroyed);
        Assert.Equal(0, Controller.killCount.totalEnemiesKill);
    }

    [Fact]
    public void In_the_enemy_test_level_every_enemy_fights_and_every_death_is_reported_exactly_once()
    {
        using var host = new HeadlessHost(engine => EnemyTestLevel.Register(engine.Scenes)) { FrameTime = Step };
        host.LoadScene(EnemyTestLevel.Name);
        host.Step();
        // The player has to outlast 16 seconds of fire from the whole level, so its health is
        // raised before anyone is alerted.
        Player.GetComponent<CharacterHealth>()!.MaxHealth = 1e6f;
        Player.GetComponent<CharacterHealth>()!.Heal(1e6f);
        host.RunFor(1.5f);
        Assert.False(_Enemy.AlertAll);
        // A few steps in, the player is spotted.
        Player.GetComponent<CharacterMotor>()!.Teleport(EnemyTestLevel.PlayerStart + new Vector3(0f, 0f, 8f));
        // AlertAll is static on _Enemy, so a single flag tells whether the soldiers as a group
        // have been alerted.
        host.RunFor(0.2f);
        Assert.True(_Enemy.AlertAll);
        host.RunFor(16f);
        _Enemy[] soldiers = GameObject.FindObjectsOfType<_Enemy>();
        _EnemyAIController[] patrols = GameObject.FindObjectsOfType<_EnemyAIController>();
        // A special enemy carries an _Enemy as well, so the search finds the specials together
        // with the plain soldiers.
        Assert.Equal(EnemyTestLevel.Soldiers.Length + EnemyTestLevel.Specials.Length, soldiers.Length);
        Assert.Equal(EnemyTestLevel.Patrols.Length + 3, patrols.Length);
        Assert.All(GameObject.FindObjectsOfType<AirborneEnemy>(), a => Assert.True(a.Landed, $"{a.Name} is down"));
        Assert.True(soldiers.Sum(s => s.ShotsFired) + patrols.Sum(p => p.ShotsFired) > 20);

        // Each enemy is killed twice with no step in between, which would count double if a death
        // could be reported again. The arrays were filled beforehand, so their lengths still give
        // the expected total once the objects are gone.
        foreach (_Enemy s in soldiers)
        {
            Kill(s.GameObject);
            Kill(s.GameObject);
        }
        foreach (_EnemyAIController p in patrols)
        {
            Kill(p.GameObject);
            Kill(p.GameObject);
        }
        host.Step();
        Assert.Equal(soldiers.Length + patrols.Length, Controller.killCount.totalEnemiesKill);
        Assert.Empty(GameObject.FindObjectsOfType<_Enemy>());
        Assert.Empty(GameObject.FindObjectsOfType<_EnemyAIController>());
    }
}
