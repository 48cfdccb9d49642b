/*
 * Plays one kill through the real gameplay scene, from the player's gun to the mission's kill
 * count. The scene is loaded and stepped once before the controller and player are read, and the
 * soldier gets 1.2 seconds to set itself up before the shot. A single round at its head must then
 * raise the shared alarm, start its combat loop, kill it and add one to the count.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;

namespace ConcreteCrown.Game.Tests.Enemies;

using Behave = ConcreteCrown.Game.Combat.Enemies._Enemy.Behave;
using Enemies = ConcreteCrown.Game.Combat.Enemies._Enemy.Enemies;

/// <summary>A mission soldier placed in the real gameplay scene, shot with the player's own pistol.</summary>
public sealed class GameplaySceneEnemyTests
{
    [Fact]
    public void The_players_pistol_alerts_a_soldier_in_the_city_and_its_death_counts_towards_the_mission()
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 3) { FrameTime = 0.02f };
        host.LoadScene(GameScenes.Gameplay);
        host.Step();
        RZ_GameController controller = RZ_GameController.Instance!;
        GameObject player = controller.player!;
        player.GetComponent<CharacterHealth>()!.MaxHealth = 1e6f;
        // The maximum is raised first so that the healing has room to fill.
        player.GetComponent<CharacterHealth>()!.Heal(1e6f);
        Vector3 at = player.Transform.Position + player.Transform.Forward * 7f;
        // Adding 180 degrees to the player's yaw makes the soldier face the player.
        _Enemy soldier = MissionEnemies.Spawn(new SoldierPost(Enemies.Soldier, Behave.STANDING, at, Axes.ToEuler(player.Transform.Rotation).Y + 180f));
        host.RunFor(1.2f);
        Assert.Same(player, soldier.player);

        Gun gun = player.GetComponent<ShooterManager>()!.CurrentGun!;
        Transform head = soldier.Transform.FindDeep("HeadHit")!;
        Assert.True(gun.Fire(head.Position, player.Transform, isPlayer: true));
        host.Step(3);

        Assert.True(_Enemy.AlertAll, "the first shot that lands raises the alarm");
        Assert.Equal("_roaming_standing_shooting", soldier.CombatLoop);
        Assert.True(soldier.dead, "a head shot kills");
        Assert.Equal(1, controller.killCount.totalEnemiesKill);
    }
}
