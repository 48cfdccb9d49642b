using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>
/// Walks the player with the keyboard (W and S forward and back, A and D turn, Shift runs) on a
/// kinematic body (its colliders follow the placement), until the third-person controller takes the player over.
/// </summary>
public sealed class KeyboardWalker : Behaviour
{
    public float walkSpeed = 3.5f, runSpeed = 7f, turnSpeed = 150f;
    public Animator? animator;

    protected override void Update()
    {
        if (Time.DeltaTime <= 0f) return;
        float turn = (Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.A) ? 1f : 0f);
        float ahead = (Input.GetKey(Key.W) ? 1f : 0f) - (Input.GetKey(Key.S) ? 1f : 0f);
        if (turn != 0f)
        {
            // The heading is read from the forward direction: a yaw read back from Euler angles can come out folded.
            float yaw = MapView.HeadingOf(Transform.Forward) + turn * turnSpeed * Time.DeltaTime;
            Transform.Rotation = Axes.FromEuler(0f, yaw, 0f);
        }
        float speed = ahead * (Input.GetKey(Key.LeftShift) ? runSpeed : walkSpeed);
        if (speed != 0f) Transform.Position += Transform.Forward * speed * Time.DeltaTime;
        if (animator != null) animator.SetFloat(HumanoidController.Speed, MathF.Abs(speed));
    }
}
