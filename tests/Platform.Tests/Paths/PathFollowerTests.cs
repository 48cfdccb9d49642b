/*
 * Drives a PathFollower along a waypoint route frame by frame and checks its travel, facing, bank,
 * pauses, events and debug drawing. Setup builds the host, route and follower and hooks a journal
 * to the events, so a test can compare the exact order of waypoint and end reports. The follower
 * stands still until StartMoving is called, and then advances as the host steps. Frames last 0.02
 * s, which makes times and distances easy to convert: at the default 10 m/s a frame covers 0.2 m.
 * The caller owns the returned host and must dispose it.
 */
using System.Numerics;
using ConcreteCrown.Platform.Tests.Core;

namespace ConcreteCrown.Platform.Tests.Paths;

public sealed class PathFollowerTests
{
    private const float Frame = 0.02f;

    // An L: 40 m north, then 40 m east, at 10 m up.
    private static readonly Vector3[] Corner = [new(0f, 10f, 0f), new(0f, 10f, 40f), new(40f, 10f, 40f)];

    private static (HeadlessHost Host, PathFollower Follower, List<string> Journal) Setup(Vector3[] points, bool loop = false, float speed = 10f)
    {
        var journal = new List<string>();
        PathFollower? follower = null;
        HeadlessHost host = Fixture.Host(_ =>
        {
            WaypointPath path = WaypointPath.Create("Route", points, loop);
            var body = new GameObject("Flyer");
            follower = body.AddComponent<PathFollower>();
            follower.Path = path;
            follower.Speed = speed;
            // Hooked up before a test can add its own handlers, so in the usual order of event
            // calls the journal records a waypoint before a test's handler reacts to it.
            follower.WaypointReached += (_, i) => journal.Add($"wp{i}");
            follower.PathEnded += _ => journal.Add("end");
        });
        host.FrameTime = Frame;
        // One frame runs before the follower is handed over, and as it has not been started the
        // journal is still empty.
        host.Step();
        return (host, follower!, journal);
    }

    [Fact]
    public void It_passes_through_every_waypoint_in_order_at_an_even_speed_and_reports_the_end_once()
    {
        (HeadlessHost host, PathFollower f, List<string> journal) = Setup(Corner);
        using (host)
        {
            f.StartMoving();
            // StartMoving reports the first waypoint and places the body there at once, before any
            // further frame runs.
            Assert.Equal(["wp0"], journal);
            Assert.Equal(0, f.CurrentWaypointIndex);
            Assert.Equal(Corner[0], f.Transform.Position);

            // Speed is along the curve: a second travels 10 m of it whatever its bends.
            host.Step(50);
            Assert.Equal(10f, f.Distance, 2);

            Assert.True(host.RunUntil(() => journal.Count == 2, 10f));
            Assert.Equal(1, f.CurrentWaypointIndex);
            // The report comes in the frame that reaches or passes the waypoint, so the body may
            // already be up to one frame's travel, 0.2 m, beyond it.
            Assert.True(Vector3.Distance(Corner[1], f.Transform.Position) < 0.3f);

            Assert.True(host.RunUntil(() => journal.Contains("end"), 10f));
            Assert.Equal(["wp0", "wp1", "wp2", "end"], journal);
            Assert.False(f.IsMoving);
            // Much tighter than at the middle waypoint, because the end holds the body on the last
            // point instead of letting it run past.
            Assert.True(Vector3.Distance(Corner[2], f.Transform.Position) < 1e-3f);
            // More frames after the end must not repeat any report.
            host.Step(20);
            Assert.Equal(["wp0", "wp1", "wp2", "end"], journal);
        }
    }

    [Fact]
    public void It_faces_along_the_path_and_banks_into_a_turn_then_levels_out()
    {
        (HeadlessHost host, PathFollower f, List<string> journal) = Setup(Corner);
        using (host)
        {
            f.StartMoving();
            // 25 frames are 0.5 s or 5 m, still well short of the corner at 40 m, so the body
            // should be level and heading north.
            host.Step(25);
            Assert.True(Vector3.Dot(f.Transform.Forward, Axes.Forward) > 0.99f, "heading north on the first leg");
            Assert.True(MathF.Abs(f.Bank) < 1f);

            // Through the right turn at the corner the right side dips, gently.
            float deepest = 0f;
            float lowestRight = 0f;
            // RunUntil serves as a sampler here: its condition notes the extremes each time it is
            // evaluated, and stops the run once the corner is reported.
            host.RunUntil(() =>
            {
                deepest = MathF.Max(deepest, f.Bank);
                lowestRight = MathF.Min(lowestRight, f.Transform.Right.Y);
                return journal.Contains("wp1");
            }, 10f);
            host.RunFor(0.5f);
            // The lower bound shows that it banks at all, the upper that the limit holds, with a
            // little room for rounding.
            Assert.InRange(deepest, 2f, f.MaxBankAngle + 1e-3f);
            Assert.True(lowestRight < -0.02f, $"the right side should dip in a right turn ({lowestRight})");

            host.RunUntil(() => journal.Contains("end"), 10f);
            Assert.True(Vector3.Dot(f.Transform.Forward, Axes.Right) > 0.98f, "heading east at the end");
        }
    }

    [Fact]
    public void A_pause_holds_it_for_exactly_its_seconds_then_it_goes_on_and_stop_holds_it_until_resumed()
    {
        (HeadlessHost host, PathFollower f, List<string> _) = Setup(Corner);
        using (host)
        {
            f.StartMoving();
            host.Step(10);
            float before = f.Distance;
            f.Pause(7f);
            Assert.True(f.IsPaused);

            host.Step(349); // 6.98 s
            // Compared exactly, since a paused follower must not creep even by a rounding error.
            Assert.Equal(before, f.Distance);
            Assert.True(f.IsPaused);
            host.Step(1); // 7.00 s: the pause is spent, nothing travelled yet
            // Compared to four decimals, because 350 summed frames of 0.02 s may miss 7 s by a
            // hair and let a sliver of travel through.
            Assert.Equal(before, f.Distance, 4);
            host.Step(1);
            Assert.Equal(before + f.Speed * Frame, f.Distance, 3);

            // A frame that straddles the pause's end travels only the part after it.
            f.Pause(0.05f);
            float held = f.Distance;
            // Three frames make 0.06 s against a pause of 0.05 s, so 0.01 s of travel is left, or
            // 0.1 m at 10 m/s.
            host.Step(3, 0.02f);
            Assert.Equal(held + f.Speed * 0.01f, f.Distance, 3);

            f.Stop();
            float stopped = f.Distance;
            host.Step(30);
            Assert.Equal(stopped, f.Distance);
            f.Resume();
            host.Step(5);
            Assert.True(f.Distance > stopped);
        }
    }

    [Fact]
    public void A_closed_path_goes_round_reporting_its_waypoints_each_lap_and_never_ends()
    {
        Vector3[] square = [new(0f, 5f, 0f), new(0f, 5f, 20f), new(20f, 5f, 20f), new(20f, 5f, 0f)];
        (HeadlessHost host, PathFollower f, List<string> journal) = Setup(square, loop: true, speed: 30f);
        using (host)
        {
            f.StartMoving();
            float lap = f.Path!.Length;
            Assert.True(lap > 70f);
            // Two laps and 0.1 s more, which at 30 m/s is 3 m into the third lap: enough to report
            // the first waypoint a third time but not to reach the second.
            host.RunFor(2f * lap / f.Speed + 0.1f);
            Assert.Equal(["wp0", "wp1", "wp2", "wp3", "wp0", "wp1", "wp2", "wp3", "wp0"], journal);
            Assert.True(f.IsMoving);
        }
    }

    [Fact]
    public void A_handler_that_stops_it_at_a_waypoint_leaves_it_there()
    {
        (HeadlessHost host, PathFollower f, List<string> journal) = Setup(Corner);
        using (host)
        {
            f.WaypointReached += (self, i) =>
            {
                if (i == 1) self.Stop();
            };
            f.StartMoving();
            // Ten seconds at 10 m/s would cover 100 m, more than the 80 m of the two legs, so
            // without the stop the later reports would show up in the journal.
            host.RunFor(10f);
            Assert.Equal(["wp0", "wp1"], journal);
            Assert.Equal(1, f.CurrentWaypointIndex);
            Assert.False(f.IsMoving);
        }
    }

    [Fact]
    public void The_debug_view_draws_the_curve_and_marks_the_waypoints_only_while_on()
    {
        (HeadlessHost host, PathFollower f, List<string> _) = Setup(Corner);
        using (host)
        {
            DebugLines debug = DebugLines.Of(host.Engine);
            host.Step();
            Assert.Equal(0, debug.Lines.Length);
            debug.Enabled = true;
            host.Step();
            int curve = f.Path!.SpanCount * WaypointPath.SamplesPerSpan;
            // The curve gives one line for each sample and every waypoint mark three more, which
            // is 9 for this route.
            Assert.Equal(curve + 3 * Corner.Length, debug.Lines.Length);
            Assert.Equal(Corner[0], debug.Lines[0].From);
            // The curve's lines come first and in travel order, so line curve - 1 is its last and
            // the marks follow it.
            Assert.True(Vector3.Distance(Corner[2], debug.Lines[curve - 1].To) < 1e-3f);
        }
    }
}
