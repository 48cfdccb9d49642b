/*
 * Moves its object from keys and pointer, holding the view as yaw and pitch in degrees. Start
 * reads both from the rotation the object was given, and Update changes them and rebuilds the
 * rotation before moving, so a step follows the new heading.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>WASD to move (Shift faster, Q/E down and up), the mouse with the right button held to look around.</summary>
internal sealed class FreeFlyCamera : Behaviour
{
    public float Speed = 8f;
    public float LookSpeed = 0.15f;
    private float yaw, pitch;
    /// <summary>
    /// NaN marks that no pointer has been seen yet, so the first frame cannot turn the view by a
    /// false jump.
    /// </summary>
    private Vector2 lastPointer = new(float.NaN);

    protected override void Start()
    {
        Vector3 e = Transform.EulerAngles;
        yaw = e.Y;
        // Pitch must be signed for the clamp in Update: 350 degrees would be cut to 85, while -10
        // stays.
        pitch = Axes.SignedDegrees(e.X);
    }

    protected override void Update()
    {
        InputState input = Engine.Current.Input;
        Vector2 pointer = input.PointerPosition;
        if (input.GetMouseButton(MouseButton.Right) && !float.IsNaN(lastPointer.X))
        {
            Vector2 d = pointer - lastPointer;
            yaw += d.X * LookSpeed;
            pitch = Math.Clamp(pitch + d.Y * LookSpeed, -85f, 85f);
        }
        // Stored even with the button up, so a new press starts from the present pointer.
        lastPointer = pointer;
        Transform.Rotation = Axes.FromEuler(pitch, yaw, 0f);

        var move = Vector3.Zero;
        if (input.GetKey(Key.W)) move += Transform.Forward;
        if (input.GetKey(Key.S)) move -= Transform.Forward;
        if (input.GetKey(Key.D)) move += Transform.Right;
        if (input.GetKey(Key.A)) move -= Transform.Right;
        if (input.GetKey(Key.E)) move += Vector3.UnitY;
        if (input.GetKey(Key.Q)) move -= Vector3.UnitY;
        float speed = Speed * (input.GetKey(Key.LeftShift) ? 3f : 1f);
        // Normalised so that two keys together are no faster than one; the length check keeps a
        // zero vector from becoming NaN.
        if (move.LengthSquared() > 0f) Transform.Position += Vector3.Normalize(move) * speed * Time.UnscaledDeltaTime;
    }
}
