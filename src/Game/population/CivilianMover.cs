using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// The walking-character mover of a pedestrian: the navigation agent carries the body along its
/// path, and the mover turns the body to face where it walks and sets the walk animation's pace.
/// </summary>
public sealed class CivilianMover : Behaviour
{
    /// <summary>Degrees a second the body turns towards its walking direction.</summary>
    public float turnSpeed = 360f;

    public Animator? animator;

    /// <summary>The pace last asked for, in units a second.</summary>
    public float Pace { get; private set; }

    /// <summary>Walks with a desired velocity; crouching and jumping are not for pedestrians.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        move.Y = 0f;
        float pace = move.Length();
        Pace = pace;
        if (animator != null) animator.SetFloat(HumanoidController.Speed, pace > 0.05f ? pace : 0f);
        if (pace <= 0.05f) return;
        float target = MathF.Atan2(move.X, move.Z) * Axes.Rad2Deg;
        Vector3 forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z) * Axes.Rad2Deg;
        float delta = ((target - current) % 360f + 540f) % 360f - 180f;
        float step = turnSpeed * Time.DeltaTime;
        float yaw = current + Math.Clamp(delta, -step, step);
        Transform.Rotation = Axes.FromEuler(0f, yaw, 0f);
    }

    protected override void Awake() => animator ??= GetComponentInChildren<Animator>();
}
