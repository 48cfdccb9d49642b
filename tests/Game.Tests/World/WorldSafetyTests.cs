/*
 * Puts the player or a vehicle where they should not be, steps the host, and checks where the game
 * brings them. SafetyNet does the rescuing and counts player and vehicle rescues separately, and
 * the tests read those counts together with its outside and in-water checks. CityMap's layout
 * supplies the bounds and the water area the positions are built from. The later tests cover
 * damage from falls and the spot chosen when leaving a vehicle. Whenever colliders or transforms
 * are set by hand, Physics.SyncTransforms must run before the next query.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Tests.Verbs;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.World;

/// <summary>Nobody leaves the city for good: the floor, the bounds, the harbour, getting out of vehicles and falls.</summary>
public sealed class WorldSafetyTests
{
    /// <summary>
    /// Looked up in the scene at each use, so it belongs to the world the running test has loaded;
    /// call it only after PlayWorld.Load.
    /// </summary>
    private static SafetyNet Net => GameObject.FindObjectOfType<SafetyNet>()!;

    private static CityLayout City => CityMap.Current!.Layout;

    // Where the player is put: under the city, past each edge, in the harbour's water.
    [Theory]
    [InlineData("through the ground", 0f, -60f, 0f)]
    [InlineData("far under the city", 0f, -2600f, 0f)]
    [InlineData("past the east wall", 1f, 1f, 0f)]
    [InlineData("past the south wall", 0f, 1f, -1f)]
    public void A_player_out_of_the_world_is_back_on_a_sidewalk_after_a_short_fade(string story, float east, float height, float north)
    {
        _ = story;
        using PlayWorld w = PlayWorld.Load();
        AreaRect b = City.Bounds;
        // East and north act as switches, not distances: a positive east goes 40 m past MaxX, a
        // negative north 40 m past MinZ, and otherwise the spot is 10 m off the centre. The area's
        // Y is the world's Z.
        Vector3 at = new(
            east > 0 ? b.MaxX + 40f : b.Centre.X + 10f,
            height,
            north < 0 ? b.MinZ - 40f : b.Centre.Y + 10f);
        w.StandAt(at);

        // The count alone is not enough, because the rescue is counted and the position checked as
        // two facts: exactly one rescue, and the player inside again, within 3 s.
        Assert.True(w.Host.RunUntil(() => Net.PlayerRescues == 1 && !Net.IsOutside(w.Player.Transform.Position), 3f), $"Still at {w.Player.Transform.Position}.");
        w.Host.RunFor(1f);
        Vector3 back = w.Player.Transform.Position;
        Assert.False(Net.IsOutside(back));
        Assert.InRange(back.Y, -1f, 2f);
        Assert.False(w.World.Health.IsDead);
        // LongestLost is the net's own record of the time spent outside, which must stay under a
        // second even though the test waits longer.
        Assert.True(Net.LongestLost < 1f, $"Lost for {Net.LongestLost} s.");
        // The fade is gone again.
        Assert.False(GameObject.Find("Veil")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void A_player_in_the_harbour_is_fished_out_onto_the_quay()
    {
        using PlayWorld w = PlayWorld.Load();
        WaterArea water = City.Water;
        w.StandAt(new Vector3(water.Area.Centre.X, water.SurfaceHeight - 0.5f, water.Area.Centre.Y));

        // The player is left in the water for up to WaterGrace before the rescue, so the limit is
        // built from that constant and follows it when it changes.
        Assert.True(w.Host.RunUntil(() => Net.PlayerRescues == 1, SafetyNet.WaterGrace + 2f));
        w.Host.RunFor(1f);
        Vector3 back = w.Player.Transform.Position;
        Assert.False(water.Contains(back), $"Still in the water at {back}.");
        Assert.True(back.Y > water.SurfaceHeight, $"Below the water's surface at {back}.");
        Assert.True(MathF.Abs(back.Z - water.QuayEdgeZ) < 30f, $"Brought back far from the quay, to {back}.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_that_fell_out_of_the_world_or_into_the_harbour_is_set_back_on_a_lane(bool intoTheHarbour)
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject car = w.Car;
        WaterArea water = City.Water;
        car.Transform.Position = intoTheHarbour ? new Vector3(water.Area.Centre.X, water.BedHeight + 0.5f, water.Area.Centre.Y) : new Vector3(0f, -80f, 0f);
        // The rigidbody has its own position; setting only the transform could let physics pull
        // the car back to where it was.
        if (car.GetComponent<Rigidbody>() is { } body) body.Position = car.Transform.Position;
        // Three steps are all an empty car gets, with no grace period in the water, unlike the
        // player.
        w.Host.Step(3);

        Vector3 back = car.Transform.Position;
        Assert.False(Net.IsOutside(back) || Net.IsInWater(back), $"The car is at {back}.");
        Assert.InRange(back.Y, -0.5f, 2f);
        Assert.Equal(1, Net.VehicleRescues);
        // An empty car must not count as a player rescue, so the two counters are checked apart.
        Assert.Equal(0, Net.PlayerRescues);
    }

    [Fact]
    public void A_car_driven_into_the_harbour_comes_back_to_a_lane_with_its_driver()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject car = w.Car;
        w.StandBeside(car, 0.6f);
        Assert.True(w.GetInWithKey());
        WaterArea water = City.Water;
        car.Transform.Position = new Vector3(water.Area.Centre.X, water.BedHeight + 0.5f, water.Area.Centre.Y);
        if (car.GetComponent<Rigidbody>() is { } body) body.Position = car.Transform.Position;

        // With a driver inside, the rescue is counted as the player's and is waited for with the
        // water grace.
        Assert.True(w.Host.RunUntil(() => Net.PlayerRescues == 1, SafetyNet.WaterGrace + 2f));
        w.Host.RunFor(1f);
        Assert.False(Net.IsInWater(car.Transform.Position) || Net.IsOutside(car.Transform.Position), $"The car is at {car.Transform.Position}.");
        // The driver has to come back inside the car: still seated, and still a child of its
        // transform, so that the two move together.
        Assert.True(w.Drive.Seated);
        Assert.True(w.Player.Transform.IsChildOf(car.Transform));
    }

    // Height of the drop above a sidewalk; whether the player lives; the least and most health lost (a share of full health).
    [Theory]
    [InlineData(1.5f, true, 0f, 0f)]
    [InlineData(5f, true, 0f, 0f)]
    [InlineData(15f, true, 0.05f, 0.4f)]
    [InlineData(25f, true, 0.3f, 0.95f)]
    [InlineData(80f, false, 1f, 1f)]
    public void A_fall_hurts_as_its_height_says(float drop, bool lives, float leastLost, float mostLost)
    {
        using PlayWorld w = PlayWorld.Load();
        Vector3 ground = Net.NearestSidewalk(w.Player.Transform.Position);
        w.StandAt(ground + new Vector3(0f, drop, 0f));
        // Free fall time, the square root of 2h/g, plus 1.5 s to land and take the damage. A 5 m
        // drop takes about 1.0 s and runs for 2.5 s; 80 m takes about 4.0 s and runs for 5.5 s.
        w.Host.RunFor(MathF.Sqrt(2f * drop / 9.81f) + 1.5f);

        CharacterHealth health = w.World.Health;
        Assert.Equal(lives, !health.IsDead);
        // Health below zero is counted as zero, so a fatal fall gives a loss of exactly 1. With 70
        // of 100 left the loss is 0.3.
        float lost = 1f - MathF.Max(0f, health.Health) / health.MaxHealth;
        Assert.InRange(lost, leastLost - 0.01f, mostLost + 0.01f);
    }

    [Fact]
    public void Jumping_out_of_the_helicopter_eighty_metres_up_kills()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject heli = w.Helicopter;
        w.StandBeside(heli, 0.6f);
        Assert.True(w.GetInWithKey());
        // Up in the air over a street, as if flown there.
        Vector3 over = Net.NearestSidewalk(heli.Transform.Position) + new Vector3(0f, 80f, 0f);
        heli.Transform.Position = over;
        if (heli.GetComponent<Rigidbody>() is { } body)
        {
            body.Position = over;
            body.Velocity = Vector3.Zero;
            // Without this the helicopter would start to fall or drift while the player is getting
            // out, and the height of the jump would no longer be known.
            body.IsKinematic = true;
        }
        Physics.SyncTransforms();

        Assert.True(w.GetOutWithKey());
        // Guards against an exit spot that was moved down to the street, which would turn the
        // deadly jump into an ordinary exit.
        Assert.True(w.Player.Transform.Position.Y > over.Y - 10f, $"Out at {w.Player.Transform.Position}, not by the helicopter at {over}.");
        Assert.True(w.Host.RunUntil(() => w.World.Health.IsDead, 8f), $"Alive at {w.Player.Transform.Position} with {w.World.Health.Health}.");
    }

    [Fact]
    public void Getting_out_against_a_wall_puts_the_player_on_the_other_side_on_the_ground()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject car = w.Car;
        w.StandBeside(car, 0.6f);
        Assert.True(w.GetInWithKey());
        // A wall along the driver's side, its face where the driver would step out, as when a car stops against the city's boundary.
        Transform r = car.Transform;
        Vector3 door = r.InverseTransformPoint(PlayWorld.Handle(car).Position);
        var wall = new GameObject("TestWall");
        // The wall is centred 0.7 m outside the handle and is 1.6 m thick, so it reaches 0.1 m
        // inside it. For a handle at X -0.9 it covers -2.4 to -0.8, which leaves no room at the
        // door.
        wall.Transform.SetPositionAndRotation(r.TransformPoint(new Vector3(door.X + MathF.Sign(door.X) * 0.7f, 1.5f, 0f)), r.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 3f, 12f);
        Physics.SyncTransforms();

        Assert.True(w.GetOutWithKey());
        w.Host.RunFor(1f);
        Vector3 feet = w.Player.Transform.Position;
        Vector3 local = r.InverseTransformPoint(feet);
        var inside = new List<Collider>();
        // The sphere sits 1 m above the feet, at body height, so the floor is not hit and a wall
        // overlapping the character is.
        Physics.OverlapSphere(feet + new Vector3(0f, 1f, 0f), 0.3f, inside, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.DoesNotContain(inside, c => c.GameObject == wall);
        // Three ways out are accepted: the other side, past the car's front or rear by more than 2
        // m from its centre, or on top of it.
        Assert.True(MathF.Sign(local.X) != MathF.Sign(door.X) || MathF.Abs(local.Z) > 2f || local.Y > 0.8f, $"Out on the wall's side at {local}.");
        Assert.False(Net.IsOutside(feet));
        Assert.InRange(feet.Y, -0.5f, 2.5f);
    }

    [Fact]
    public void The_exit_spot_is_the_roof_when_no_side_has_room_and_the_chosen_side_when_it_has()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject car = w.Car;
        Transform r = car.Transform;
        Vector3 door = PlayWorld.Handle(car).Position;
        Vector3 free = VehicleExitSpot.Choose(car, door);
        // Heights are set to zero on both points because the exit lies on the ground and the
        // handle does not.
        Assert.True(Vector3.Distance(new Vector3(free.X, 0f, free.Z), new Vector3(door.X, 0f, door.Z)) < 0.1f, $"A free door side moved the exit to {free}.");

        // Walled in all round: the roof.
        var box = new GameObject("TestPen");
        box.Transform.SetPositionAndRotation(r.Position, r.Rotation);
        // The side walls start 1.2 m from the car's centre line and the end walls 2.4 m from its
        // middle. The side walls are 9 m long and so overlap the end walls, leaving no gap at the
        // corners.
        foreach (Vector3 side in new[] { new Vector3(2.2f, 1.5f, 0f), new Vector3(-2.2f, 1.5f, 0f), new Vector3(0f, 1.5f, 3.6f), new Vector3(0f, 1.5f, -3.6f) })
        {
            var part = new GameObject("Side", box.Transform);
            part.Transform.LocalPosition = side;
            part.AddComponent<BoxCollider>().Size = MathF.Abs(side.X) > 0f ? new Vector3(2f, 3f, 9f) : new Vector3(6f, 3f, 2.4f);
        }
        // The new colliders have to be known to physics before Choose is asked again, or it would
        // still find the door side free.
        Physics.SyncTransforms();
        Vector3 roof = VehicleExitSpot.Choose(car, door);
        Assert.True(roof.Y > r.Position.Y + 0.5f, $"Not on the roof: {roof} for a car at {r.Position}.");
    }
}
