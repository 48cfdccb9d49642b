using System.Numerics;
using ConcreteCrown.Game.Combat.Police;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>
/// The police officers the spawner sends: one who comes straight for the player and two who walk a
/// short beat (one crouches to fire, one changes position every few seconds), each in one of the
/// uniforms, with a pistol, its shouts, shots and cries; and the dead body an officer leaves.
/// </summary>
public static class PoliceTemplates
{
    public const float Height = 1.8f, Radius = 0.3f;
    public const float DetectorRange = 14f;

    /// <summary>How far a sent officer's beat reaches from where it came out, and how long it stays on a beat point (walking there included).</summary>
    public const float BeatRadius = 8f, WalkerStay = 8f;

    private static readonly CharacterLook[] Uniforms =
    [
        CharacterModels.Police(1),
        CharacterModels.Police(2) with { Shirt = new Color(0.12f, 0.16f, 0.32f), Vest = new Color(0.06f, 0.07f, 0.1f), ShortSleeves = false },
        CharacterModels.Police(3) with { Shirt = new Color(0.72f, 0.66f, 0.5f), Pants = new Color(0.28f, 0.25f, 0.18f), HeadwearColor = new Color(0.28f, 0.25f, 0.18f), Vest = null },
    ];

    private static readonly UniformVariant?[] Dressed = new UniformVariant?[Uniforms.Length];
    private static AnimatorController? controller;

    public static readonly Template DeadBody = new(PoliceMan_Enemy.PushedPart, BuildDeadBody);

    /// <summary>The three kinds of officer, in the order: follower, croucher, position changer.</summary>
    public static IReadOnlyList<Template> Officers { get; } =
    [
        new("PoliceOfficer", root => BuildOfficer(root, Movement.IDLE, AlertBehaviour.FOLLOWER, calledIn: true)),
        new("PoliceOfficerCroucher", root => BuildOfficer(root, Movement.WALKER, AlertBehaviour.CROUCHER, calledIn: true)),
        new("PoliceOfficerMover", root => BuildOfficer(root, Movement.WALKER, AlertBehaviour.CHANGE_POSITIONS, calledIn: true)),
    ];

    /// <summary>An officer placed in a scene: it stands until it notices the player, then follows and fires.</summary>
    public static readonly Template OnBeat = new("PoliceOfficerOnBeat", root => BuildOfficer(root, Movement.IDLE, AlertBehaviour.FOLLOWER, calledIn: false));

    /// <summary>The officers' animation: the humanoid one with the state number, the alert flag and three hit reactions.</summary>
    public static AnimatorController Controller => controller ??= BuildController();

    /// <summary>Every uniform, its meshes made once (on a figure that is thrown away).</summary>
    public static IReadOnlyList<UniformVariant> UniformVariants()
    {
        for (int i = 0; i < Uniforms.Length; i++) Dressed[i] ??= Dress(i);
        return [.. Dressed.Select(d => d!)];
    }

    public static void BuildOfficer(GameObject root, Movement calm, AlertBehaviour alerted, bool calledIn)
    {
        root.Tag = HitPoint.OfficerTag;
        CapsuleCollider solid = root.AddComponent<CapsuleCollider>();
        solid.Center = new Vector3(0f, Height * 0.5f, 0f);
        solid.Radius = Radius;
        solid.Height = Height;
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        AudioSource voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;

        var figure = new GameObject("Body", root.Transform);
        HumanoidModel.Build(figure, Uniforms[0]);
        Animator animator = figure.AddComponent<Animator>();
        animator.Controller = Controller;

        Transform hand = figure.Transform.FindDeep(HumanoidBones.WeaponSocket)!;
        var gun = new GameObject("Gun", hand);
        gun.Transform.LocalRotation = Axes.FromEuler(90f, 0f, 0f);
        ModelKit.Part(gun.Transform, "GunMesh", GunModels.MeshOf(GunKind.Pistol));
        GameObject muzzle = ModelKit.Node(gun.Transform, "Muzzle", new Vector3(0f, 0f, GunModels.BarrelLength(GunKind.Pistol)));
        MeshRenderer flash = ModelKit.Part(muzzle.Transform, "Flash", ModelKit.Cached("Officer muzzle flash", b => b.AddSphere(Vector3.Zero, 0.13f, Color.White, 6, 4)), ModelKit.LampGlow);
        flash.CastShadow = false;

        Transform head = figure.Transform.FindDeep(HumanoidBones.Head)!;
        var skull = new GameObject("HeadHit", head) { Tag = HitPoint.HeadTag };
        SphereCollider headBox = skull.AddComponent<SphereCollider>();
        headBox.Radius = 0.13f;
        headBox.Center = new Vector3(0f, 0.11f, 0f);

        var detector = new GameObject("Detector", root.Transform);
        SphereCollider sphere = detector.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = DetectorRange;
        Rigidbody sensor = detector.AddComponent<Rigidbody>();
        sensor.IsKinematic = true;
        sensor.UseGravity = false;

        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Speed = 2f;
        agent.Radius = Radius;
        // Short of the 0.2 at which a walking officer counts as arrived: stopping farther off, it would run on the spot for ever and never fire.
        agent.StoppingDistance = 0.15f;
        agent.UpdateRotation = true;

        if (calm == Movement.WALKER) root.AddComponent<OfficerBeat>().radius = BeatRadius;
        PoliceMan_Enemy officer = root.AddComponent<PoliceMan_Enemy>();
        officer.BasicBehavior = calm;
        officer.AlertMotions = alerted;
        // Called in by the killing, they know whom they are after.
        officer.AlertDelayed = calledIn;
        officer.alertDelayedTime = 2f;
        officer.Detector = detector;
        officer.DetectorRange = DetectorRange;
        officer.walkSpeed = 1.6f;
        officer.runSpeed = 3.4f;
        officer.FireDistance = alerted == AlertBehaviour.FOLLOWER ? 9f : 12f;
        officer.fireRate = 0.6f;
        // Time on the way to a point counts against the stay there: a beat walker that ran longer than
        // its stay would reach each firing point only to leave it at once, never firing.
        if (calm == Movement.WALKER) officer.StayTime = WalkerStay;
        officer.Muzzle = muzzle;
        officer.GunObject = gun;
        officer.deadReplacement = DeadBody;
        officer.bodyMeshes.AddRange(figure.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.EndsWith(HumanoidModel.MeshSuffix, StringComparison.Ordinal)));
        officer.Textures.AddRange(UniformVariants());
        officer.FireSound = SoundLibrary.Get(SoundLibrary.PistolShot);
        officer.DeadSound = SoundLibrary.Pick(SoundLibrary.Death);
        officer.hitSounds.AddRange(SoundLibrary.Variants(SoundLibrary.Pain));
        officer.AlertAnnouncings.AddRange(SoundLibrary.Variants(SoundLibrary.PoliceShout));

        HitPoint part = root.AddComponent<HitPoint>();
        part.Parent = officer;
        skull.AddComponent<HitPoint>().Parent = officer;
        HitPoint sensing = detector.AddComponent<HitPoint>();
        sensing.Parent = officer;

        root.AddComponent<OfficerAnimation>();
        MapIcon.Attach(root, MapIconKind.Police);
    }

    private static void BuildDeadBody(GameObject root)
    {
        Rigidbody body = root.AddComponent<Rigidbody>();
        // Light enough that the death push tips it over.
        body.Mass = 12f;
        body.AngularDrag = 2f;
        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, Height * 0.5f, 0f);
        capsule.Radius = 0.25f;
        capsule.Height = Height;
        var figure = new GameObject("Body", root.Transform);
        HumanoidModel.Build(figure, Uniforms[0]);
        RagdolSettings settings = root.AddComponent<RagdolSettings>();
        settings.bodyMesh = figure.GetComponentInChildren<MeshRenderer>();
        RZ_RagdollControl lifetime = root.AddComponent<RZ_RagdollControl>();
        lifetime.destroy = true;
        lifetime.destroyTime = 5f;
    }

    private static UniformVariant Dress(int index)
    {
        var holder = new GameObject("Uniform");
        holder.SetActive(false);
        var figure = new GameObject("Body", holder.Transform);
        HumanoidModel.Build(figure, Uniforms[index]);
        var parts = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        foreach (MeshRenderer r in figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is { } mesh) parts[r.GameObject.Name] = mesh;
        }
        EngineObject.Destroy(holder);
        return new UniformVariant($"Uniform {index}", parts);
    }

    private static AnimatorController BuildController()
    {
        AnimatorController c = HumanoidController.Create("PoliceOfficer").AddFloat(PoliceMan_Enemy.StateId).AddBool(PoliceMan_Enemy.AlertedBool);
        AnimatorLayer b = c.Layers[0];
        (string Name, string Pose)[] hits = [("Hit_1", HumanoidPoses.HitFront), ("Hit_2", HumanoidPoses.HitLeft), ("Hit_3", HumanoidPoses.HitRight)];
        foreach ((string name, string pose) in hits)
        {
            c.AddTrigger(name);
            b.AddState(name, 0.45f, loop: false, pose).AddTransition("Idle").AtExitTime(1f).Blend(0.15f);
            b.AddAnyStateTransition(name).If(name).ToSelf().Blend(0.05f);
        }
        return c;
    }
}
