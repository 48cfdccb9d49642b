using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// Moves and animates a body from a desired velocity: the capsule walks it (walls, kerbs,
/// gravity), the body turns towards where it goes or where it is told to face, and the humanoid
/// animator gets the speed. AI characters and civilians steer it.
/// </summary>
public sealed class WalkingCharacter : Behaviour
{
    private CharacterMotor? motor;
    private Animator? animator;
    private Vector3 velocity;
    private Vector3? face;

    /// <summary>The velocity wanted along the ground (Y ignored).</summary>
    public Vector3 DesiredVelocity { get; set; }

    public float Acceleration { get; set; } = 12f;

    public float TurnSpeed { get; set; } = 540f;

    public CharacterMotor Motor => motor ??= GameObject.GetComponent<CharacterMotor>() ?? GameObject.AddComponent<CharacterMotor>();

    public Animator? Animator => animator ??= GameObject.GetComponentInChildren<Animator>();

    public float Speed => new Vector2(velocity.X, velocity.Z).Length();

    /// <summary>Faces this direction instead of the way it walks (aiming while standing or strafing); null to stop.</summary>
    public void FaceTowards(Vector3? direction) => face = direction;

    protected override void Awake() => _ = Motor;

    protected override void Start()
    {
        // A body without its own controller moves by the standard one.
        if (Animator is { Controller: null } a) a.Controller = DefaultHumanoid.Controller;
    }

    protected override void OnDisable()
    {
        velocity = Vector3.Zero;
        if (Animator?.Controller is not null) Animator.SetFloat(HumanoidController.Speed, 0f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Vector3 wish = new(DesiredVelocity.X, 0f, DesiredVelocity.Z);
        velocity = Axes.MoveTowards(velocity, wish, Acceleration * dt);
        Motor.Move(velocity, dt);
        if (Motor.HitWall) velocity = new Vector3(Motor.Velocity.X, 0f, Motor.Velocity.Z);

        Vector3 look = face ?? velocity;
        look.Y = 0f;
        if (look.LengthSquared() > (face is null ? 0.04f : 1e-6f))
            Transform.Rotation = Axes.RotateTowards(Transform.Rotation, Axes.LookRotation(Vector3.Normalize(look)), TurnSpeed * dt);

        Animator? a = Animator;
        if (a?.Controller is null) return;
        a.SetFloat(HumanoidController.Speed, Speed);
        Vector3 local = Quaternion.Inverse(Transform.Rotation).Rotate(velocity);
        a.SetFloat(HumanoidController.Vertical, local.Z);
        a.SetFloat(HumanoidController.Horizontal, local.X);
    }
}
