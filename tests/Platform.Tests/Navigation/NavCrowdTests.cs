/*
 * Checks that agents sharing an area avoid one another and still reach their targets. Each test
 * places its walkers, sends them off before the first step, then steps the host and keeps the
 * smallest distance between centres seen after any frame. Bodies may come at most 5 cm closer than
 * touching. The distance is judged after the loop, so one bad frame in the middle of a run is
 * enough to fail the test.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using static ConcreteCrown.Platform.Tests.Navigation.NavFixture;

namespace ConcreteCrown.Platform.Tests.Navigation;

public sealed class NavCrowdTests
{
    /// <summary>
    /// Two such bodies touch at 0.8 m between centres, so the tests using it fail below 0.75 m.
    /// </summary>
    private const float Radius = 0.4f;

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible.
    /// </summary>
    public enum Crossing
    {
        HeadOn,
        Perpendicular,
        Circle,
    }

    /// <summary>Twenty walkers' starts and targets for each way of crossing.</summary>
    private static List<(Vector3 From, Vector3 To)> Walkers(Crossing crossing)
    {
        var walkers = new List<(Vector3, Vector3)>();
        switch (crossing)
        {
            case Crossing.HeadOn:
                // Two files of ten walking straight into each other along the same lines.
                for (int i = 0; i < 10; i++)
                {
                    // Gives lines from z = -9 to z = 9, 2 m apart, so neighbours in a file start
                    // clear of each other.
                    float z = -9f + i * 2f;
                    walkers.Add((new Vector3(-12f, 0f, z), new Vector3(12f, 0f, z)));
                    walkers.Add((new Vector3(12f, 0f, z), new Vector3(-12f, 0f, z)));
                }
                break;
            case Crossing.Perpendicular:
                for (int i = 0; i < 10; i++)
                {
                    float s = -9f + i * 2f;
                    walkers.Add((new Vector3(-14f, 0f, s), new Vector3(14f, 0f, s)));
                    // Uses the same ten offsets for the second stream, so the two cross all over
                    // the square from -9 to 9.
                    walkers.Add((new Vector3(s, 0f, -14f), new Vector3(s, 0f, 14f)));
                }
                break;
            case Crossing.Circle:
                // Everyone to the opposite side of a ring: they all meet in the middle.
                for (int i = 0; i < 20; i++)
                {
                    // Steps of 18 degrees on a ring of radius 12 leave about 3.75 m between
                    // neighbours. Walker i and walker i + 10 swap places.
                    float angle = i * MathF.Tau / 20f;
                    var p = new Vector3(MathF.Cos(angle) * 12f, 0f, MathF.Sin(angle) * 12f);
                    walkers.Add((p, -p));
                }
                break;
        }
        return walkers;
    }

    /// <summary>
    /// The three speed factors are 1, 1.1 and 1.2, so 3.5 m/s becomes 3.5, 3.85 and 4.2. Agents and
    /// walkers share their indices, which is how each agent is matched with its target throughout.
    /// </summary>
    [Theory]
    [InlineData(Crossing.HeadOn, 0.4f, 3.5f)]
    [InlineData(Crossing.HeadOn, 0.5f, 6f)]
    [InlineData(Crossing.Perpendicular, 0.4f, 3.5f)]
    [InlineData(Crossing.Perpendicular, 0.3f, 2f)]
    [InlineData(Crossing.Circle, 0.4f, 3.5f)]
    [InlineData(Crossing.Circle, 0.5f, 5f)]
    public void CrowdCrossingThePlazaNeverOverlapsAndEveryoneArrives(Crossing crossing, float radius, float speed)
    {
        List<(Vector3 From, Vector3 To)> walkers = Walkers(crossing);
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 40f, 40f));
        // Speeds differ a little from walker to walker, as in a real crowd.
        var agents = walkers.Select((w, i) => Agent(w.From, radius, speed * (1f + 0.1f * (i % 3)))).ToList();
        for (int i = 0; i < agents.Count; i++) Assert.True(agents[i].SetDestination(walkers[i].To));

        float closest = float.PositiveInfinity;
        bool allThere = false;
        for (int frame = 0; frame < 60 * 60 && !allThere; frame++)
        {
            host.Step();
            for (int i = 0; i < agents.Count; i++)
            {
                // Starting at i + 1 takes each pair once and never compares a walker with itself:
                // 190 pairs for twenty walkers.
                for (int j = i + 1; j < agents.Count; j++)
                {
                    Vector3 d = agents[i].Transform.Position - agents[j].Transform.Position;
                    closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
                }
            }
            // All of them must be within 25 cm in the same frame; a walker pushed off its target
            // again keeps the loop going, for a minute at most.
            allThere = agents.Select((a, i) => Vector3.Distance(a.Transform.Position, walkers[i].To)).All(d => d < 0.25f);
        }

        Assert.True(closest >= 2f * radius - 0.05f, $"two walkers came {closest:0.000} m apart");
        // The index is paired with the agent before filtering, since numbering the filtered list
        // would match agents with the wrong targets.
        string late = string.Join(", ", agents.Select((a, i) => (a, i)).Where(x => Vector3.Distance(x.a.Transform.Position, walkers[x.i].To) >= 0.25f).Select(x => $"{x.i} at {x.a.Transform.Position}"));
        Assert.True(allThere, $"still on the way after a minute: {late}");
    }

    [Fact]
    public void WalkersPassAStandingOneWithoutWalkingThroughIt()
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 40f, 10f));
        // Gets no destination and stands exactly on the walker's straight line, so the walker has
        // to swerve. Its position is read again each frame, as nothing here demands that it hold
        // its spot.
        NavAgent standing = Agent(Vector3.Zero, Radius);
        NavAgent walker = Agent(new Vector3(-10f, 0f, 0f), Radius);
        walker.SetDestination(new Vector3(10f, 0f, 0f));

        float closest = float.PositiveInfinity;
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            host.Step();
            closest = MathF.Min(closest, Vector3.Distance(standing.Transform.Position, walker.Transform.Position));
        }

        Assert.True(closest >= 2f * Radius - 0.05f, $"came {closest:0.000} m close");
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(10f, 0f, 0f)) < 0.05f);
    }

    [Fact]
    public void WalkersPassEachOtherBothWaysOnANarrowSidewalk()
    {
        // A 3 m sidewalk between a road-less gap and a row of buildings' fronts.
        using HeadlessHost host = Load(() => Walkable(new Vector3(0f, 0.15f, 0f), 60f, 3f));
        var walkers = new List<(NavAgent Agent, Vector3 To)>();
        for (int i = 0; i < 8; i++)
        {
            // Alternates between two lanes 1.2 m apart. Both directions use the same two lanes, so
            // walkers meet head on, and each has 46 m to go, about 13 s at 3.5 m/s.
            float z = i % 2 == 0 ? -0.6f : 0.6f;
            walkers.Add((Agent(new Vector3(-28f + i * 1.5f, 0.15f, z), Radius), new Vector3(18f + i * 1.5f, 0.15f, z)));
            walkers.Add((Agent(new Vector3(28f - i * 1.5f, 0.15f, z), Radius), new Vector3(-18f - i * 1.5f, 0.15f, z)));
        }
        foreach ((NavAgent agent, Vector3 to) in walkers) agent.SetDestination(to);

        float closest = float.PositiveInfinity;
        bool allThere = false;
        for (int frame = 0; frame < 60 * 60 && !allThere; frame++)
        {
            host.Step();
            for (int i = 0; i < walkers.Count; i++)
            {
                Vector3 p = walkers[i].Agent.Transform.Position;
                // Holds the centre, not the body's edge, to the 3 m width: avoiding others must
                // not push anyone off the sidewalk.
                Assert.InRange(p.Z, -1.5f, 1.5f);
                for (int j = i + 1; j < walkers.Count; j++) closest = MathF.Min(closest, Vector3.Distance(p, walkers[j].Agent.Transform.Position));
            }
            allThere = walkers.All(w => Vector3.Distance(w.Agent.Transform.Position, w.To) < 0.25f);
        }

        Assert.True(closest >= 2f * Radius - 0.05f, $"two walkers came {closest:0.000} m apart");
        Assert.True(allThere, "still on the way: " + string.Join(", ", walkers.Where(w => Vector3.Distance(w.Agent.Transform.Position, w.To) >= 0.25f).Select(w => w.Agent.Transform.Position)));
    }
}
