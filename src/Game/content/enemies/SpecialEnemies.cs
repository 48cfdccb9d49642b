using System.Numerics;
using ConcreteCrown.Platform;
using RZ.Enemy;

namespace ConcreteCrown.Game.Content.Enemies;

/// <summary>
/// How transport helicopters (and mission scripts) put special enemies into the fight: a
/// skydiver that sinks to the ground below, a commando that slides down a rope from the spawn
/// point and moves with it until it lands, or a soldier ready on the spot. Once down each fights
/// as a patrol soldier, heading first for its alert point.
/// </summary>
public static class SpecialEnemies
{
    /// <summary>The resource name of the template helicopters spawn.</summary>
    public const string TemplateName = "SpecialEnemyAI";

    /// <summary>The template: spawned inactive, for the spawner to set <see cref="SpecialEnemyAI.type"/> (and <see cref="Combat.Specials.AirborneEnemy.ropeJumpPoint"/>) and activate.</summary>
    public static Template Template
    {
        get
        {
            if (Resources.Exists(TemplateName) && Resources.Load(TemplateName) is { } known) return known;
            var made = new Template(TemplateName, Build);
            Resources.Register(made);
            return made;
        }
    }

    /// <summary>
    /// Drops a special enemy of <paramref name="type"/> (<c>SkyDiver</c>, <c>Commando</c> or
    /// <c>Soldier</c>) at <paramref name="spawnPoint"/>. A commando hangs from the spawn point on
    /// its rope. With <paramref name="alertPoint"/> it heads there once down, else for the player.
    /// </summary>
    public static SpecialEnemyAI Drop(RZ.Type type, Transform spawnPoint, Vector3? alertPoint = null)
    {
        GameObject go = Template.Spawn(spawnPoint.Position, spawnPoint.Rotation);
        SpecialEnemyAI special = go.GetComponent<SpecialEnemyAI>()!;
        special.type = type;
        if (type == RZ.Type.Commando)
        {
            go.Transform.SetParent(spawnPoint, keepWorldPlacement: true);
            // It hangs below the point, hands on the rope.
            go.Transform.Position = spawnPoint.Position - new Vector3(0f, 3f, 0f);
            special.ropeJumpPoint = spawnPoint;
        }
        if (alertPoint is { } at && go.GetComponent<_EnemyAIController>() is { } ai)
        {
            ai.path = WaypointPath.Create($"{go.Name} Alert Point", [at]);
        }
        go.SetActive(true);
        return special;
    }

    private static void Build(GameObject root)
    {
        MissionEnemies.SpecialPatrol(root, GameRandom.Range(0, 1000));
        root.SetActive(false);
    }
}
