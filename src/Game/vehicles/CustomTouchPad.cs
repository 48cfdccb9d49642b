/*
 * Turns finger drags into a clamped yaw and pitch for tempTarget. Update follows one finger by its
 * index and measures its distance from controllerPositionTemp, a point that trails the finger.
 * That distance is added to the angles stored by the previous frame, and the result is clamped,
 * applied over startRotation and stored again. Nothing turns unless TouchStart has set isTouch.
 * The pad registers itself with the game controller in Awake, where DriveVehicle finds it as the
 * look source for a tank's camera.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// Turns an object by finger drags while the pad is pressed: horizontal drags yaw it, vertical
/// drags pitch it, both clamped, with a lag that lets a turn run on briefly after the finger
/// stops. I, K, J and L turn it on a development machine.
/// </summary>
public sealed class CustomTouchPad : Behaviour
{
    public const string SensitivityKey = "MouseSensitivity";

    public Transform? xRotateObject;
    public float xSensitivity = 1f;
    public float xMinimum = -360f, xMaximum = 360f;
    public float xRotation;
    /// <summary>
    /// The yaw last applied, after clamping; drags add to this value, as they add to yRotationTemp
    /// for the pitch.
    /// </summary>
    public float rotationXtemp;
    public Transform? yRotateObject;
    public float ySensitivity = 1f;
    public float yMinimum = -60f, yMaximum = 60f;
    public float yRotation;
    public float yRotationTemp;
    public Transform? tempTarget;
    public Vector2 controllerPositionTemp;
    public Vector2 controllerPositionNext;
    public int dir = 1;
    public float editorTestingSpeed = 3f;
    public Quaternion startRotation = Quaternion.Identity;
    public float stunY;
    public bool isTouch;
    /// <summary>
    /// Index of the touch being followed, or -1 when there is none.
    /// </summary>
    public int index = -1;

    /// <summary>The object the pad turns.</summary>
    public Transform TurnedObject => tempTarget ?? Transform;

    public void TouchStart(bool isTrue) => isTouch = isTrue;

    public void UpdateSensitivity()
    {
        xSensitivity = GameSettings.MouseSensitivity.Read();
        ySensitivity = xSensitivity;
    }

    public void Stun(float val) => stunY = val;

    /// <summary>
    /// Takes off at most one full turn before clamping: 370 becomes 10, and -400 becomes -40. min
    /// must not exceed max, or Math.Clamp throws.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void Awake()
    {
        if (RZ_GameController.Instance is { } controller) controller.RefClass.touchPad = this;
    }

    protected override void Start()
    {
        UpdateSensitivity();
        // Adds to the constraints already set, so that physics does not turn the body against the
        // pad.
        if (GameObject.GetComponent<Rigidbody>() is { } body) body.Constraints |= RigidbodyConstraints.FreezeRotation;
        startRotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        int touches = Input.TouchCount;
        if (touches == 0) index = -1;
        // Overwritten every frame, so a vertical sensitivity set separately does not last.
        ySensitivity = xSensitivity;
        // Loses a twentieth per frame, whatever the frame's length: 10, 9.5, 9.025. It runs before
        // the isTouch test, so a stun fades even while the pad is released.
        stunY += (0f - stunY) / 20f;
        if (!isTouch) return;

        float dt = Time.DeltaTime;
        if (Input.Actions.Get(InputActions.TurretUp) && yRotation < yMaximum) yRotation += ySensitivity * dt * editorTestingSpeed;
        else if (Input.Actions.Get(InputActions.TurretDown) && yRotation > yMinimum) yRotation -= ySensitivity * dt * editorTestingSpeed;
        else if (Input.Actions.Get(InputActions.TurretLeft) && xRotation > xMinimum) xRotation -= xSensitivity * dt * editorTestingSpeed;
        else if (Input.Actions.Get(InputActions.TurretRight) && xRotation < xMaximum) xRotation += xSensitivity * dt * editorTestingSpeed;

        int width = Screen.Width, height = Screen.Height;
        // Leaves the left twelfth of the screen out of the pad: 960 - 800 = 160 pixels at a width
        // of 1920.
        float leftStrip = width / 2 - width / 2.4f;
        for (int i = 0; i < touches; i++)
        {
            Touch touch = Input.GetTouch(i);
            var position = new Vector2(touch.Position.X, height - touch.Position.Y);
            if (touch.Position.X < leftStrip) continue;
            if (touch.Phase == TouchPhase.Began)
            {
                index = i;
                controllerPositionNext = controllerPositionTemp = position;
                continue;
            }
            if (i != index) continue;
            controllerPositionNext = position;
            Vector2 d = controllerPositionNext - controllerPositionTemp;
            xRotation = rotationXtemp + d.X * xSensitivity * dt;
            yRotation = yRotationTemp + dt * ySensitivity * d.Y * dir;
            // Moving only 30% of the way makes the turn run on. If the finger jumps 100 pixels and
            // rests, the gaps are 100, 70, 49 and so on; at sensitivity 1 and 0.02 s frames that
            // turns 2, 1.4, 0.98 degrees, nearly 6.7 in all.
            controllerPositionTemp += (controllerPositionNext - controllerPositionTemp) * 0.3f;
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (touches == 2 || touches == 1)
                {
                    // Passes control to the other finger when one of two lifts. Both points
                    // restart at that finger, since the gap between the two fingers would
                    // otherwise count as a drag.
                    int next = touches == 2 && index == 0 ? 1 : 0;
                    Touch other = Input.GetTouch(next);
                    index = 0;
                    controllerPositionNext = controllerPositionTemp = new Vector2(other.Position.X, height - other.Position.Y);
                    return;
                }
            }
        }

        if (touches == 1 && index != 0)
        {
            Touch only = Input.GetTouch(0);
            index = 0;
            controllerPositionNext = controllerPositionTemp = new Vector2(only.Position.X, height - only.Position.Y);
        }

        // A full turn faces the same way as zero, so the yaw restarts there instead of stopping at
        // the default limits of 360.
        if (xRotation >= 360f || xRotation <= -360f)
        {
            xRotation = 0f;
            rotationXtemp = 0f;
        }
        xRotation = ClampAngle(xRotation, xMinimum, xMaximum);
        yRotation = ClampAngle(yRotation, yMinimum, yMaximum);

        // The first pressed frame only adopts this object as the target; turning starts with the
        // next.
        if (tempTarget is null)
        {
            tempTarget = Transform;
            return;
        }
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Axes.Up, xRotation * MathF.PI / 180f);
        Quaternion pitch = Quaternion.CreateFromAxisAngle(-Axes.Right, (yRotation + stunY) * MathF.PI / 180f);
        // Applied as start × yaw × pitch: the pitch turns first, about the object's own left axis.
        tempTarget.LocalRotation = startRotation * yaw * pitch;
        if (xRotateObject is not null) xRotateObject.LocalEulerAngles = new Vector3(0f, Axes.ToEuler(tempTarget.LocalRotation).Y, 0f);
        if (yRotateObject is not null) yRotateObject.LocalEulerAngles = new Vector3(Axes.ToEuler(tempTarget.LocalRotation).X, 0f, 0f);
        // Stores the clamped angles, so pushing on past a limit builds nothing up and dragging
        // back responds at once.
        rotationXtemp = xRotation;
        yRotationTemp = yRotation;
    }
}
