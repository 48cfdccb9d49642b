/*
 * Gives one spawned officer three close waypoints and follows its choice of the next one for 360
 * frames, while a probe measures what its Update allocates. The player stays far off, because an
 * alerted officer would not be walking its beat.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Police;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>An officer walking a beat, unalerted, in the real gameplay scene.</summary>
public sealed class OfficerBeatTests
{
    [Fact]
    public void An_officer_on_a_beat_goes_from_waypoint_to_waypoint_in_turn_and_makes_no_garbage_doing_it()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        Vector3 home = world.World.Player.Transform.Position;
        Assert.True(Navigation.SamplePosition(home + new Vector3(40f, 0f, 0f), out NavHit at, 10f, 1));
        GameObject go = PoliceTemplates.OnBeat.Spawn(at.Position, Quaternion.Identity);
        PoliceMan_Enemy officer = go.GetComponent<PoliceMan_Enemy>()!;
        officer.BasicBehavior = Movement.WALKER;
        // With random choice off the order is fixed, which the check for 1, 2, 0 relies on.
        officer.randomizePoints = false;
        officer.StayTime = 0.5f;
        foreach (Vector3 offset in new[] { Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 3f) })
        {
            Assert.True(Navigation.SamplePosition(at.Position + offset, out NavHit point, 3f, 1));
            officer.CurrentWaypoints.Add(point.Position);
        }
        // These frames let start-up work finish before the probe is attached, so its allocations
        // are not counted.
        world.Host.Step(30);

        var headedFor = new List<int>();
        AllocationProbe probe = AllocationProbe.Attach(world.Host.Engine);
        for (int f = 0; f < 60 * 6; f++)
        {
            world.Host.Step();
            // Only changes are recorded, so the list holds one entry for each new target.
            if (headedFor.Count == 0 || headedFor[^1] != officer.nextPoint) headedFor.Add(officer.nextPoint);
        }
        probe.Detach();

        Assert.False(officer.Alerted, "the player is far off");
        Assert.True(headedFor.Count >= 4, $"the officer kept picking waypoints: {string.Join(", ", headedFor)}");
        Assert.All(headedFor, i => Assert.InRange(i, 0, 2));
        // Read from the first 1, as the walk need not start there: 0, 1, 2, 0 gives 1, 2, 0.
        Assert.Equal([1, 2, 0], headedFor.Skip(headedFor.IndexOf(1)).Take(3));
        Assert.Equal(0, probe.BytesOf(typeof(PoliceMan_Enemy), FrameStep.Update));
    }
}
