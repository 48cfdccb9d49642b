using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// On foot, the look pad turns the third-person view: the pad's turn since the last frame is added
/// to the view's yaw and pitch. Only the turn is passed on, so the view keeps what the mouse, the
/// stick or aiming did to it, and the pad's own angles are free to serve the tank's view in a ride.
/// </summary>
public sealed class TouchLookOnFoot : Behaviour
{
    public CustomTouchPad? pad;
    public ThirdPersonCamera? view;

    private float seenYaw, seenPitch;

    protected override void Start()
    {
        if (pad is null) return;
        seenYaw = pad.xRotation;
        seenPitch = pad.yRotation;
    }

    protected override void Update()
    {
        if (pad is null || !IsAlive(pad)) return;
        float yaw = Axes.SignedDegrees(pad.xRotation - seenYaw);
        float pitch = pad.yRotation - seenPitch;
        seenYaw = pad.xRotation;
        seenPitch = pad.yRotation;
        if (view is null || !IsAlive(view) || !view.IsActiveAndEnabled || !view.LookEnabled) return;
        if (yaw == 0f && pitch == 0f) return;
        view.Yaw = Axes.WrapDegrees(view.Yaw + yaw);
        // A drag upwards looks up; the view's pitch counts downwards.
        view.Pitch -= pitch;
    }
}
