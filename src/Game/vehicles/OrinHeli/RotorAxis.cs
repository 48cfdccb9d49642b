namespace ConcreteCrown.Game.Vehicles.OrinHeli;

/// <summary>The axis a rotor spins about.</summary>
public enum RotorAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
