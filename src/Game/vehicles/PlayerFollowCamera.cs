/*
 * Places the camera behind and above Target on a sphere set by Yaw, Pitch and Distance. It works
 * in LateUpdate, after the frame's Update calls have moved the target.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>An over-the-shoulder camera for the player on foot in scenes without the full character kit; the vehicle entry switches it off while driving.</summary>
public sealed class PlayerFollowCamera : Behaviour
{
    public Transform? Target { get; set; }

    public float Distance { get; set; } = 4.5f;

    public float Height { get; set; } = 1.9f;

    public float Pitch { get; set; } = 14f;

    public float Yaw { get; set; }

    protected override void LateUpdate()
    {
        if (Target is null) return;
        float dt = Time.DeltaTime;
        float wanted = Axes.ToEuler(Target.Rotation).Y;
        if (Input.Actions.GetValue(InputActions.MoveForward) > 0.1f || Input.Actions.GetValue(InputActions.MoveBack) > 0.1f)
        {
            // While walking, the view drifts behind the target by the shorter way round: from 350
            // to 10 degrees it turns +20, not -340.
            Yaw += Axes.SignedDegrees(wanted - Yaw) * Axes.Clamp01(2f * dt);
        }
        Yaw += Input.GetAxis(InputActions.LookX);
        Quaternion view = Axes.FromEuler(Pitch, Yaw, 0f);
        Vector3 pivot = Target.Position + Axes.Up * Height;
        // Prefers a camera on this object, then the main one, then this transform.
        Transform cam = (GameObject.GetComponent<Camera>() ?? Camera.Main)?.Transform ?? Transform;
        cam.SetPositionAndRotation(pivot - view.Rotate(Axes.Forward) * Distance, view);
    }
}
