/*
 * Puts one pedestrian at a kerb in the real city and watches how it treats the cars' lights and a
 * passing car. Both tests load the world with spawning off, move the player away from the spot,
 * warp the pedestrian into place and give it a destination across or along the road. The host is
 * then stepped until a condition holds or a time limit runs out. Positions show where the
 * pedestrian went, and its KerbManners shows whether it waited or stepped back.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;
using ConcreteCrown.Platform.Traffic;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>People on foot and the traffic: they cross at the zebra crossings while the cars have red, and step back from the kerb for a car.</summary>
public sealed class CrossingTests
{
    [Fact]
    public void A_pedestrian_waits_at_the_kerb_while_the_cars_have_green_and_crosses_on_their_red()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        // Set far beyond the length of the test, so that no mission call comes in during it.
        world.World.Manager.NewMissionCallTime = 100000f;
        RoadJunction junction = world.Crossroads();
        // The crossing on the road west of the junction: people walk across it along Z, the cars along X (phase 0).
        GroundPatch crossing = world.Layout.Ground.First(g => g.Surface == GroundSurface.Crossing && g.Area.Depth > g.Area.Width
            && g.Area.Centre.X < junction.Centre.X && MathF.Abs(g.Area.Centre.Y - junction.Centre.Z) < 1f && junction.Centre.X - g.Area.Centre.X < 12f);
        float x = crossing.Area.Centre.X;
        // The start lies 1.2 m short of the crossing and the goal 2 m past it, so the straight way
        // between them covers its whole depth.
        var near = new Vector3(x, CityLayout.CurbHeight, crossing.Area.MinZ - 1.2f);
        var far = new Vector3(x, CityLayout.CurbHeight, crossing.Area.MaxZ + 2f);
        world.PutPlayer(junction.Centre + new Vector3(20f, 0f, 20f));
        // The wait must begin on green: were the light already red, the loop below would end at
        // once and waited would stay false.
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
            // One waiting frame is enough, since the pedestrian may still be settling at the kerb
            // in others.
            waited |= manners.Waiting;
        }
        Assert.True(waited, "the pedestrian stood waiting at the kerb");

        Assert.True(world.Host.RunUntil(() => person.Transform.Position.Z > crossing.Area.MaxZ, 12f), $"on the cars' red the pedestrian crossed (at {person.Transform.Position})");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pedestrian_at_the_kerb_edge_steps_back_for_a_car_coming_along_the_lane_and_then_walks_on(bool walkingWithTheCar)
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        RoadJunction junction = world.Crossroads();
        // The nodes run outwards from the junction, so going from west[1] to west[0] is eastbound.
        // The car below starts at the far end and drives the same way, past the pedestrian.
        int[] west = world.Arm(junction, -Vector3.UnitX);
        world.PutPlayer(junction.Centre + new Vector3(20f, 0f, 20f));

        // The kerb beside the eastbound lane, halfway along the arm, away from the crossings by the junction.
        Vector3 node = world.Layout.RoadNodes[west[1]].Position with { Y = 0f };
        Vector3 lane = TrafficDriver.LanePoint(world.Graph, west[1], west[0]) with { Y = 0f };
        // The lane point lies to one side of the road's middle; with heights flattened, the
        // difference points straight across the road to the near kerb.
        Vector3 outwards = Vector3.Normalize(lane - node);
        Vector3 kerb = node + outwards * (CityLayout.RoadWidth * 0.5f + 0.5f) + Vector3.UnitY * CityLayout.CurbHeight;
        Vector3 goal = kerb + Vector3.UnitX * (walkingWithTheCar ? 12f : -12f);
        // Distance from the road's middle, measured across the road only, so walking along the
        // kerb does not change it.
        float Out(Vector3 p) => Vector3.Dot(p - node, outwards);

        AICharacterControl person = world.World.Pedestrian();
        person.agent!.Warp(kerb);
        person.agent.SetDestination(goal);
        KerbManners manners = person.GetComponent<KerbManners>()!;
        float health = person.currentHealth;

        TrafficDriver car = world.Car(west[^1], west[^2]);
        // Any comparison with NaN is false, so if the car never comes alongside, the distance
        // check below fails instead of passing on a default.
        float besideOut = float.NaN;
        Assert.True(world.Host.RunUntil(() =>
        {
            // Overwritten on each frame the two are within 1.5 m along X, so it ends as the
            // distance when the car was last alongside.
            if (MathF.Abs(car.Transform.Position.X - person.Transform.Position.X) < 1.5f) besideOut = Out(person.Transform.Position);
            return car.Transform.Position.X > person.Transform.Position.X + 4f;
        }, 25f), $"the car went by (car at {car.Transform.Position}, pedestrian at {person.Transform.Position})");

        Assert.True(manners.StepsBack >= 1, "the pedestrian stepped back for the car");
        Assert.True(besideOut >= Out(kerb) + 1f, $"beside the car the pedestrian stood back from the kerb: {besideOut:F2} m from the road's middle, the kerb edge at {Out(kerb):F2}");
        // Unchanged health shows that the car did not hit the pedestrian.
        Assert.Equal(health, person.currentHealth);
        Assert.True(world.Host.RunUntil(() => !manners.SteppingBack, 6f), "once the car has gone by the pedestrian stops standing back");
        Assert.True(world.Host.RunUntil(() => Vector3.Distance(person.Transform.Position with { Y = 0f }, goal with { Y = 0f }) < 1.5f, 20f), $"and walks on to where it was going (at {person.Transform.Position}, going to {goal})");
    }
}
