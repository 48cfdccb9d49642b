using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// The player on foot: walks, runs, sprints, crouches and jumps relative to the camera's facing,
/// turns towards where it goes (or where the camera looks while aiming), and drives the humanoid
/// animator. Input can be locked (dialogs, cut-scenes); disabling the behaviour (a vehicle takes
/// over) stops it altogether.
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    private CharacterMotor? motor;
    private Animator? animator;
    private CharacterHealth? health;
    private Vector3 planarVelocity;
    private AudioSource? voice;
    private float stride;

    public float WalkSpeed { get; set; } = 1.8f;

    public float RunSpeed { get; set; } = 4.2f;

    public float SprintSpeed { get; set; } = 6.5f;

    public float CrouchSpeed { get; set; } = 1.5f;

    public float AimSpeed { get; set; } = 2.4f;

    public float JumpSpeed { get; set; } = 5f;

    /// <summary>Degrees per second the body turns.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>Units per second per second the speed changes by.</summary>
    public float Acceleration { get; set; } = 25f;

    /// <summary>Metres between footsteps at a run (walking takes shorter strides).</summary>
    public float StrideLength { get; set; } = 1.4f;

    /// <summary>The camera whose facing the controls follow (the scene's one when not set).</summary>
    public ThirdPersonCamera? CameraRig { get; set; }

    public bool InputLocked { get; private set; }

    public bool IsCrouching { get; private set; }

    public bool IsSprinting { get; private set; }

    /// <summary>Set by the shooter while a gun is raised: the body faces the camera's way.</summary>
    public bool IsAiming { get; set; }

    /// <summary>Ground speed now.</summary>
    public float Speed => new Vector2(planarVelocity.X, planarVelocity.Z).Length();

    public CharacterMotor Motor => motor ??= GameObject.GetComponent<CharacterMotor>() ?? GameObject.AddComponent<CharacterMotor>();

    public Animator? Animator => animator ??= GameObject.GetComponentInChildren<Animator>();

    /// <summary>The player's take-damage operation: the amount goes to the character's health.</summary>
    public void TakeDamage(float amount)
    {
        health ??= GameObject.GetComponent<CharacterHealth>();
        health?.TakeDamage(amount);
    }

    public void LockInput() => InputLocked = true;

    public void UnlockInput() => InputLocked = false;

    protected override void Awake()
    {
        _ = Motor;
        _ = CharacterActions.Current;
    }

    protected override void Start()
    {
        health = GameObject.GetComponent<CharacterHealth>();
        voice = GameObject.GetComponent<AudioSource>();
        // A body without its own controller moves by the standard one.
        if (Animator is { Controller: null } a) a.Controller = DefaultHumanoid.Controller;
        CameraRig ??= GameObject.FindObjectOfType<ThirdPersonCamera>();
        if (CameraRig is not null && CameraRig.Target is null) CameraRig.Target = Transform;
    }

    protected override void OnDisable()
    {
        planarVelocity = Vector3.Zero;
        Animator? a = Animator;
        if (a is not null && a.Controller is not null) a.SetFloat(HumanoidController.Speed, 0f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        CharacterActions actions = CharacterActions.Current;
        bool dead = health is not null && health.IsDead;
        bool controls = !InputLocked && !dead;

        Vector2 stick = controls ? actions.Move : Vector2.Zero;
        if (controls && actions.Pressed(CharacterAction.Crouch)) IsCrouching = !IsCrouching;
        if (!controls) IsCrouching = IsCrouching && !dead;

        float yaw = CameraRig?.Yaw ?? Transform.EulerAngles.Y;
        Quaternion facing = Axes.FromEuler(0f, yaw, 0f);
        Vector3 wish = facing.Rotate(new Vector3(stick.X, 0f, stick.Y));
        float amount = MathF.Min(1f, wish.Length());

        IsSprinting = controls && actions.Held(CharacterAction.Sprint) && !IsCrouching && !IsAiming && stick.Y > 0.3f;
        float top = IsCrouching ? CrouchSpeed
            : IsAiming ? AimSpeed
            : IsSprinting ? SprintSpeed
            : controls && actions.Held(CharacterAction.Walk) ? WalkSpeed
            : RunSpeed;
        // A half-pushed stick walks.
        float speed = amount < 0.5f ? MathF.Min(top, WalkSpeed) : top;
        Vector3 target = amount > 1e-3f ? wish / amount * speed : Vector3.Zero;
        planarVelocity = Axes.MoveTowards(planarVelocity, target, Acceleration * dt);

        if (controls && actions.Pressed(CharacterAction.Jump) && !IsCrouching && Motor.Jump(JumpSpeed))
            Animator?.SetTrigger(HumanoidController.Jump);

        Motor.Move(planarVelocity, dt);
        // Running into a wall keeps only the part of the speed that slides along it.
        if (Motor.HitWall) planarVelocity = new Vector3(Motor.Velocity.X, 0f, Motor.Velocity.Z);

        if (!dead) Turn(dt, yaw);
        Animate();
        Footsteps(dt);
        if (CameraRig is not null)
        {
            CameraRig.ChangeState(IsAiming ? ThirdPersonCamera.AimingState : IsCrouching ? ThirdPersonCamera.CrouchingState : ThirdPersonCamera.DefaultState);
        }
    }

    private void Turn(float dt, float cameraYaw)
    {
        float targetYaw;
        if (IsAiming) targetYaw = cameraYaw;
        else if (planarVelocity.LengthSquared() > 0.04f) targetYaw = MathF.Atan2(planarVelocity.X, planarVelocity.Z) * Axes.Rad2Deg;
        else return;
        Quaternion goal = Axes.FromEuler(0f, targetYaw, 0f);
        Transform.Rotation = Axes.RotateTowards(Transform.Rotation, goal, TurnSpeed * dt);
    }

    private void Footsteps(float dt)
    {
        if (voice is null || !Motor.IsGrounded) return;
        float speed = Speed;
        if (speed < HumanoidController.WalkSpeed * 5f) return;
        stride += speed * dt;
        float length = speed < RunSpeed * 0.8f ? StrideLength * 0.55f : StrideLength;
        if (stride < length) return;
        stride = 0f;
        voice.PlayOneShot(SoundLibrary.Pick(SoundLibrary.Footstep), IsCrouching ? 0.3f : 0.6f);
    }

    private void Animate()
    {
        Animator? a = Animator;
        if (a is null || a.Controller is null) return;
        a.SetFloat(HumanoidController.Speed, Speed);
        a.SetBool(HumanoidController.Crouch, IsCrouching);
        Vector3 local = Quaternion.Inverse(Transform.Rotation).Rotate(planarVelocity);
        a.SetFloat(HumanoidController.Vertical, local.Z);
        a.SetFloat(HumanoidController.Horizontal, local.X);
    }
}
