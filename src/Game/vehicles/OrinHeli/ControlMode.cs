namespace ConcreteCrown.Game.Vehicles.OrinHeli;

/// <summary>The helicopter's control scheme.</summary>
public enum ControlMode
{
    buttons = 1,
    joystick = 2,
    tilt = 3,
}
