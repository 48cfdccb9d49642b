/*
 * Each unlocked frame turns the movement actions into a step on the ground plane, seen from the
 * main camera, then moves and turns the player and reports the speed to the animator. While
 * InputLocked is set, Update does nothing at all, so the animator keeps the last speed it was
 * given.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// A plain on-foot controller for scenes without the full character kit: walks the player's
/// kinematic body with the movement actions relative to the camera, and drives the animator's
/// "Speed". The vehicle entry locks and unlocks it.
/// </summary>
public sealed class PlayerWalker : Behaviour, IPlayerDriveControls
{
    private Animator? animator;
    private Rigidbody? body;

    public float WalkSpeed { get; set; } = 4f;

    public float TurnSpeed { get; set; } = 540f;

    public bool InputLocked { get; private set; }

    public void LockInput() => InputLocked = true;

    public void UnlockInput() => InputLocked = false;

    protected override void Start()
    {
        animator = GameObject.GetComponentInChildren<Animator>();
        body = GameObject.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (InputLocked) return;
        InputActions a = Input.Actions;
        var move = new Vector2(a.GetValue(InputActions.MoveRight) - a.GetValue(InputActions.MoveLeft), a.GetValue(InputActions.MoveForward) - a.GetValue(InputActions.MoveBack));
        // Keeps diagonals from being faster: (1, 1) has length 1.41 and is cut to 1, while a
        // half-pushed stick stays slow.
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        Transform? view = Camera.Main?.Transform;
        Vector3 forward = view?.Forward ?? Axes.Forward;
        forward.Y = 0f;
        // A camera looking straight down has no level direction left to normalise, so world
        // forward is used.
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Axes.Forward;
        Vector3 right = Vector3.Cross(Axes.Up, forward);
        Vector3 step = (right * move.X + forward * move.Y) * WalkSpeed;
        float dt = Time.DeltaTime;
        // Standing still skips the turn, since a zero step has no direction to face.
        if (step.LengthSquared() > 1e-4f)
        {
            Vector3 next = Transform.Position + step * dt;
            // A kinematic body is moved through physics; without one the transform is set
            // directly.
            if (body is not null && body.IsKinematic) body.MovePosition(next);
            else Transform.Position = next;
            Transform.Rotation = Axes.RotateTowards(Transform.Rotation, Axes.LookRotation(step), TurnSpeed * dt);
        }
        // Runs when idle too, so the speed falls to zero.
        animator?.SetFloat(HumanoidController.Speed, step.Length());
    }

    protected override void OnDisable() => animator?.SetFloat(HumanoidController.Speed, 0f);
}
