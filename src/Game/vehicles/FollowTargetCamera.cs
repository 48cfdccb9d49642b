/*
 * Eases its own transform after Target on each physics step, and keeps a HelicopterController in
 * line with the stored control scheme. Start fills the shared instance slot if it is empty, looks
 * up the helicopter when none was assigned and applies the scheme; later enables apply it again,
 * which picks up a choice changed while the rig was off. The pointer methods come in press and
 * release pairs, each pair raising and dropping one flag on the helicopter through Set.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;
using HeliControlMode = ConcreteCrown.Game.Vehicles.OrinHeli.ControlMode;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The helicopter's camera rig: trails the helicopter level, and lays out the helicopter's
/// on-screen controls for the stored scheme (four direction buttons, the stick, or neither for
/// tilt), setting the helicopter's scheme to match. Its direction buttons reach the helicopter here.
/// </summary>
public sealed class FollowTargetCamera : Behaviour
{
    public static FollowTargetCamera? instance => SingleInstances.Current.Get<FollowTargetCamera>();

    public GameObject? forward, backward, leftBtn, rightBtn;
    public GameObject? joystick;
    public Transform? Target;
    public float PositionFolowForce = 5f;
    public float RotationFolowForce = 5f;
    public HelicopterController? helicontrol;

    /// <summary>
    /// Stays false until Start has run, so an enable that comes before it does not lay out the
    /// controls while helicontrol may still be unfound.
    /// </summary>
    private bool started;

    public void SetButtonsPosition()
    {
        string scheme = Constants.GetVehicleControl();
        switch (scheme)
        {
            case "tilt":
                if (helicontrol is not null) helicontrol.controlMode = HeliControlMode.tilt;
                ShowButtons(false);
                joystick?.SetActive(false);
                break;
            case "joystick":
                if (helicontrol is not null) helicontrol.controlMode = HeliControlMode.joystick;
                joystick?.SetActive(true);
                ShowButtons(false);
                break;
            // Any stored text other than "tilt" and "joystick" lands here, so an unknown scheme
            // still shows the direction buttons.
            default:
                if (helicontrol is not null) helicontrol.controlMode = HeliControlMode.buttons;
                ShowButtons(true);
                joystick?.SetActive(false);
                break;
        }
    }

    public void speedup_pointerdown() => Set(h => h.Move_up = true);

    public void speedup_pointerup() => Set(h => h.Move_up = false);

    public void speeddown_pointerdown() => Set(h => h.Move_Down = true);

    public void speeddown_pointerup() => Set(h => h.Move_Down = false);

    public void Forward_move_pointerdown() => Set(h => h.Forward_move = true);

    public void Forward_move_pointerdoUp() => Set(h => h.Forward_move = false);

    public void Backward_move_pointerdown() => Set(h => h.Backward_move = true);

    public void Backward_move_pointerdoUp() => Set(h => h.Backward_move = false);

    public void Right_move_pointerdown() => Set(h => h.Right_move = true);

    public void Right_move_pointerdoUp() => Set(h => h.Right_move = false);

    public void Left_move_pointerdown() => Set(h => h.Left_move = true);

    public void Left_move_pointerdoUp() => Set(h => h.Left_move = false);

    protected override void OnEnable()
    {
        if (started) SetButtonsPosition();
    }

    protected override void Start()
    {
        if (instance is null) SingleInstances.Current.Set(this);
        helicontrol ??= GameObject.FindObjectOfType<HelicopterController>();
        started = true;
        SetButtonsPosition();
    }

    protected override void OnDestroy()
    {
        SingleInstances.Current.Clear(this);
    }

    protected override void FixedUpdate()
    {
        if (Target is null) return;
        float dt = Time.FixedDeltaTime;
        // Dropping the height keeps the rig level while the helicopter pitches. With Target
        // pointing straight up or down almost nothing is left to normalize, so the world's forward
        // stands in.
        Vector3 flat = Target.Forward;
        flat.Y = 0f;
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Axes.Forward;
        // Each step closes a share of the remaining gap: a force of 5 with a step of 0.02 s moves
        // a tenth of the way. The clamp stops a large force from overshooting the target.
        Transform.Position = Vector3.Lerp(Transform.Position, Target.Position, Axes.Clamp01(PositionFolowForce * dt));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Axes.LookRotation(flat), Axes.Clamp01(RotationFolowForce * dt));
    }

    private void ShowButtons(bool shown)
    {
        forward?.SetActive(shown);
        backward?.SetActive(shown);
        leftBtn?.SetActive(shown);
        rightBtn?.SetActive(shown);
    }

    /// <summary>
    /// Without a helicopter the press is dropped, not kept for later.
    /// </summary>
    private void Set(Action<HelicopterController> change)
    {
        if (helicontrol is not null) change(helicontrol);
    }
}
