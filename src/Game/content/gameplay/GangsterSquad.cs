using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>The content of a gangster mission: the rival crew, spread round the point where the mission was taken.</summary>
public static class GangsterSquad
{
    public const float Spread = 9f;


    public static Template For(Level level) => new($"Gangsters {level.titleOfLevel}", root => Build(root, Math.Max(1, level.target)));

    private static void Build(GameObject root, int count)
    {
        Vector3 centre = GameManager.Instance?.MissionTakenPoint?.Transform.Position ?? Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.PI * 2f / count;
            float reach = Spread * (0.6f + 0.4f * ((i * 7) % 3) / 2f);
            var offset = new Vector3(MathF.Sin(angle) * reach, 0f, MathF.Cos(angle) * reach);
            var gangster = new GameObject($"Gangster {i + 1}", root.Transform) { Tag = "Enemy" };
            gangster.Transform.LocalPosition = centre + offset;
            gangster.Transform.LocalRotation = Axes.LookRotation(-offset);
            CapsuleCollider body = gangster.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0f, 0.9f, 0f);
            body.Radius = 0.3f;
            body.Height = 1.8f;
            var figure = new GameObject("Body", gangster.Transform);
            HumanoidModel.Build(figure, CharacterModels.Gangster(GameRandom.Range(0, 100000)));
            Animator animator = figure.GetComponent<Animator>() ?? figure.AddComponent<Animator>();
            animator.Controller = HumanoidController.Create("Gangster");
            gangster.AddComponent<MissionGangster>();
            MapIcon.Attach(gangster, MapIconKind.Enemy);
        }
    }
}
