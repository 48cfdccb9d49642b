namespace ConcreteCrown.Game.Content.Models;

/// <summary>Names of the child objects of vehicle models that game code looks up.</summary>
public static class VehicleParts
{
    /// <summary>Where the driver sits.</summary>
    public const string SeatPoint = "SeatPoint";

    /// <summary>Where a character stands to open the door and get in (on the ground beside the vehicle).</summary>
    public const string HandlePoint = "HandlePoint";

    /// <summary>On the door itself, where the hand goes.</summary>
    public const string DoorHandle = "DoorHandle";

    /// <summary>Door pivots at their front hinge: turn them about Y to swing the door open (a positive yaw opens the left door outwards, a negative one the right).</summary>
    public const string DoorLeft = "DoorLeft";

    public const string DoorRight = "DoorRight";

    public const string WheelFrontLeft = "WheelFrontLeft";
    public const string WheelFrontRight = "WheelFrontRight";
    public const string WheelRearLeft = "WheelRearLeft";
    public const string WheelRearRight = "WheelRearRight";
    public const string WheelFront = "WheelFront";
    public const string WheelRear = "WheelRear";

    /// <summary>A bike's front fork and handlebar, which turn to steer.</summary>
    public const string Handlebar = "Handlebar";

    public const string LightBar = "LightBar";
    public const string Turret = "Turret";
    public const string Cannon = "Cannon";
    public const string FirePoint = "FirePoint";
    public const string MainRotor = "MainRotor";
    public const string TailRotor = "TailRotor";
}
