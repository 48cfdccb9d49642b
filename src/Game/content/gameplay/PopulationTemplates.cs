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

    /// <summary>
    /// How many different civilians walk the streets. Body meshes are shared per look, so a fixed
    /// wardrobe keeps a long session from building (and keeping) new meshes for every passer-by.
    /// </summary>
    public const int LookCount = 24;

    private static readonly CharacterLook?[] Looks = new CharacterLook?[LookCount];
    private static readonly Template?[] DeadBodies = new Template?[LookCount];
    private static AnimatorController? controller;

    /// <summary>One of the wardrobe's looks, by index (wrapped into the wardrobe).</summary>
    public static CharacterLook CivilianLook(int look)
    {
        int i = (int)((uint)look % LookCount);
        return Looks[i] ??= CharacterModels.Civilian(i);
    }

    /// <summary>Dresses a pedestrian's body object with one of the wardrobe's looks.</summary>
    public static void Look(GameObject figure, int look) => HumanoidModel.Build(figure, CivilianLook(look));

    /// <summary>
    /// Builds every look's meshes once, on a throwaway figure, so pedestrians spawned during play
    /// only assemble objects around meshes that already exist.
    /// </summary>
    public static void PrepareLooks()
    {
        foreach (float _ in PrepareLookSteps()) { }
    }

    /// <summary>As <see cref="PrepareLooks"/>, a few looks a step, yielding its progress (0..1).</summary>
    public static IEnumerable<float> PrepareLookSteps()
    {
        const int LooksAStep = 4;
        var wardrobe = new GameObject("Wardrobe");
        wardrobe.SetActive(false);
        for (int i = 0; i < LookCount; i++)
        {
            Look(new GameObject("Look", wardrobe.Transform), i);
            if ((i + 1) % LooksAStep == 0 && i + 1 < LookCount) yield return (i + 1f) / LookCount;
        }
        EngineObject.Destroy(wardrobe);
        yield return 1f;
    }

    /// <summary>The body a killed pedestrian of <paramref name="look"/> leaves: the same clothes, thrown down.</summary>
    public static Template DeadBodyOf(int look)
    {
        int i = (int)((uint)look % LookCount);
        return DeadBodies[i] ??= new Template("DeadBody", root => BuildDeadBody(root, i));
    }

    public static readonly Template Blood = new("BloodBurst", root =>
    {
        ParticleEmitter emitter = ParticleEmitter.Attach(root, EffectNames.BloodBurst);
        emitter.Duration = 0.3f;
    });

    public static readonly Template Pedestrian = new("Civilian", BuildPedestrian);

    /// <summary>The animation controller every pedestrian shares: the humanoid one with the hurt bool and death trigger.</summary>
    public static AnimatorController Controller =>
        controller ??= CivilianController();

    private static AnimatorController CivilianController()
    {
        AnimatorController c = HumanoidController.Create("Civilian")
            .AddBool(AICharacterControl.HittedBool).AddTrigger(AICharacterControl.DeadTrigger).AddBool(CivilianPanic.CowerBool);
        AnimatorLayer upper = c.GetLayer("UpperBody")!;
        upper.AddState("Hands Up", 1.2f, loop: true, HumanoidPoses.HandsUp).AddTransition("Empty").IfNot(CivilianPanic.CowerBool).Blend(0.3f);
        upper.AddAnyStateTransition("Hands Up").If(CivilianPanic.CowerBool).Blend(0.2f);
        return c;
    }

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
        int look = GameRandom.Range(0, LookCount);
        Look(figure, look);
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

        root.AddComponent<Despawner>();
        root.AddComponent<KerbManners>();
        root.AddComponent<CivilianPanic>();
        AICharacterControl civilian = root.AddComponent<AICharacterControl>();
        civilian.agent = agent;
        civilian.character = mover;
        civilian.playerRoot = figure.Transform;
        civilian.SkinParts.AddRange(figure.GetComponentsInChildren<MeshRenderer>());
        civilian.bloodParticle = Blood;
        civilian.DeadBody = DeadBodyOf(look);
        civilian.DontKillMe.AddRange(SoundLibrary.Variants(SoundLibrary.Plead));
        civilian.deathSoundClips.AddRange(SoundLibrary.Variants(SoundLibrary.Death));
    }

    private static void BuildDeadBody(GameObject root, int look)
    {
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = 70f;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.2f, 0f);
        box.Size = new Vector3(0.6f, 0.35f, Height);
        var figure = new GameObject("Body", root.Transform);
        figure.Transform.LocalPosition = new Vector3(0f, 0.2f, -Height * 0.5f);
        figure.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        Look(figure, look);
    }
}
