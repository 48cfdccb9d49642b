using System.Numerics;
using ConcreteCrown.Platform;
using static ConcreteCrown.Platform.Tests.Navigation.NavFixture;
using Nav = ConcreteCrown.Platform.Navigation;

namespace ConcreteCrown.Platform.Tests.Navigation;

public sealed class NavAgentTests
{
    private static HeadlessHost PlazaWithBuilding() => Load(() =>
    {
        Walkable(Vector3.Zero, 40f, 40f);
        Building(Vector3.Zero, 10f, 10f);
    });

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void AgentWalksAroundTheBuildingAndArrives()
    {
        using HeadlessHost host = PlazaWithBuilding();
        NavAgent agent = Agent(new Vector3(-15f, 0f, 0f));
        var target = new Vector3(15f, 0f, 0f);

        Assert.True(agent.SetDestination(target));
        bool arrived = false;
        for (int frame = 0; frame < 60 * 20 && !arrived; frame++)
        {
            host.Step();
            Vector3 p = agent.Transform.Position;
            // Its body (0.4) never reaches into the building.
            Assert.False(InsideBox(p, new Vector2(-5.4f, -5.4f), new Vector2(5.4f, 5.4f)), $"frame {frame}: {p} is in the building");
            arrived = Flat(p, target) < 0.05f;
        }

        Assert.True(arrived, $"stopped at {agent.Transform.Position}");
        Assert.True(agent.RemainingDistance < 0.05f);
        Assert.True(agent.HasPath, "an agent that arrived keeps its path until told otherwise");
        host.Step(10);
        Assert.True(agent.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void RemainingDistanceIsUnknownWithoutAPathThenShrinksAlongIt()
    {
        using HeadlessHost host = PlazaWithBuilding();
        NavAgent agent = Agent(new Vector3(-15f, 0f, 0f));
        host.Step();

        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Assert.False(agent.HasPath);

        agent.SetDestination(new Vector3(15f, 0f, 0f));

        // Known at once, and equal to the path's length around the building.
        Assert.False(agent.PathPending);
        Assert.Equal(agent.Path.Length, agent.RemainingDistance, 3);
        Assert.True(agent.DesiredVelocity.Length() > 3f, "the way to go is known before the next step");
        float last = agent.RemainingDistance;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.True(agent.RemainingDistance <= last + 1e-3f);
            last = agent.RemainingDistance;
        }
        Assert.InRange(last, agent.Path.Length - 4f * 3.5f, agent.Path.Length - 1.5f * 3.5f);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        host.Step(60);
        Assert.True(agent.Velocity.Length() < 1e-3f, "without a path the agent brakes to a halt");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(7.5f)]
    public void AgentHaltsAtItsStoppingDistance(float stoppingDistance)
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 60f, 10f));
        NavAgent agent = Agent(new Vector3(-25f, 0f, 0f), speed: 6f);
        agent.StoppingDistance = stoppingDistance;
        var target = new Vector3(25f, 0f, 0f);
        agent.SetDestination(target);

        host.RunFor(15f);

        float gap = Flat(agent.Transform.Position, target);
        Assert.InRange(gap, stoppingDistance - 1e-3f, stoppingDistance + 0.05f);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 0.05f);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.True(agent.DesiredVelocity.Length() < 0.1f);
    }

    [Fact]
    public void StoppedAgentHaltsKeepsItsPathAndWalksOnWhenResumed()
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 60f, 10f));
        NavAgent agent = Agent(new Vector3(-25f, 0f, 0f));
        var target = new Vector3(25f, 0f, 0f);
        agent.SetDestination(target);
        host.RunFor(2f);

        agent.IsStopped = true;
        host.RunFor(2f);
        Vector3 held = agent.Transform.Position;
        host.RunFor(1f);

        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.True(agent.HasPath);
        Assert.True(float.IsFinite(agent.RemainingDistance));

        agent.IsStopped = false;
        host.RunFor(20f);
        Assert.True(Flat(agent.Transform.Position, target) < 0.05f);
    }

    [Fact]
    public void SpeedZeroAndVelocityZeroStopAtOnce()
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 60f, 10f));
        NavAgent agent = Agent(new Vector3(-25f, 0f, 0f));
        agent.SetDestination(new Vector3(25f, 0f, 0f));
        host.RunFor(2f);

        agent.Speed = 0f;
        agent.Velocity = Vector3.Zero;
        agent.IsStopped = true;
        Vector3 held = agent.Transform.Position;
        host.Step();

        Assert.Equal(held, agent.Transform.Position);
    }

    [Fact]
    public void DisabledAgentMovesNothingAndTakesNoDestination()
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 60f, 10f));
        NavAgent agent = Agent(new Vector3(-25f, 0f, 0f));
        agent.SetDestination(new Vector3(25f, 0f, 0f));
        host.RunFor(1f);

        agent.Enabled = false;
        Vector3 held = agent.Transform.Position;
        host.RunFor(2f);

        Assert.Equal(held, agent.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(0f, 0f, 3f)));
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Back on, it stands where it was and walks when sent.
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 3f)));
        host.RunFor(10f);
        Assert.True(Flat(agent.Transform.Position, new Vector3(0f, 0f, 3f)) < 0.05f);
    }

    [Fact]
    public void AgentOffTheAreaCannotBeSent()
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 10f, 10f));
        NavAgent agent = Agent(new Vector3(40f, 0f, 0f));

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        host.Step(10);
        Assert.Equal(new Vector3(40f, 0f, 0f), agent.Transform.Position);

        // A target that is not a point is refused too.
        NavAgent onArea = Agent(Vector3.Zero);
        Assert.False(onArea.SetDestination(new Vector3(float.PositiveInfinity)));
        Assert.False(onArea.HasPath);
    }

    [Fact]
    public void AnotherMoverDrivesTheObjectWithTheDesiredVelocity()
    {
        using HeadlessHost host = PlazaWithBuilding();
        NavAgent agent = Agent(new Vector3(-15f, 0f, 0f));
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var target = new Vector3(15f, 0f, 0f);
        agent.SetDestination(target);
        Quaternion rotation = agent.Transform.Rotation;

        host.Step();
        Assert.Equal(new Vector3(-15f, 0f, 0f), agent.Transform.Position);
        Assert.NotEqual(agent.Transform.Position, agent.NextPosition);

        for (int i = 0; i < 60 * 20 && Flat(agent.Transform.Position, target) > 0.1f; i++)
        {
            agent.Transform.Position += agent.DesiredVelocity * (1f / 60f);
            Assert.False(InsideBox(agent.Transform.Position, new Vector2(-5f, -5f), new Vector2(5f, 5f)));
            host.Step();
        }

        Assert.True(Flat(agent.Transform.Position, target) <= 0.1f);
        Assert.Equal(rotation, agent.Transform.Rotation);
    }

    [Fact]
    public void AgentTurnsToFaceItsWayAtItsAngularSpeed()
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 60f, 60f));
        NavAgent agent = Agent(Vector3.Zero);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(20f, 0f, 0f));

        host.Step(30);
        float halfSecond = Axes.Angle(Quaternion.Identity, agent.Transform.Rotation);
        host.Step(60);

        Assert.InRange(halfSecond, 40f, 46f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void WarpPlacesTheAgentAndPlansFromThere()
    {
        using HeadlessHost host = PlazaWithBuilding();
        NavAgent agent = Agent(new Vector3(-15f, 0f, 0f));
        agent.SetDestination(new Vector3(15f, 0f, 15f));
        host.Step();

        Assert.True(agent.Warp(new Vector3(14f, 3f, 10f)));

        Assert.Equal(new Vector3(14f, 0f, 10f), agent.Transform.Position);
        Assert.Equal(MathF.Sqrt(26f), agent.RemainingDistance, 3);
        Assert.False(agent.Warp(new Vector3(100f, 0f, 0f)));
    }

    [Fact]
    public void AgentFollowsTheRaisedSidewalkHeight()
    {
        // Road at 0, a kerb up to a sidewalk at 0.15, a plaza at 0.3 beyond it.
        using HeadlessHost host = Load(() =>
        {
            Walkable(new Vector3(-10f, 0f, 0f), 10f, 10f, Nav.RoadArea);
            Walkable(new Vector3(0f, 0.15f, 0f), 10f, 10f);
            Walkable(new Vector3(10f, 0.3f, 0f), 10f, 10f);
        });
        NavAgent agent = Agent(new Vector3(-13f, 0f, 0f));
        agent.SetDestination(new Vector3(13f, 0.3f, 0f));
        var seen = new HashSet<float>();

        for (int frame = 0; frame < 60 * 12; frame++)
        {
            host.Step();
            Vector3 p = agent.Transform.Position;
            float ground = p.X < -5f ? 0f : p.X < 5f ? 0.15f : 0.3f;
            if (MathF.Abs(MathF.Abs(p.X) - 5f) > 0.01f) Assert.Equal(ground, p.Y, 4);
            seen.Add(ground);
        }

        Assert.Equal(3, seen.Count);
        Assert.Equal(new Vector3(13f, 0.3f, 0f), agent.Transform.Position);
    }

    [Fact]
    public void AgentPushedOffItsWayByAnotherMoverCarriesOnFromWhereItIs()
    {
        using HeadlessHost host = PlazaWithBuilding();
        NavAgent agent = Agent(new Vector3(-15f, 0f, -15f));
        var target = new Vector3(15f, 0f, -15f);
        agent.SetDestination(target);
        host.RunFor(1f);

        // Knocked across to the other side of the building.
        agent.Transform.Position = new Vector3(-15f, 0f, 15f);
        host.RunFor(25f);

        Assert.True(Flat(agent.Transform.Position, target) < 0.05f, $"at {agent.Transform.Position}");
    }

    [Fact]
    public void PathRequestsBeyondTheFrameBudgetWaitTheirTurnAndAreReadySoon()
    {
        using HeadlessHost host = PlazaWithBuilding();
        NavigationSystem nav = Nav.System;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 30; i++) agents.Add(Agent(new Vector3(-18f, 0f, -14f + i)));
        nav.PlanningBudget = 60;
        host.Step();

        foreach (NavAgent a in agents) Assert.True(a.SetDestination(new Vector3(18f, 0f, 0f)));

        Assert.Contains(agents, a => a.PathPending);
        foreach (NavAgent a in agents.Where(a => a.PathPending))
        {
            Assert.True(float.IsPositiveInfinity(a.RemainingDistance));
            Assert.False(a.HasPath);
        }
        host.Step(2);
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.All(agents, a => Assert.True(a.HasPath && float.IsFinite(a.RemainingDistance)));
    }
}
