using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The values the on-screen driving and flying buttons hold, one set per engine, so two games run
/// side by side never share a pedal. <see cref="GameControl"/> reaches it through its static names.
/// </summary>
public sealed class VehicleControlState : IEngineSystem, IVehicleInput
{
    public GameControl? manager;
    public bool heliForward;
    public bool heliBackward;
    public float accelFwd;
    public float accelBack;
    public float steerAmount;
    public bool shift;
    public bool brake;
    public bool driving;
    public bool jump;

    /// <summary>The current engine's state, made on first use.</summary>
    public static VehicleControlState Current => Engine.Current.GetOrAddSystem(static () => new VehicleControlState());

    public float Throttle => accelFwd;

    public float Reverse => accelBack;

    public float Steer => steerAmount;

    public bool Shift => shift;

    public bool HandBrake => brake;

    /// <summary>Lets go of every button, as a new scene starts with none held.</summary>
    public void Reset()
    {
        heliForward = heliBackward = shift = brake = driving = jump = false;
        accelFwd = accelBack = steerAmount = 0f;
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        if (manager is not null && !EngineObject.IsAlive(manager)) manager = null;
    }
}
