using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// Runs every junction's lights on one fixed cycle: the roads along X get green, then amber,
/// then a moment of red both ways, then the roads along Z do the same. Junctions start at
/// different points of the cycle so the city does not change all at once. Traffic reads the
/// states here; the lamps show them.
/// </summary>
public sealed class CityTrafficLights : Behaviour, ITrafficSignals
{
    public const float GreenTime = 10f;
    public const float AmberTime = 2f;
    public const float ClearanceTime = 1f;
    public const float Cycle = 2f * (GreenTime + AmberTime + ClearanceTime);

    /// <summary>Seconds between the starts of neighbouring junctions' cycles.</summary>
    private const float JunctionOffset = 3.7f;

    private readonly List<(TrafficLightSpot Spot, TrafficLightDisplay Display)> lights = [];
    private float clock;

    /// <summary>How many lights it runs.</summary>
    public int Count => lights.Count;

    /// <summary>The state a phase shows <paramref name="cycleTime"/> seconds into the cycle.</summary>
    public static TrafficLightState StateAt(float cycleTime, int phase)
    {
        float half = GreenTime + AmberTime + ClearanceTime;
        float t = ((cycleTime % Cycle) + Cycle) % Cycle;
        // Phase 1 runs the same half-cycle as phase 0, half a cycle later.
        if (phase != 0) t = (t + half) % Cycle;
        if (t < GreenTime) return TrafficLightState.Green;
        if (t < GreenTime + AmberTime) return TrafficLightState.Amber;
        return TrafficLightState.Red;
    }

    /// <summary>The state of light <paramref name="index"/> of the layout now.</summary>
    public TrafficLightState StateOf(int index) => lights[index].Display.State;

    /// <summary>What the lights of <paramref name="phase"/> at <paramref name="junction"/> show now.</summary>
    public TrafficLightState StateFor(int junction, int phase) => StateAt(clock + junction * JunctionOffset, phase);

    /// <summary>True while cars of <paramref name="phase"/> may drive through <paramref name="junction"/>.</summary>
    public bool IsGreen(int junction, int phase) => StateAt(clock + junction * JunctionOffset, phase) == TrafficLightState.Green;

    /// <summary>Cars heading mostly along X drive on phase 0, along Z on phase 1.</summary>
    public bool MayEnter(int junction, Vector3 heading) => IsGreen(junction, MathF.Abs(heading.X) >= MathF.Abs(heading.Z) ? 0 : 1);

    internal void Add(TrafficLightSpot spot, TrafficLightDisplay display)
    {
        lights.Add((spot, display));
        display.State = StateAt(clock + spot.Junction * JunctionOffset, spot.Phase);
    }

    protected override void Update()
    {
        clock = (clock + Time.DeltaTime) % Cycle;
        foreach ((TrafficLightSpot spot, TrafficLightDisplay display) in lights)
        {
            TrafficLightState state = StateAt(clock + spot.Junction * JunctionOffset, spot.Phase);
            if (display.State != state) display.State = state;
        }
    }
}
