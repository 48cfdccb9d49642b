using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// Spent enemy rounds kept to be fired again, by the template they were made from, so that a
/// long fight makes no new objects. Templates without an <see cref="EnemyRound"/> are spawned as
/// they are. The spares go with their scene.
/// </summary>
public sealed class EnemyRounds : IEngineSystem
{
    private readonly Dictionary<Template, Stack<EnemyRound>> spare = new(ReferenceEqualityComparer.Instance);

    public static EnemyRounds Current => Engine.Current.GetOrAddSystem(static () => new EnemyRounds());

    /// <summary>Rounds made so far (not reused), for tests and benchmarks.</summary>
    public int Made { get; private set; }

    /// <summary>Fires one <paramref name="bullet"/> from <paramref name="position"/> along <paramref name="rotation"/>'s forward axis.</summary>
    public GameObject Fire(Template bullet, Vector3 position, Quaternion rotation, Transform? shooter)
    {
        if (spare.TryGetValue(bullet, out Stack<EnemyRound>? stack))
        {
            while (stack.Count > 0)
            {
                EnemyRound again = stack.Pop();
                if (again.IsDestroyed) continue;
                again.Transform.SetPositionAndRotation(position, rotation);
                again.Shooter = shooter;
                again.GameObject.SetActive(true);
                again.Launch();
                return again.GameObject;
            }
        }
        GameObject made = bullet.Spawn(position, rotation);
        if (made.GetComponent<EnemyRound>() is { } round)
        {
            Made++;
            round.Source = bullet;
            round.Shooter = shooter;
            round.Launch();
        }
        return made;
    }

    /// <summary>Puts a spent round aside.</summary>
    public void Return(EnemyRound round)
    {
        if (round.Source is null || round.IsDestroyed) return;
        round.GameObject.SetActive(false);
        if (!spare.TryGetValue(round.Source, out Stack<EnemyRound>? stack))
        {
            stack = new Stack<EnemyRound>(32);
            spare[round.Source] = stack;
        }
        stack.Push(round);
    }

    public void SceneUnloaded(Scene scene) => spare.Clear();
}
