namespace ConcreteCrown.Game.Vehicles;

/// <summary>Which axes the helicopter stick drives.</summary>
public enum AxisOption
{
    Both = 0,
    OnlyHorizontal = 1,
    OnlyVertical = 2,
}
