/*
 * Update turns buttons, keys or stick into the movement input hMove (-1..1 on each axis) and the
 * engine force; FixedUpdate turns those two into lift, turning, push and the model's tilt.
 * Collisions with layer 0 keep IsOnGround, which decides whether steering is read and how an
 * unflown helicopter winds down. Engine force changes go through the EngineForce setter, which
 * keeps the rotors and the sound in step. When activeControl is false, Update only winds the
 * helicopter down, while the physics step goes on as before.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles.OrinHeli;

/// <summary>
/// Flies the helicopter by simple forces: the engine force lifts it, fading out towards
/// <see cref="EffectiveHeight"/>; the movement input turns it and pushes it forward or back, and
/// the visible model tilts with the input. The climb and descend buttons set the engine force.
/// </summary>
public sealed class HelicopterController : Behaviour
{
    /// <summary>
    /// StickInput looks the virtual axes up by these two names, so an on-screen stick must publish
    /// under the same names to be heard.
    /// </summary>
    public const string VerticalAxis = "Move Vertical";
    public const string HorizontalAxis = "Move Horizontal";
    public const float MaxEngineForce = 100f;

    private int groundContacts;

    public ControlMode controlMode = ControlMode.buttons;
    public bool activeControl = true;
    public AudioSource? HelicopterSound;
    public Rigidbody? HelicopterModel;
    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;
    public float TurnForce = 10f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    public bool Move_up, Move_Down, Forward_move, Backward_move, Right_move, Left_move;
    public float _engineForce;
    public Vector2 hMove;
    public Vector2 hTilt;
    public float hTurn;
    public bool IsOnGround = true;
    public HeliInputJoystick? JoystickController;
    /// <summary>
    /// The last stick readings StickInput acted on. They follow the stick down as well as up, so
    /// they are not maxima.
    /// </summary>
    public float MaxY, MaxX;

    /// <summary>How quickly the buttons and keys move the movement input, per second.</summary>
    public float KeyResponse = 1.5f;

    public float EngineForce
    {
        get => _engineForce;
        set
        {
            if (!float.IsFinite(value)) return;
            // The rotor clamps what it is given: the main rotor is at full speed from a force of
            // 4.5 (4.5 * 80 = 360) and the sub rotor from 9. The pitch below goes on rising until
            // a force of 48.
            if (MainRotorController is not null) MainRotorController.RotarSpeed = value * 80f;
            if (SubRotorController is not null) SubRotorController.RotarSpeed = value * 40f;
            if (HelicopterSound is not null) HelicopterSound.Pitch = Math.Clamp(value / 40f, 0f, 1.2f);
            _engineForce = value;
        }
    }

    /// <summary>The lift this physics step, per unit of mass.</summary>
    public float Lift { get; private set; }

    public void speedup_pointerdown() => Move_up = true;

    public void speedup_pointerup() => Move_up = false;

    public void speeddown_pointerdown() => Move_Down = true;

    public void speeddown_pointerup() => Move_Down = false;

    public void Forward_move_pointerdown() => Forward_move = true;

    public void Forward_move_pointerdoUp() => Forward_move = false;

    public void Backward_move_pointerdown() => Backward_move = true;

    public void Backward_move_pointerdoUp() => Backward_move = false;

    public void Right_move_pointerdown() => Right_move = true;

    public void Right_move_pointerdoUp() => Right_move = false;

    public void Left_move_pointerdown() => Left_move = true;

    public void Left_move_pointerdoUp() => Left_move = false;

    /// <summary>Lift per unit of mass at <paramref name="height"/> for <paramref name="engineForce"/>.</summary>
    public float LiftAt(float height, float engineForce) => engineForce * (1f - Math.Clamp(height / EffectiveHeight, 0f, 1f));

    protected override void Start()
    {
        // References already assigned are kept; the searches only fill the empty ones.
        HelicopterModel ??= GameObject.GetComponent<Rigidbody>();
        JoystickController ??= GameObject.FindObjectOfType<HeliInputJoystick>(includeInactive: true);
        if (HelicopterSound is null)
        {
            HelicopterSound = GameObject.AddComponent<AudioSource>();
            HelicopterSound.Clip = SoundLibrary.Get(SoundLibrary.Helicopter);
            HelicopterSound.Loop = true;
            HelicopterSound.SpatialBlend = 1f;
            HelicopterSound.Play();
        }
        // Assigning the force to itself runs the setter, so rotors and sound match a value written
        // straight into _engineForce.
        EngineForce = _engineForce;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!activeControl)
        {
            WindDown(dt);
            return;
        }
        // Steering is read only off the ground; while resting, hMove keeps its last value.
        if (!IsOnGround)
        {
            bool stick = JoystickController is { } j && j.getHelliInput();
            // In the joystick scheme a held stick wins over the keys. With the stick free, a held
            // movement key flies instead, and with neither, StickInput still runs to ease the
            // input back.
            if (controlMode == ControlMode.joystick && (stick || !KeysHeld)) StickInput(dt);
            else KeyInput(dt);
        }

        bool climb = GameControl.heliForward || Climbing;
        bool descend = GameControl.heliBackward || Descending;
        if (climb)
        {
            // The step is per frame. With climb and descend both held, climb is applied first: 20
            // becomes 21, then 20.5.
            float f = EngineForce + 1f;
            EngineForce = f > MaxEngineForce ? MaxEngineForce : f;
        }
        if (descend)
        {
            float f = EngineForce - 0.5f;
            EngineForce = f < 0f ? 0f : f;
        }
    }

    protected override void FixedUpdate()
    {
        Rigidbody? body = HelicopterModel;
        // Forces do not move a kinematic body, so the turn and tilt smoothing pauses with it.
        if (body is null || body.IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        float mass = body.Mass;
        // Lift fades linearly with height: with EffectiveHeight 100, a force of 20 gives 20 at
        // height 0, 10 at 50 and nothing from 100 up. Multiplying by mass below makes the
        // acceleration the same for a body of any mass.
        Lift = LiftAt(body.Position.Y, EngineForce);
        body.AddRelativeForce(Axes.Up * (Lift * mass));

        // Forward input reshapes the turn; backward input leaves it alone, as the blend is then 0.
        // With turnTiltForcePercent at 1.5, full forward halves the turn (X * 0.5), while half
        // forward leaves it at X.
        float turn = Axes.Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), MathF.Max(0f, hMove.Y));
        // Closes part of the gap each step: with TurnForce 10 and a step of 0.02 s that is a
        // fifth.
        hTurn = Axes.Lerp(hTurn, TurnForce * turn, TurnForce * dt);
        body.AddRelativeTorque(new Vector3(0f, hTurn * mass, 0f));
        if (hMove.Y > 0f) body.AddRelativeForce(Axes.Forward * (hMove.Y * ForwardForce * mass));
        else body.AddRelativeForce(-Axes.Forward * MathF.Max(-hMove.Y * ForwardForce * mass, 0f));

        // Eases towards at most 30 degrees of roll and 20 of pitch at the default forces.
        hTilt.X = Axes.Lerp(hTilt.X, hMove.X * TurnTiltForce, dt);
        hTilt.Y = Axes.Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, dt);
        Transform t = body.Transform;
        if (t.ChildCount > 0)
        {
            // Only the first child is tilted, so the visible model has to stay at index 0. The
            // body itself keeps its rotation, and the relative forces above keep their direction.
            // The child's own yaw is read back and kept.
            Transform model = t.GetChild(0);
            float yaw = Axes.ToEuler(model.LocalRotation).Y;
            model.LocalRotation = Quaternion.Slerp(model.LocalRotation, Axes.FromEuler(hTilt.Y, yaw, -hTilt.X), Axes.Clamp01(dt * turnForcePercent));
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != 0) return;
        groundContacts++;
        IsOnGround = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.Layer != 0) return;
        // The floor at zero keeps an exit without a counted enter from making the count negative,
        // which would hide the next landing.
        groundContacts = Math.Max(0, groundContacts - 1);
        // Still resting on something else of the ground layer.
        IsOnGround = groundContacts > 0;
    }

    // The keys and the gamepad fly every scheme: a stick on the screen does not take the keyboard away.
    private bool Climbing => Move_up || Input.Actions.Get(InputActions.Climb);

    private bool Descending => Move_Down || Input.Actions.Get(InputActions.Descend);

    /// <summary>Engine force lost per second by a helicopter nobody flies.</summary>
    public float WindDownRate = 12f;

    /// <summary>The share of its weight the lift of a helicopter nobody flies still carries, so that it sinks gently.</summary>
    public float SinkingLift = 0.7f;

    // Nobody at the controls: the input lets go, and the engine slows to a lift that lets the
    // helicopter sink to the ground, and stops there.
    private void WindDown(float dt)
    {
        // Full input fades to nothing in one second.
        hMove = new Vector2(Axes.MoveTowards(hMove.X, 0f, dt), Axes.MoveTowards(hMove.Y, 0f, dt));
        float target = 0f;
        if (!IsOnGround && HelicopterModel is { } body)
        {
            // Lift is force times fade, so dividing by fade gives the same sinking lift at any
            // height. With gravity 9.81 and half the effective height, the target is 0.7 * 9.81 /
            // 0.5, about 13.7. Near the effective height the division would blow up, so the target
            // is 0 there.
            float fade = 1f - Math.Clamp(body.Position.Y / EffectiveHeight, 0f, 1f);
            target = fade > 0.01f ? SinkingLift * MathF.Abs(Physics.Gravity.Y) / fade : 0f;
        }
        // Winding down never adds power: a target above the present force is cut to that force,
        // and the setter is then not run.
        target = MathF.Min(target, EngineForce);
        if (EngineForce != target) EngineForce = Axes.MoveTowards(EngineForce, target, WindDownRate * dt);
    }

    private static bool KeysHeld
    {
        get
        {
            InputActions a = Input.Actions;
            return a.Get(InputActions.MoveForward) || a.Get(InputActions.MoveBack) || a.Get(InputActions.MoveLeft) || a.Get(InputActions.MoveRight);
        }
    }

    private void StickInput(float dt)
    {
        HeliInputJoystick? stick = JoystickController;
        if (stick is not null && stick.getHelliInput())
        {
            // The input moves only when the reading has changed since the last one acted on; a
            // stick held still leaves hMove where it is. A change adds the reading times dt: going
            // from 0.2 to 0.6 in a 0.02 s frame adds 0.012. Storing the reading in MaxY keeps the
            // second test from firing on the same value.
            float v = Input.Virtual.GetAxis(VerticalAxis);
            if (v > MaxY)
            {
                hMove.Y = Math.Clamp(hMove.Y + v * dt, -1f, 1f);
                MaxY = v;
            }
            v = Input.Virtual.GetAxis(VerticalAxis);
            if (v < MaxY)
            {
                hMove.Y = Math.Clamp(hMove.Y + v * dt, -1f, 1f);
                MaxY = v;
            }
            float h = Input.Virtual.GetAxis(HorizontalAxis);
            if (h > MaxX)
            {
                hMove.X = Math.Clamp(hMove.X + h * dt, -1f, 1f);
                MaxX = h;
            }
            h = Input.Virtual.GetAxis(HorizontalAxis);
            if (h < MaxX)
            {
                hMove.X = Math.Clamp(hMove.X + h * dt, -1f, 1f);
                MaxX = h;
            }
        }
        else
        {
            // A released stick settles at a slight forward push of 0.2, not at rest, while the
            // sideways input returns to zero.
            hMove.Y = Axes.MoveTowards(hMove.Y, 0.2f, 0.5f * dt);
            hMove.X = Axes.MoveTowards(hMove.X, 0f, 0.5f * dt);
        }
    }

    // The button scheme's held flags, the keyboard, and the gamepad standing in for device tilt.
    private void KeyInput(float dt)
    {
        InputActions a = Input.Actions;
        float forward = a.GetValue(InputActions.MoveForward) - a.GetValue(InputActions.MoveBack);
        float side = a.GetValue(InputActions.MoveRight) - a.GetValue(InputActions.MoveLeft);
        // The on-screen flags count only in the buttons scheme; keys and gamepad count in all that
        // reach here. Opposite directions cancel.
        if (controlMode == ControlMode.buttons)
        {
            forward += (Forward_move ? 1f : 0f) - (Backward_move ? 1f : 0f);
            side += (Right_move ? 1f : 0f) - (Left_move ? 1f : 0f);
        }
        // A key and a button held together sum to 2, hence the clamp. At a KeyResponse of 1.5,
        // going from rest to full takes two thirds of a second.
        hMove.Y = Axes.MoveTowards(hMove.Y, Math.Clamp(forward, -1f, 1f), KeyResponse * dt);
        hMove.X = Axes.MoveTowards(hMove.X, Math.Clamp(side, -1f, 1f), KeyResponse * dt);
    }
}
