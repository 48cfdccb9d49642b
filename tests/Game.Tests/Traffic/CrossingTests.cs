using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>People on foot and the traffic: they cross at the zebra crossings while the cars have red.</summary>
public sealed class CrossingTests
{
    [Fact]
    public void A_pedestrian_waits_at_the_kerb_while_the_cars_have_green_and_crosses_on_their_red()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        RoadJunction junction = world.Crossroads();
        // The crossing on the road west of the junction: people walk across it along Z, the cars along X (phase 0).
        GroundPatch crossing = world.Layout.Ground.First(g => g.Surface == GroundSurface.Crossing && g.Area.Depth > g.Area.Width
            && g.Area.Centre.X < junction.Centre.X && MathF.Abs(g.Area.Centre.Y - junction.Centre.Z) < 1f && junction.Centre.X - g.Area.Centre.X < 12f);
        float x = crossing.Area.Centre.X;
        var near = new Vector3(x, CityLayout.CurbHeight, crossing.Area.MinZ - 1.2f);
        var far = new Vector3(x, CityLayout.CurbHeight, crossing.Area.MaxZ + 2f);
        world.PutPlayer(junction.Centre + new Vector3(20f, 0f, 20f));
        Assert.True(world.Host.RunUntil(() => world.Lights.StateFor(junction.Index, 0) == TrafficLightState.Green, 30f));

        AICharacterControl person = world.World.Pedestrian();
        person.agent!.Warp(near);
        person.agent.SetDestination(far);
        KerbManners manners = person.GetComponent<KerbManners>()!;
        bool waited = false;
        while (world.Lights.StateFor(junction.Index, 0) != TrafficLightState.Red)
        {
            world.Host.Step();
            Assert.False(crossing.Area.Contains(person.Transform.Position), "nobody steps on to the crossing while the cars have green or amber");
            waited |= manners.Waiting;
        }
        Assert.True(waited, "the pedestrian stood waiting at the kerb");

        Assert.True(world.Host.RunUntil(() => person.Transform.Position.Z > crossing.Area.MaxZ, 12f), $"on the cars' red the pedestrian crossed (at {person.Transform.Position})");
    }
}
