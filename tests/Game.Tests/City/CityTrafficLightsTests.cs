/*
 * Checks the traffic light cycle first as a plain function of time and phase, then in a built
 * city. In the city test the host advances the time, the CityTrafficLights component gives each
 * light's state, and the display and green lamp of that light must agree with it. The built city
 * comes from the cached layout for the game's seed.
 */
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.City;

public sealed class CityTrafficLightsTests
{
    /// <summary>
    /// Each row is a time, then the states of phase 0 and phase 1. Time 26 matches time 0, and -0.5
    /// matches 25.5, so the cycle has to wrap at both ends. At 12.5 and 25.5 both phases are red,
    /// which is the clearance.
    /// </summary>
    public static TheoryData<float, TrafficLightState, TrafficLightState> Cycle => new()
    {
        { 0f, TrafficLightState.Green, TrafficLightState.Red },
        { 9.9f, TrafficLightState.Green, TrafficLightState.Red },
        { 10.5f, TrafficLightState.Amber, TrafficLightState.Red },
        { 12.5f, TrafficLightState.Red, TrafficLightState.Red },
        { 13f, TrafficLightState.Red, TrafficLightState.Green },
        { 23.5f, TrafficLightState.Red, TrafficLightState.Amber },
        { 25.5f, TrafficLightState.Red, TrafficLightState.Red },
        { 26f, TrafficLightState.Green, TrafficLightState.Red },
        { -0.5f, TrafficLightState.Red, TrafficLightState.Red },
    };

    [Theory]
    [MemberData(nameof(Cycle))]
    public void The_two_directions_take_turns_with_amber_and_a_clearance_between(float time, TrafficLightState alongX, TrafficLightState alongZ)
    {
        Assert.Equal(alongX, CityTrafficLights.StateAt(time, 0));
        Assert.Equal(alongZ, CityTrafficLights.StateAt(time, 1));
    }

    [Fact]
    public void The_lamps_of_the_built_city_follow_the_cycle_and_never_show_green_both_ways()
    {
        CityLayout layout = CitySeeds.Layout(CityLayout.GameSeed);
        using var host = new HeadlessHost(engine => engine.Scenes.Register("CityFixture", 0, scene => CityBuilder.Build(layout)));
        host.LoadScene("CityFixture");
        var cycle = GameObject.FindObjectOfType<CityTrafficLights>()!;
        Assert.Equal(layout.TrafficLights.Length, cycle.Count);
        var seen = new HashSet<TrafficLightState>();
        // Thirty seconds outlast the 26 second cycle, so both phases get their turn.
        for (int second = 0; second < 30; second++)
        {
            host.RunFor(1f);
            foreach (RoadJunction junction in layout.Junctions.Where(j => j.HasTrafficLights))
                Assert.False(cycle.IsGreen(junction.Index, 0) && cycle.IsGreen(junction.Index, 1), $"junction {junction.Index} is green both ways");
            foreach (TrafficLightSpot light in layout.TrafficLights)
            {
                TrafficLightState state = cycle.StateOf(light.Index);
                seen.Add(state);
                GameObject marker = GameObject.Find(light.Name)!;
                TrafficLightDisplay display = marker.GetComponent<TrafficLightDisplay>()!;
                Assert.Equal(state, display.State);
                // IsGreen is asked by junction and phase, StateOf by light index; both ways must
                // tell the same.
                Assert.Equal(cycle.IsGreen(light.Junction, light.Phase), state == TrafficLightState.Green);
                MeshRenderer green = marker.Transform.Find("LampGreen")!.GameObject.GetComponent<MeshRenderer>()!;
                // Same compares references, so the lamp must use the shared on or off material
                // itself, not a copy.
                Assert.Same(state == TrafficLightState.Green ? TrafficLightDisplay.GreenOn : TrafficLightDisplay.GreenOff, green.Material);
            }
        }
        // The first argument is the subset: all three states must be among those seen.
        Assert.Superset(new HashSet<TrafficLightState> { TrafficLightState.Green, TrafficLightState.Amber, TrafficLightState.Red }, seen);
    }
}
