namespace ConcreteCrown.Platform.Vehicles;

/// <summary>
/// Driving controls that on-screen buttons or another device hold for the player's vehicle; the
/// vehicle controllers read them beside the keyboard and gamepad while the player drives.
/// </summary>
public interface IVehicleInput
{
    /// <summary>Throttle pedal, 0..1.</summary>
    float Throttle { get; }

    /// <summary>Brake and reverse pedal, 0..1.</summary>
    float Reverse { get; }

    /// <summary>Steering, -1 (left) .. 1 (right).</summary>
    float Steer { get; }

    /// <summary>The boost ("shift") button is held.</summary>
    bool Shift { get; }

    bool HandBrake { get; }
}

/// <summary>Where the game plugs in its input hub for the vehicle controllers, one per engine.</summary>
public static class VehicleInput
{
    public static IVehicleInput? Hub
    {
        get => Engine.HasCurrent ? Engine.Current.GetSystem<Slot>()?.Input : null;
        set => Engine.Current.GetOrAddSystem(static () => new Slot()).Input = value;
    }

    private sealed class Slot : IEngineSystem
    {
        public IVehicleInput? Input;
    }
}
