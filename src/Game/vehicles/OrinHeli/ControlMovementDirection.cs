namespace ConcreteCrown.Game.Vehicles.OrinHeli;

/// <summary>Which axes a stick's knob may move on.</summary>
[Flags]
public enum ControlMovementDirection
{
    Horizontal = 1,
    Vertical = 2,
    Both = 3,
}
