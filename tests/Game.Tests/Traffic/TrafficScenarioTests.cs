/*
 * Plays the loaded city headless, frame by frame, and checks how traffic cars appear, queue,
 * yield, free themselves and hit people. Each test loads a TrafficWorld of its own, and the tests
 * of a single manoeuvre load it with spawning off and place their own cars. An arm's nodes count
 * outward from the junction, so a car put between arm[2] and arm[1] drives towards it. The player
 * is placed near the scene of the action before the frames are run, by Host.Step, RunUntil or
 * RunFor. RunUntil gives false on a timeout, so its result is asserted.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>The city's traffic in the real gameplay scene, played headless.</summary>
public sealed class TrafficScenarioTests
{
    [Fact]
    public void Traffic_fills_to_its_limit_out_of_view_away_from_the_camera_and_stays_on_the_road()
    {
        using TrafficWorld world = TrafficWorld.Load();
        Camera camera = Camera.Main!;
        // Holds the cars already checked for their present stay in the registry, so the view and
        // distance checks run once per appearance; later a car may rightly drive into view.
        var seen = new HashSet<TrafficDriver>();
        int spawns = 0, most = 0;
        // Starting at the infinities lets the first measured car set both. If none were measured,
        // the range checks at the end would fail, not pass by default.
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        for (float t = 0f; t < 45f; t += world.Host.FrameTime)
        {
            world.Host.Step();
            foreach (TrafficDriver car in world.System.Cars)
            {
                Vector3 at = car.Transform.Position;
                if (seen.Add(car))
                {
                    spawns++;
                    Assert.False(world.System.InView(car), $"a car appeared in view at {at}");
                    Assert.True(Vector3.Distance(at, camera.Transform.Position) >= 10f, $"a car appeared {Vector3.Distance(at, camera.Transform.Position):0.0} m from the camera");
                }
                // Up.Y is the cosine of the tilt, so 0.9 is about 26 degrees. A car tipped further
                // has no meaningful height above the road and is left out.
                if (car.Transform.Up.Y < 0.9f) continue;
                lowest = MathF.Min(lowest, at.Y);
                highest = MathF.Max(highest, at.Y);
            }
            // Parked cars leave the registry; one taken again is a new appearance.
            seen.IntersectWith(world.System.Cars);
            most = Math.Max(most, world.Manager.currentVehicles);
            Assert.True(world.Manager.currentVehicles <= world.Manager.maxVehicles);
        }

        // Cars that drive off beyond the clearing distance go and others come, so the count dips now and then.
        Assert.Equal(world.Manager.maxVehicles, most);
        Assert.InRange(world.Manager.currentVehicles, world.Manager.maxVehicles - 2, world.Manager.maxVehicles);
        // The manager's number is kept apart from the cars themselves; an arrival or a clearing it
        // missed would show here.
        Assert.Equal(world.Manager.currentVehicles, world.LiveTraffic());
        Assert.True(spawns >= world.Manager.maxVehicles);
        // The road is at 0 and the sidewalks 0.15 above: no car sank into it or hung above it.
        Assert.InRange(lowest, -0.25f, 0.3f);
        // One minimum and one maximum over the whole run are enough to catch a single car out of
        // place in a single frame.
        Assert.InRange(highest, -0.25f, 0.6f);
    }

    [Fact]
    public void Cars_left_far_behind_go_out_of_view_and_the_count_follows_them()
    {
        using TrafficWorld world = TrafficWorld.Load();
        Assert.True(world.Host.RunUntil(() => world.Manager.currentVehicles == world.Manager.maxVehicles, 40f));
        // A copy, because the registry changes as the run goes on and the check below needs the
        // cars of this moment.
        TrafficDriver[] first = [.. world.System.Cars];
        Vector3 far = world.Layout.Junctions.OrderByDescending(j => Vector3.Distance(j.Centre, world.World.Player.Transform.Position)).First().Centre;
        world.PutPlayer(far + new Vector3(6f, 0f, 20f));

        // All the old cars must be gone in the same frame, either out of the registry or switched
        // off.
        Assert.True(world.Host.RunUntil(() => first.All(c => !world.System.Cars.Contains(c) || !c.IsActiveAndEnabled), 20f), "the cars left behind were cleared");
        world.Host.RunFor(30f);
        Assert.Equal(world.Manager.currentVehicles, world.LiveTraffic());
        // An empty street would pass both the count above, as 0 equals 0, and the distance check
        // below, which has nothing to fail on.
        Assert.True(world.Manager.currentVehicles > 0, "traffic came again around the player");
        Assert.All(world.System.Cars, c => Assert.True(Vector3.Distance(c.Transform.Position, world.World.Player.Transform.Position) < world.System.ClearDistance + 20f));
    }

    [Fact]
    public void A_car_stops_at_a_red_light_and_goes_on_green()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        RoadJunction junction = world.Crossroads();
        int[] south = world.Arm(junction, -Vector3.UnitZ);
        world.PutPlayer(junction.Centre + new Vector3(-6f, 0f, 20f));
        // Northbound traffic runs on phase 1; wait for its red to begin.
        Assert.True(world.Host.RunUntil(() => world.Lights.IsGreen(junction.Index, 1), 30f));
        // Green is awaited first so that this catches the start of a red. Waiting for red alone
        // could begin partway through one, leaving the car too little time to arrive and stop.
        Assert.True(world.Host.RunUntil(() => !world.Lights.IsGreen(junction.Index, 1), 30f));
        TrafficDriver car = world.Car(south[2], south[1]);
        // Measured along +Z like TrafficWorld.Along below, so the two can be compared directly.
        float line = world.StopLine(junction, Vector3.UnitZ);

        bool stopped = false;
        while (true)
        {
            world.Host.Step();
            // Leaves before the checks below, so the first green frame is not judged by the rules
            // for red. The loop has no other way out but a failed check.
            if (world.Lights.IsGreen(junction.Index, 1)) break;
            Assert.True(TrafficWorld.Along(car, Vector3.UnitZ) < line + 0.3f, "the car stays behind its stop line while the light is red");
            // Slow is not enough: the car must also be within 4 m of the line, so a halt farther
            // back does not count as stopping for the light.
            if (MathF.Abs(car.Speed) < 0.2f && TrafficWorld.Along(car, Vector3.UnitZ) > line - 4f)
            {
                stopped = true;
                Assert.Equal(junction.Index, car.WaitingAt);
            }
        }
        Assert.True(stopped, "the car came to a stop at the line");

        // The car may go straight on or turn, so either 6 m past the centre along Z or 8 m to a
        // side counts as through.
        Assert.True(world.Host.RunUntil(() => car.Transform.Position.Z > junction.Centre.Z + 6f || MathF.Abs(car.Transform.Position.X - junction.Centre.X) > 8f, 10f), "on green it drove through the junction");
        // Once through, the car must have given up its hold on the junction.
        Assert.Equal(0, world.System.Holders(junction.Index));
    }

    [Fact]
    public void Two_cars_crossing_each_others_way_at_a_junction_both_get_through()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        // A corner with exactly two arms leaves each car only the other's arm to go out by. The
        // point 10 m outward must be land, since the player is put on that side.
        RoadJunction corner = world.Layout.Junctions.First(j => j.Arms == 2 && !world.Layout.IsOnWater(j.Centre + OutOf(j) * 10f));
        Vector3 outward = OutOf(corner);
        // The arms run against the outward direction. For a corner at (100, 0, -80), outward is
        // about (0.71, 0, -0.71), giving armX (-1, 0, 0) and armZ (0, 0, 1).
        Vector3 armX = new(-MathF.Sign(outward.X), 0f, 0f), armZ = new(0f, 0f, -MathF.Sign(outward.Z));
        int[] along = world.Arm(corner, armX), across = world.Arm(corner, armZ);
        world.PutPlayer(corner.Centre + outward * 12f);
        // Each comes in on one arm and must leave on the other: their ways cross inside the box.
        TrafficDriver a = world.Car(along[1], along[0]);
        TrafficDriver b = world.Car(across[1], across[0], body: 2);
        int shared = 0;

        bool through = world.Host.RunUntil(() =>
        {
            // The condition doubles as a sampler: when it is asked with more than one car holding
            // the junction, that is counted before the result is worked out.
            if (world.System.Holders(corner.Index) > 1) shared++;
            return Through(a, corner, across) && Through(b, corner, along);
        }, 30f);

        Assert.True(through, $"both left the corner: a at {a.Transform.Position}, b at {b.Transform.Position}");
        Assert.Equal(0, shared);
        // Neither car may have needed to unstick itself; they must get through by taking turns.
        Assert.Equal(0, a.Unsticks + b.Unsticks);
    }

    [Fact]
    public void A_car_blocked_by_a_car_parked_in_its_lane_backs_up_and_drives_round_it()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        RoadJunction junction = world.Crossroads();
        int[] west = world.Arm(junction, -Vector3.UnitX);
        world.PutPlayer(junction.Centre + new Vector3(-20f, 0f, 12f));
        // Eastbound lane, between the second and first nodes west of the junction.
        Vector3 block = TrafficDriver.LanePoint(world.Graph, west[1], west[0]) + new Vector3(7f, 0.05f, 0f);
        // The quarter turn about Y brings the Z axis onto X, so the car stands lengthways in the
        // eastbound lane.
        GameObject parked = Resources.Load(VehicleNames.ParkedSedan)!.Spawn(block, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        TrafficDriver car = world.Car(west[2], west[1], body: 1);

        // Measured against where the parked car is now, since it may have been pushed along.
        bool past = world.Host.RunUntil(() => car.Transform.Position.X > parked.Transform.Position.X + 6f, 30f);

        Assert.True(past, $"the car got past: it is at {car.Transform.Position}, the parked car at {parked.Transform.Position}");
        Assert.True(car.Unsticks >= 1);
        Assert.True(car.Transform.Up.Y > 0.9f);
    }

    /// <summary>
    /// Why the first car stands still, which decides whether the one behind it may go round.
    /// </summary>
    public enum FirstCarStops
    {
        AtARedLight,
        ForThePlayerStandingBesideIt,
    }

    [Theory]
    // A queue at a red light waits its turn, however long the red.
    [InlineData(FirstCarStops.AtARedLight, false)]
    // Behind a car held for the player standing by it after a crash, the next one gets round after a while.
    [InlineData(FirstCarStops.ForThePlayerStandingBesideIt, true)]
    public void A_car_queued_behind_a_stopped_one_waits_its_turn_at_a_light_but_gets_round_one_held_up_for_good(FirstCarStops why, bool goesRound)
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        RoadJunction junction = world.Crossroads();
        int[] south = world.Arm(junction, -Vector3.UnitZ);
        world.PutPlayer(junction.Centre + new Vector3(-6f, 0f, 20f));
        // Northbound traffic runs on phase 1.
        if (why == FirstCarStops.AtARedLight)
        {
            Assert.True(world.Host.RunUntil(() => world.Lights.IsGreen(junction.Index, 1), 30f));
            Assert.True(world.Host.RunUntil(() => !world.Lights.IsGreen(junction.Index, 1), 30f));
        }
        // The first car starts one node nearer the junction, so the second comes up behind it in
        // the same lane.
        TrafficDriver first = world.Car(south[1], south[0]);
        TrafficDriver second = world.Car(south[2], south[1], body: 1);
        Transform player = world.World.Player.Transform;

        // Counts only the time the first car is standing, not its approach.
        float waited = 0f;
        bool past = false, waitedAtLine = false;
        while (waited < 25f && !past)
        {
            // Held for the player: the player stands at its kerb side, by its front, throughout.
            if (why == FirstCarStops.ForThePlayerStandingBesideIt && MathF.Abs(first.Speed) < 0.3f)
            {
                // Taking off the front's height puts the player at ground level: with the front at
                // (2, 0.6, 30) and right as +X, the player stands at (5, 0, 30). It is set anew in
                // each frame the car is slow.
                player.Position = first.Front + first.Transform.Right * 3f - Vector3.UnitY * first.Front.Y;
            }
            world.Host.Step();
            // On green the first car may leave, so nothing after this says anything about
            // queueing.
            if (why == FirstCarStops.AtARedLight && world.Lights.IsGreen(junction.Index, 1)) break;
            if (MathF.Abs(first.Speed) < 0.3f) waited += world.Host.FrameTime;
            if (MathF.Abs(first.Speed) < 0.3f) waitedAtLine |= first.WaitingAt == junction.Index;
            past = TrafficWorld.Along(second, Vector3.UnitZ) > TrafficWorld.Along(first, Vector3.UnitZ) + 2f;
        }

        // Without a wait longer than the patience and blocking times together, a second car that
        // stayed put would prove nothing.
        Assert.True(waited > TrafficDriver.HeldUpPatience + TrafficDriver.BlockedTime + 1f || past, $"the first car stood long enough to try the queue's patience ({waited:0.0} s)");
        Assert.Equal(goesRound, past);
        // Going round has to come from an unstick, and a queue at a light must cause none.
        Assert.Equal(goesRound, second.Unsticks > 0);
        if (goesRound) Assert.True(MathF.Abs(first.Speed) < 0.5f && first.Active, "the first car is still held for the player");
        else Assert.True(waitedAtLine, "the first car waited at the junction's line");
    }

    [Fact]
    public void A_car_that_cannot_stop_knocks_a_pedestrian_down_hurts_it_and_drives_on_slowed()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        RoadJunction junction = world.Crossroads();
        int[] west = world.Arm(junction, -Vector3.UnitX);
        world.PutPlayer(junction.Centre + new Vector3(-20f, 0f, 12f));
        TrafficDriver car = world.Car(west[2], west[1]);
        Assert.True(world.Host.RunUntil(() => car.Speed > 9f, 10f), "the car gets up to speed");
        float before = car.Speed;
        // Stepped out three metres ahead of it: too near to stop for.
        AICharacterControl person = world.World.Pedestrian();
        // Off its walkable area, so it stands in the road where it is put.
        person.agent!.Enabled = false;
        // Three metres ahead along the eastbound lane, with the front's height taken off so the
        // person stands at ground level.
        person.Transform.Position = car.Front + Vector3.UnitX * 3f - Vector3.UnitY * car.Front.Y;
        // Passes the new position to the physics before the next step, so the car meets the person
        // there and not at the old place.
        Physics.SyncTransforms();
        float health = person.currentHealth;
        // Fixed before the blow, since the person may be moved by it.
        float passedAt = person.Transform.Position.X + 4f;

        float start = Time.Elapsed;
        Assert.True(world.Host.RunUntil(() => car.Transform.Position.X > passedAt, 3f), "the car went on through");
        // Equality means the damage is dealt exactly once, though the car overlaps the person for
        // several frames.
        Assert.Equal(health - AICharacterControl.RunOverDamage, person.currentHealth);
        Assert.True(car.Speed > before * 0.5f, $"slowed, not stopped dead ({before:0.0} m/s before, {car.Speed:0.0} after)");

        // Gone through for the blow only: afterwards the two are solid to each other again.
        Collider carBody = car.GetComponents<Collider>().First(c => !c.IsTrigger);
        Collider personBody = person.GetComponent<Collider>()!;
        // Checked only if the car got through well within the blow's time; with under 0.1 s left
        // the pass-through may already have ended.
        if (Time.Elapsed - start < Bumper.OneBlow - 0.1f) Assert.True(Physics.GetIgnoreCollision(carBody, personBody), "the car passes through the person it knocks down");
        world.Host.RunFor(Bumper.OneBlow + 0.2f);
        Assert.False(Physics.GetIgnoreCollision(carBody, personBody), "the car and the person collide again once the blow is over");
    }

    /// <summary>
    /// Takes only the signs of the centre's coordinates: a corner at (-60, 0, 40) gives about
    /// (-0.71, 0, 0.71). The centre must lie off the origin, or there is no direction to normalise.
    /// </summary>
    private static Vector3 OutOf(RoadJunction corner) => Vector3.Normalize(new Vector3(MathF.Sign(corner.Centre.X), 0f, MathF.Sign(corner.Centre.Z)));

    // Out of the box and on its way along the other arm.
    private static bool Through(TrafficDriver car, RoadJunction junction, int[] exitArm) => car.FromNode == junction.Node || exitArm.Contains(car.FromNode);
}
