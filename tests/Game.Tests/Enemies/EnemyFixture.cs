using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Levels;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Enemies;

/// <summary>
/// A flat dirt yard with a player (tough enough to last the test) and the mission controller,
/// where a test places the enemies it needs. Stepped at 50 frames a second.
/// </summary>
internal static class EnemyFixture
{
    public const float Step = 0.02f;

    public static HeadlessHost Yard(Action<Yard> place, Vector3? playerAt = null, float playerHealth = 100000f)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register("Yard", 0, _ =>
        {
            VehicleTemplates.RegisterAll();
            var ground = new GameObject("Ground") { Tag = EnemyTestLevel.DirtTag };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            new GameObject("Walkable").AddComponent<NavWalkable>().Size = new Vector2(190f, 190f);
            ThirdPersonController player = CombatTestLevel.CreatePlayer(playerAt ?? new Vector3(0f, 0f, -20f));
            var head = new GameObject("Head", player.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
            player.GetComponent<CharacterHealth>()!.MaxHealth = playerHealth;
            RZ_GameController controller = new GameObject("RZ_GameController").AddComponent<RZ_GameController>();
            controller.gameType = GameType.Free;
            controller.gamePlayers.Add(player.GameObject);
            controller.player = player.GameObject;
            controller.playerHead = head;
            place(new Yard(player));
        }))
        { FrameTime = Step };
        host.LoadScene("Yard");
        return host;
    }

    public static RZ_GameController Controller => RZ_GameController.Instance!;

    public static GameObject Player => Controller.player!;

    public static CharacterHealth PlayerHealth => Player.GetComponent<CharacterHealth>()!;

    /// <summary>A hit on an enemy's body part through its relay, as the player's gun delivers it.</summary>
    public static void Shoot(GameObject enemy, float damage, bool head = false)
    {
        string part = head ? "HeadHit" : "BodyHit";
        RZ_DamageManager relay = enemy.Transform.FindDeep(part)!.GameObject.GetComponent<RZ_DamageManager>()!;
        relay.ApplyDamage(damage, Vector3.UnitZ, Vector3.Zero, Player.Transform, isPlayer: true, isExplosion: false);
    }

    /// <summary>A wall across the yard, standing on the ground.</summary>
    public static GameObject Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        wall.AddComponent<NavObstacle>().Size = size;
        return wall;
    }

    public static void Kill(GameObject enemy) => Shoot(enemy, 1000f);
}

internal sealed record Yard(ThirdPersonController Player);
