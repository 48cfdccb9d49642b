/*
 * Builds the crew for one gangster mission. For wraps Build in a template, and Build sets the
 * fighters in an uneven ring round the mission point, each with a MissionGangster that reports its
 * death to the GameManager.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>The content of a gangster mission: the rival crew, spread round the point where the mission was taken.</summary>
public static class GangsterSquad
{
    public const float Spread = 9f;


    /// <summary>
    /// At least one fighter is made even for a target of zero, which also keeps Build from dividing
    /// by zero.
    /// </summary>
    public static Template For(Level level) => new($"Gangsters {level.titleOfLevel}", root => Build(root, Math.Max(1, level.target)));

    private static void Build(GameObject root, int count)
    {
        Vector3 centre = GameManager.Instance?.MissionTakenPoint?.Transform.Position ?? Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.PI * 2f / count;
            // The remainder cycles through 0, 1 and 2, so successive fighters stand 5.4, 7.2 and 9
            // units out.
            float reach = Spread * (0.6f + 0.4f * ((i * 7) % 3) / 2f);
            var offset = new Vector3(MathF.Sin(angle) * reach, 0f, MathF.Cos(angle) * reach);
            AiCharacter fighter = Levels.CombatTestLevel.CreateGangster(centre + offset, MapView.HeadingOf(-offset), seed: GameRandom.Range(0, 100000));
            // The placement is already in world space, so it must survive the parenting.
            fighter.Transform.SetParent(root.Transform, keepWorldPlacement: true);
            fighter.GameObject.Name = $"Gangster {i + 1}";
            fighter.GameObject.AddComponent<MissionGangster>();
        }
    }
}
