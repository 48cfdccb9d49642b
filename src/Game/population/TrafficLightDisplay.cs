/*
 * Turns a single traffic light state into lit or dark materials on three groups of lamp renderers.
 * Setting State and calling AddLamps both end in Apply, which repaints every registered lamp, so
 * state and lamps may arrive in either order.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>Shows a traffic light's state on its three lamps. Traffic logic sets <see cref="State"/>.</summary>
public sealed class TrafficLightDisplay : Behaviour
{
    public static readonly Material RedOn = new("Traffic red", new Color(1f, 0.15f, 0.1f)) { Emission = new Color(1f, 0.1f, 0.05f) };
    public static readonly Material AmberOn = new("Traffic amber", new Color(1f, 0.65f, 0.1f)) { Emission = new Color(1f, 0.55f, 0.05f) };
    public static readonly Material GreenOn = new("Traffic green", new Color(0.2f, 1f, 0.4f)) { Emission = new Color(0.1f, 0.9f, 0.3f) };
    public static readonly Material RedOff = new("Traffic red off", new Color(0.25f, 0.05f, 0.04f));
    public static readonly Material AmberOff = new("Traffic amber off", new Color(0.25f, 0.17f, 0.04f));
    public static readonly Material GreenOff = new("Traffic green off", new Color(0.04f, 0.2f, 0.08f));

    /// <summary>
    /// Each AddLamps call appends one renderer per colour, so several lamp sets can follow one
    /// state.
    /// </summary>
    private readonly List<MeshRenderer> red = [], amber = [], green = [];
    /// <summary>
    /// Lamps added before State is first set show red.
    /// </summary>
    private TrafficLightState state = TrafficLightState.Red;

    public TrafficLightState State
    {
        get => state;
        set
        {
            state = value;
            Apply();
        }
    }

    public void AddLamps(MeshRenderer redLamp, MeshRenderer amberLamp, MeshRenderer greenLamp)
    {
        red.Add(redLamp);
        amber.Add(amberLamp);
        green.Add(greenLamp);
        Apply();
    }

    private void Apply()
    {
        // RedAmber passes both the red and amber tests, lighting two lamps. Off passes none of the
        // three, so all lamps get their dark material, as would any new state not added here.
        bool r = state is TrafficLightState.Red or TrafficLightState.RedAmber;
        bool a = state is TrafficLightState.Amber or TrafficLightState.RedAmber;
        bool g = state == TrafficLightState.Green;
        foreach (MeshRenderer m in red) m.Material = r ? RedOn : RedOff;
        foreach (MeshRenderer m in amber) m.Material = a ? AmberOn : AmberOff;
        foreach (MeshRenderer m in green) m.Material = g ? GreenOn : GreenOff;
    }
}
