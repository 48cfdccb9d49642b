/*
 * Checks a NavAgent's behaviour one scenario at a time, on small layouts built through NavFixture.
 * A test loads a host, adds agents, sends them off and then steps the host, because movement
 * happens only while frames run, although many results can be read straight after a call.
 * Positions are compared on the ground plane or exactly, depending on whether the agent must come
 * near its target or stand on one precise point. Time limits are counted in frames, sixty to the
 * second, and leave slack over the walking time. Tests that change the planning budget do so on
 * the shared Nav.System and later restore the default.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using static ConcreteCrown.Platform.Tests.Navigation.NavFixture;
using Nav = ConcreteCrown.Platform.Navigation.Navigation;

namespace ConcreteCrown.Platform.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// The ground reaches 20 m from the origin each way and the building 5 m, so a straight line
    /// along the X axis is blocked and a free ring 15 m wide surrounds the box.
    /// </summary>
    private static HeadlessHost PlazaWithBuilding() => Load(() =>
    {
        Walkable(Vector3.Zero, 40f, 40f);
        Building(Vector3.Zero, 10f, 10f);
    });

    /// <summary>
    /// Drops Y, so a height difference between agent and target never counts towards the distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void AgentWalksAroundTheBuildingAndArrives()
    {
        using HeadlessHost host = PlazaWithBuilding();
        // Start and target face each other across the building. Going round its corners at 5.4 m
        // takes about 11 + 10.8 + 11 = 32.8 m, or 9.4 s at the default 3.5 m/s, well within the 20
        // s the loop allows.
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
        // Arrival is noticed within 5 cm of the target, when the agent may still be moving; ten
        // more frames let it settle before its velocity is checked.
        host.Step(10);
        Assert.True(agent.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void RemainingDistanceIsUnknownWithoutAPathThenShrinksAlongIt()
    {
        using HeadlessHost host = PlazaWithBuilding();
        NavAgent agent = Agent(new Vector3(-15f, 0f, 0f));
        host.Step();

        // Infinity, not zero, stands for "no path", so a check such as RemainingDistance < 0.05
        // cannot mistake an idle agent for one that arrived.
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
            // The millimetre of slack absorbs rounding; apart from that the distance may never
            // grow from one frame to the next.
            Assert.True(agent.RemainingDistance <= last + 1e-3f);
            last = agent.RemainingDistance;
        }
        // 120 frames are 2 s, in which 3.5 m/s covers at most 7 m. The range accepts 5.25 to 14 m
        // walked, which leaves half a second for speeding up. It relies on Path.Length staying the
        // whole route's length while RemainingDistance shrinks.
        Assert.InRange(last, agent.Path.Length - 4f * 3.5f, agent.Path.Length - 1.5f * 3.5f);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        host.Step(60);
        Assert.True(agent.Velocity.Length() < 1e-3f, "without a path the agent brakes to a halt");
    }

    /// <summary>
    /// Zero is the plain case of walking right up to the target. With 7.5 the agent has to end
    /// between x = 17.45 and x = 17.501, so it may stop a little short of the ring but not
    /// overshoot it by more than a millimetre.
    /// </summary>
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

        // The 50 m take 8.3 s at 6 m/s, so the agent has long been at rest when the gap is
        // measured.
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

        // Two seconds are given for braking before the position is noted. From then on it must not
        // change at all, which is why the comparison below has no tolerance.
        agent.IsStopped = true;
        host.RunFor(2f);
        Vector3 held = agent.Transform.Position;
        host.RunFor(1f);

        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.True(agent.HasPath);
        // A finite distance shows that stopping differs from ResetPath, after which it would be
        // infinite. This lets the agent walk on below without a new SetDestination.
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

        // Here there is no time for braking: the position must be the same after a single frame.
        // Clearing Velocity takes away the speed gained during the two seconds of walking.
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
        // The refused call comes before the HasPath check on purpose: it shows both that disabling
        // dropped the old path and that a refused destination leaves none behind.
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
        // The area ends 5 m from the origin, so this agent stands 35 m beyond its edge. That is
        // too far to be drawn onto it, and its position must stay exactly as given.
        NavAgent agent = Agent(new Vector3(40f, 0f, 0f));

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        host.Step(10);
        Assert.Equal(new Vector3(40f, 0f, 0f), agent.Transform.Position);

        // A target that is not a point is refused too.
        NavAgent onArea = Agent(Vector3.Zero);
        // The one-argument constructor puts infinity into all three components. The agent itself
        // stands on the area, so only the target can be the cause of the refusal.
        Assert.False(onArea.SetDestination(new Vector3(float.PositiveInfinity)));
        Assert.False(onArea.HasPath);
    }

    [Fact]
    public void AnotherMoverDrivesTheObjectWithTheDesiredVelocity()
    {
        using HeadlessHost host = PlazaWithBuilding();
        NavAgent agent = Agent(new Vector3(-15f, 0f, 0f));
        // With both switches off the agent still plans and simulates, but writes its result to
        // NextPosition instead of the object's transform; the checks after the first step tell the
        // two apart.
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
            // Moves the object by one frame's worth of the desired velocity. The 1/60 s has to
            // match the host's step, and the move comes before Step so that the agent sees the new
            // position in that frame.
            agent.Transform.Position += agent.DesiredVelocity * (1f / 60f);
            // Tested against the bare footprint of 5 m, not the 5.4 m used for an agent that moves
            // itself, so this mover may cut into the body's margin at a corner.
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
        // At 90 degrees a second, 30 frames should turn it by 45 degrees, hence the range of 40 to
        // 46. The whole quarter turn towards +X takes one second, and after 90 frames it must be
        // finished to within about 2.6 degrees.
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

        // The height of 3 m is given up for the ground at 0, and the destination set earlier
        // survives the move. From (14, 10) to (15, 15) is 1 m by 5 m, so the root of 26, about 5.1
        // m, must be left without another step.
        Assert.True(agent.Warp(new Vector3(14f, 3f, 10f)));

        Assert.Equal(new Vector3(14f, 0f, 10f), agent.Transform.Position);
        Assert.Equal(MathF.Sqrt(26f), agent.RemainingDistance, 3);
        // 80 m past the plaza's edge there is no ground to place the agent on, so the call reports
        // failure.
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
            // Within 1 cm of a seam at x = -5 or x = 5 either height is acceptable, so those
            // frames are not compared.
            if (MathF.Abs(MathF.Abs(p.X) - 5f) > 0.01f) Assert.Equal(ground, p.Y, 4);
            seen.Add(ground);
        }

        // Proves that the loop really compared heights on all three strips; an agent stuck on the
        // road would otherwise pass each check in it.
        Assert.Equal(3, seen.Count);
        Assert.Equal(new Vector3(13f, 0.3f, 0f), agent.Transform.Position);
    }

    /// <summary>
    /// The destination is given only once. After the knock the straight line from (-15, 15) to (15,
    /// -15) runs through the middle of the building, so following the old path or heading straight
    /// for the target would fail; arriving takes a new route of about 45 m, or 13 s.
    /// </summary>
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
    public void PathRequestsBeyondTheFrameBudgetWaitTheirTurnInOrder()
    {
        using HeadlessHost host = PlazaWithBuilding();
        NavigationSystem nav = Nav.System;
        var agents = new List<NavAgent>();
        // The agents stand 1 m apart, from z = -14 to z = 15, so bodies 0.8 m wide do not touch.
        for (int i = 0; i < 30; i++) agents.Add(Agent(new Vector3(-18f, 0f, -14f + i)));
        // No budget left this frame: every request waits.
        nav.PlanningBudget = 0;
        host.Step();

        // True means the request was accepted, not that a path exists: with budget the path is
        // there when the call returns, here it is only queued. The order of these calls is the
        // order of service checked below.
        foreach (NavAgent a in agents) Assert.True(a.SetDestination(new Vector3(18f, 0f, 0f)));

        Assert.All(agents, a => Assert.True(a.PathPending && !a.HasPath && float.IsPositiveInfinity(a.RemainingDistance)));
        Assert.All(agents, a => Assert.Equal(Vector3.Zero, a.DesiredVelocity));

        // Even without a budget the first in line is served each frame, so nobody starves.
        host.Step();
        Assert.False(agents[0].PathPending);
        Assert.True(agents[0].HasPath && float.IsFinite(agents[0].RemainingDistance));
        Assert.All(agents.Skip(1), a => Assert.True(a.PathPending));

        // With the usual budget the rest are ready on the next frame.
        nav.PlanningBudget = NavigationSystem.DefaultPlanningBudget;
        host.Step();
        Assert.All(agents, a => Assert.True(!a.PathPending && a.HasPath && a.PathStatus == NavPathStatus.Complete));
    }

    [Fact]
    public void BuildingPutUpInItsWayIsWalkedAround()
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 60f, 30f));
        // One second of walking leaves the agent short of x = -21, far from where the building
        // will stand. The box spans z = -8 to 8 on ground reaching 15 m, which leaves 7 m to pass
        // on either side.
        NavAgent agent = Agent(new Vector3(-25f, 0f, 0f));
        var target = new Vector3(25f, 0f, 0f);
        agent.SetDestination(target);
        host.RunFor(1f);

        // Its straight way is now blocked; the area is baked again on the next step.
        Building(Vector3.Zero, 6f, 16f);
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            host.Step();
            Assert.False(InsideBox(agent.Transform.Position, new Vector2(-3f, -8f), new Vector2(3f, 8f)), $"{agent.Transform.Position} is in the building");
        }

        Assert.True(Flat(agent.Transform.Position, target) < 0.05f, $"at {agent.Transform.Position}");
    }

    [Fact]
    public void AgentKeepsToTheAreasOfItsMask()
    {
        // A sidewalk between two roads; a walker for sidewalks only is sent onto the far road.
        using HeadlessHost host = Load(() =>
        {
            Walkable(new Vector3(-10f, 0f, 0f), 10f, 20f, Nav.RoadArea);
            Walkable(new Vector3(0f, 0.15f, 0f), 10f, 20f, Nav.WalkableArea);
            Walkable(new Vector3(10f, 0f, 0f), 10f, 20f, Nav.RoadArea);
        });
        NavAgent walker = Agent(new Vector3(-2f, 0.15f, 0f));
        // The mask holds one bit per area number. The sidewalk ends at x = 5, so a target at x =
        // 12 gives a partial path to that edge, and SetDestination still returns true.
        walker.AreaMask = 1 << Nav.WalkableArea;

        Assert.True(walker.SetDestination(new Vector3(12f, 0f, 0f)));
        Assert.Equal(NavPathStatus.Partial, walker.PathStatus);
        host.RunFor(6f);

        Assert.Equal(new Vector3(5f, 0.15f, 0f), walker.Transform.Position);
        // The distance is measured to the end of the partial path, not to the target 7 m further
        // on. A caller who needs to know whether the target was reached must look at PathStatus as
        // well.
        Assert.True(walker.RemainingDistance < 1e-3f);
    }

    [Fact]
    public void DestinationReadsBackAsGivenWhileThePathEndsOnTheSurface()
    {
        // Scripts compare the destination with their waypoints, which need not lie on the ground.
        using HeadlessHost host = Load(() => Walkable(new Vector3(0f, 0.15f, 0f), 20f, 20f));
        NavAgent agent = Agent(new Vector3(-5f, 0.15f, 0f));
        var waypoint = new Vector3(5.123f, 1.3f, 2.5f);

        agent.Destination = waypoint;

        Assert.Equal(waypoint, agent.Destination);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // X and Z are kept from the waypoint; only the height drops from 1.3 to the surface at
        // 0.15.
        Assert.Equal(new Vector3(5.123f, 0.15f, 2.5f), agent.Path.Corners[^1]);
    }

    [Fact]
    public void AgentPlacedAboveTheAreaStandsOnItAndIsPlacedAgainWhenSwitchedOffAndOn()
    {
        using HeadlessHost host = Load(() => Walkable(new Vector3(0f, 0.15f, 0f), 20f, 20f));
        NavAgent agent = Agent(new Vector3(3f, 1.2f, 4f));

        // No step has run yet: the agent is set down while it is being created, and likewise
        // during the assignment that enables it again below.
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(3f, 0.15f, 4f), agent.Transform.Position);

        agent.Enabled = false;
        agent.Transform.Position = new Vector3(-6f, 2f, -1f);
        agent.Enabled = true;
        Assert.Equal(new Vector3(-6f, 0.15f, -1f), agent.Transform.Position);
    }

    [Fact]
    public void AgentWhoseMaskNoLongerAllowsItsGroundStepsOntoTheNearestAllowedArea()
    {
        using HeadlessHost host = Load(() =>
        {
            Walkable(new Vector3(-5f, 0f, 0f), 10f, 20f, Nav.RoadArea);
            Walkable(new Vector3(5f, 0.15f, 0f), 10f, 20f, Nav.WalkableArea);
        });
        NavAgent agent = Agent(new Vector3(-1f, 0f, 3f));
        host.Step();

        // The agent stands on the road, 1 m from the border at x = 0. The next step moves it
        // straight across to the nearest allowed point, keeping z = 3, and it needs no destination
        // for that.
        agent.AreaMask = 1 << Nav.WalkableArea;
        host.Step();

        Assert.Equal(new Vector3(0f, 0.15f, 3f), agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(8f, 0.15f, 3f)));
        host.RunFor(4f);
        Assert.Equal(new Vector3(8f, 0.15f, 3f), agent.Transform.Position);
    }

    [Fact]
    public void FastAgentInALongFrameDoesNotHopThroughAThinWall()
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 40f, 20f));
        NavAgent agent = Agent(new Vector3(-2f, 0f, 0f), speed: 12f);
        agent.Acceleration = 100f;
        var target = new Vector3(5f, 0f, 0f);
        agent.SetDestination(target);
        // Starts the long frame at full speed, so that it would carry the agent 12 × 0.25 = 3 m,
        // from x = -2 to x = 1. That is past the widened wall's far side at 0.6, and a check of
        // the end point alone would find nothing in the way.
        agent.Velocity = new Vector3(12f, 0f, 0f);

        // A wall 0.2 m thick (1.2 m once widened) goes up across its way, and its new path has to
        // wait a frame: for that frame it runs at the wall along the old one, 3 m in one step.
        Nav.System.PlanningBudget = 0;
        // Spans z = -10 to 6 and so closes the area on one side; the only way round is the 4 m
        // opening beyond z = 6.
        Building(new Vector3(0f, 0f, -2f), 0.2f, 16f);
        host.Step(1, 0.25f);

        Assert.True(agent.Transform.Position.X <= -0.6f + 1e-3f, $"hopped to {agent.Transform.Position}");
        Nav.System.PlanningBudget = NavigationSystem.DefaultPlanningBudget;
        host.RunFor(10f);
        Assert.True(Flat(agent.Transform.Position, target) < 0.05f, $"at {agent.Transform.Position}");
    }

    /// <summary>
    /// The gap is 3 m wide: a body of radius 0.4 needs 0.8 m and fits, one of radius 2 needs 4 m
    /// and has to go round, where 12.5 m are free beyond each building.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(2f, false)]
    public void WideBodyKeepsItsBulkClearAndTakesNoGapTooNarrowForIt(float radius, bool usesGap)
    {
        // Two buildings 3 m apart across the middle of a plaza; around them is the long way.
        using HeadlessHost host = Load(() =>
        {
            Walkable(Vector3.Zero, 60f, 60f);
            Building(new Vector3(0f, 0f, -9.5f), 6f, 16f);
            Building(new Vector3(0f, 0f, 9.5f), 6f, 16f);
        });
        NavAgent agent = Agent(new Vector3(-15f, 0f, 0f), radius, speed: 6f);
        var target = new Vector3(15f, 0f, 0f);
        agent.SetDestination(target);
        bool throughGap = false;

        for (int frame = 0; frame < 60 * 30; frame++)
        {
            host.Step();
            Vector3 p = agent.Transform.Position;
            // The body's edge stays outside both buildings.
            var reach = new Vector2(radius - 0.01f);
            // Each footprint is widened by the radius less 1 cm of tolerance. The widened box
            // keeps square corners, so the body has to stay further off there than its radius
            // alone would ask.
            Assert.False(InsideBox(p, new Vector2(-3f, -17.5f) - reach, new Vector2(3f, -1.5f) + reach), $"{p} is in the near building");
            Assert.False(InsideBox(p, new Vector2(-3f, 1.5f) - reach, new Vector2(3f, 17.5f) + reach), $"{p} is in the far building");
            // Stays true once set. At 6 m/s a frame covers 0.1 m, so the 2 m stretch in the middle
            // of the gap cannot be skipped between two frames.
            throughGap |= MathF.Abs(p.X) < 1f && MathF.Abs(p.Z) < 1.5f;
        }

        Assert.Equal(usesGap, throughGap);
        Assert.True(Flat(agent.Transform.Position, target) < 0.05f, $"at {agent.Transform.Position}");
    }
}
