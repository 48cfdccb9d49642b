using System.Numerics;
using ConcreteCrown.Game.Combat.Specials;
using RZ.Enemy;

namespace ConcreteCrown.Game.Content.Enemies;

using Behave = ConcreteCrown.Game.Combat.Enemies._Enemy.Behave;
using Enemies = ConcreteCrown.Game.Combat.Enemies._Enemy.Enemies;

/// <summary>A mission soldier as mission data places it: its group, its calm behaviour, where it stands and its routes.</summary>
public sealed record SoldierPost(Enemies Group, Behave Behave, Vector3 Position, float Yaw = 0f)
{
    public IReadOnlyList<Vector3> WalkingPoints { get; init; } = [];

    public IReadOnlyList<Vector3> AlertPoints { get; init; } = [];

    /// <summary>Visit the alert points round and round instead of stopping at the last.</summary>
    public bool PingPong { get; init; }

    /// <summary>"StandingPose" values its standing posture picks from.</summary>
    public IReadOnlyList<float> StandingPoses { get; init; } = [0.1f];

    public bool RandomStanding { get; init; }

    /// <summary>Amplitudes of its calm look about, degrees.</summary>
    public float AimingX { get; init; } = 25f;

    public float AimingY { get; init; } = 8f;

    /// <summary>Varies the face and build.</summary>
    public int Seed { get; init; }
}

/// <summary>A patrol soldier as mission data places it: its kind, its first state and its patrol route.</summary>
public sealed record PatrolPost(Vector3 Position, float Yaw = 0f)
{
    public RZ.Type Type { get; init; } = RZ.Type.Soldier;

    public State State { get; init; } = State.PETROLING;

    /// <summary>Patrol points; none makes the player its first point.</summary>
    public IReadOnlyList<Vector3> Path { get; init; } = [];

    public float Health { get; init; } = 100f;

    public int Seed { get; init; }
}

/// <summary>
/// A special enemy handing over to a mission soldier, as mission data places it: a skydiver
/// starting at <see cref="Position"/> gliding to <see cref="AlertPoint"/>, a commando hanging
/// below <see cref="Position"/> (its rope's top) and sliding down, or a soldier standing there.
/// </summary>
public sealed record SpecialPost(RZ_SpecialEnemy.EnemyType Type, Vector3 Position, Vector3 AlertPoint)
{
    /// <summary>The group whose combat loop it runs once down.</summary>
    public Enemies Group { get; init; } = Enemies.Soldier;

    /// <summary>A commando's sliding speed, units per second.</summary>
    public float SlideSpeed { get; init; } = 3f;

    /// <summary>How far below the rope's top a commando starts.</summary>
    public float RopeDrop { get; init; } = 1.5f;

    public int Seed { get; init; }
}
