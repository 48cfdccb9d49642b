using System.Numerics;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>
/// The templates of the city's population: a pedestrian (a humanoid with its wandering, its
/// health, its cries), the blood burst of a hit and the thrown body left at a death.
/// </summary>
public static class PopulationTemplates
{
    public const float Height = 1.8f, Radius = 0.3f;

    /// <summary>Walking speed of the agent; the walk animation is played at half of it.</summary>
    public const float WalkSpeed = 1.4f;

    private static AnimatorController? controller;

    /// <summary>Dresses a pedestrian's body object with its look; a plain figure until one is given.</summary>
    public static Action<GameObject, int> Look { get; set; } = PlainFigure;

    public static readonly Template Blood = new("BloodBurst", root =>
    {
        ParticleEmitter emitter = ParticleEmitter.Attach(root, EffectNames.BloodBurst);
        emitter.Duration = 0.3f;
    });

    public static readonly Template DeadBody = new("DeadBody", root =>
    {
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = 70f;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.2f, 0f);
        box.Size = new Vector3(0.6f, 0.35f, Height);
        var figure = new GameObject("Body", root.Transform);
        figure.Transform.LocalPosition = new Vector3(0f, 0.2f, -Height * 0.5f);
        figure.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        Look(figure, GameRandom.Range(0, 100000));
    });

    public static readonly Template Pedestrian = new("Civilian", BuildPedestrian);

    /// <summary>The animation controller every pedestrian shares: the humanoid one with the hurt bool and death trigger.</summary>
    public static AnimatorController Controller =>
        controller ??= HumanoidController.Create("Civilian").AddBool(AICharacterControl.HittedBool).AddTrigger(AICharacterControl.DeadTrigger);

    public static void BuildPedestrian(GameObject root)
    {
        root.Tag = AICharacterControl.HumanTag;
        CapsuleCollider solid = root.AddComponent<CapsuleCollider>();
        solid.Center = new Vector3(0f, Height * 0.5f, 0f);
        solid.Radius = Radius;
        solid.Height = Height;
        // A wider trigger feels the bumpers that knock pedestrians over.
        CapsuleCollider feel = root.AddComponent<CapsuleCollider>();
        feel.Center = solid.Center;
        feel.Radius = Radius + 0.15f;
        feel.Height = Height;
        feel.IsTrigger = true;
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        AudioSource voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;

        var figure = new GameObject("Body", root.Transform);
        Look(figure, GameRandom.Range(0, 100000));
        Animator animator = figure.GetComponent<Animator>() ?? figure.AddComponent<Animator>();
        animator.Controller = Controller;

        NavAgent agent = root.AddComponent<NavAgent>();
        agent.AreaMask = WanderPoints.SidewalkMask;
        agent.Speed = WalkSpeed;
        agent.Radius = Radius;
        agent.StoppingDistance = 0.4f;
        agent.UpdateRotation = false;
        CivilianMover mover = root.AddComponent<CivilianMover>();
        mover.animator = animator;

        AICharacterControl civilian = root.AddComponent<AICharacterControl>();
        civilian.agent = agent;
        civilian.character = mover;
        civilian.playerRoot = figure.Transform;
        civilian.SkinParts.AddRange(figure.GetComponentsInChildren<MeshRenderer>());
        civilian.bloodParticle = Blood;
        civilian.DeadBody = DeadBody;
        civilian.DontKillMe.AddRange(SoundLibrary.Variants(SoundLibrary.Plead));
        civilian.deathSoundClips.AddRange(SoundLibrary.Variants(SoundLibrary.Death));
    }

    private static void PlainFigure(GameObject figure, int seed)
    {
        var rng = new Random(seed);
        Color shirt = Color.Lerp(new Color(0.2f, 0.3f, 0.6f), new Color(0.8f, 0.3f, 0.2f), (float)rng.NextDouble());
        Color trousers = Color.Lerp(new Color(0.15f, 0.15f, 0.2f), new Color(0.45f, 0.4f, 0.3f), (float)rng.NextDouble());
        Color skin = Color.Lerp(new Color(0.95f, 0.8f, 0.65f), new Color(0.45f, 0.3f, 0.2f), (float)rng.NextDouble());
        Mesh mesh = new MeshBuilder()
            .AddCapsule(new Vector3(0f, 0.45f, 0f), 0.16f, 0.9f, trousers)
            .AddCapsule(new Vector3(0f, 1.2f, 0f), 0.24f, 0.7f, shirt)
            .AddSphere(new Vector3(0f, 1.65f, 0f), 0.14f, skin)
            .Build("Pedestrian");
        MeshRenderer.Attach(figure, mesh);
    }
}
