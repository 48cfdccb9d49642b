/*
 * Drives cars at lamp posts and other street pieces to see when they give way, and follows a
 * knocked post until it stands again. DriveAtLamp is the shared set-up: it finds the nearest
 * piece, seats the player in the nearest parked sedan, moves the car and gives it speed, in that
 * order. PanicTests relies on it too. The test of clearing and restoring needs no car and calls
 * Knock itself.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Reacting;

public sealed class StreetFurnitureTests
{
    /// <summary>The player drives the nearest parked car, put on the road eight metres out from the nearest lamp post and heading at it, at <paramref name="kmh"/>.</summary>
    internal static (GameObject Car, StreetFurniture Lamp, Vector3 Along) DriveAtLamp(GameplayWorld world, float kmh, PropKind kind = PropKind.StreetLamp)
    {
        world.Hud.ShowCaller(false);
        // Taken before the player is moved to the car door, so piece and car are both chosen by
        // their distance from where he started.
        Vector3 from = world.Player.Transform.Position;
        StreetFurniture lamp = GameObject.FindObjectsOfType<StreetFurniture>()
            .Where(f => f.kind == kind)
            .OrderBy(f => Vector3.Distance(f.Transform.Position, from)).First();
        GameObject car = GameObject.Find("Vehicles")!.Transform.Children.Select(t => t.GameObject)
            .Where(v => v.Name.StartsWith(VehicleNames.ParkedSedan + "_", StringComparison.Ordinal))
            .OrderBy(v => Vector3.Distance(v.Transform.Position, from)).First();
        DriveVehicle drive = world.Player.GetComponent<DriveVehicle>()!;
        Vector3 door = car.Transform.FindDeep(DriveVehicle.HandleTriggerTag)!.Position;
        world.Player.GetComponent<Rigidbody>()!.MovePosition(door);
        world.Player.Transform.Position = door;
        world.Host.Step(3);
        world.Host.KeyDown(Key.F);
        // F is held for two frames so that the press is noticed, then released so that it cannot
        // count again once he is seated.
        world.Host.Step(2);
        world.Host.KeyUp(Key.F);
        Assert.True(world.Host.RunUntil(() => drive.Seated, 15f), "seated with F");
        world.Host.Step(20);

        // Out that way from every piece lies open road: the side the piece faces, a traffic light's back.
        Vector3 along = kind == PropKind.TrafficLight ? lamp.Transform.Forward : -lamp.Transform.Forward;
        // Subtracting along puts the car 8 m before the piece with its nose towards it; the small
        // lift keeps it from starting inside the road.
        Vector3 start = lamp.Transform.Position - along * 8f + Vector3.UnitY * 0.3f;
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        // Position and rotation are set on both the body and the transform, so that neither pulls
        // the car back to the other's old place.
        body.MovePosition(start);
        body.MoveRotation(Axes.LookRotation(along));
        car.Transform.SetPositionAndRotation(start, Axes.LookRotation(along));
        // Moved bodies come to a stop where they are put; the push comes once they are there.
        world.Host.Step();
        // Dividing by 3.6 turns km/h into m/s: 40 km/h is about 11.1 m/s, which covers the 8 m in
        // under a second.
        body.Velocity = along * (kmh / 3.6f);
        body.AngularVelocity = Vector3.Zero;
        return (car, lamp, along);
    }

    [Theory]
    [InlineData(PropKind.StreetLamp)]
    [InlineData(PropKind.TrafficLight)]
    [InlineData(PropKind.StreetSign)]
    [InlineData(PropKind.LitterBin)]
    [InlineData(PropKind.Fence)]
    public void A_car_at_forty_knocks_a_piece_over_and_drives_on_a_little_slower(PropKind kind)
    {
        using GameplayWorld world = GameplayWorld.Load();
        (GameObject car, StreetFurniture lamp, Vector3 along) = DriveAtLamp(world, 40f, kind);
        Rigidbody body = car.GetComponent<Rigidbody>()!;

        world.Host.KeyDown(Key.W);
        Assert.True(world.Host.RunUntil(() => lamp.IsKnocked, 2f), $"the {kind} gives way");
        // Only the speed along the approach counts; a car thrown sideways by the blow would show
        // up as slower.
        float speedAfter = Vector3.Dot(body.Velocity, along);
        Vector3 atKnock = car.Transform.Position;
        world.Host.RunFor(0.3f);
        world.Host.KeyUp(Key.W);

        // From about 6.7 to 12.1 m/s: the knock may cost up to two fifths of the speed, and the
        // extra 1 m/s allows for W being held on the way.
        Assert.InRange(speedAfter, 0.6f * 40f / 3.6f, 40f / 3.6f + 1f);
        float onwards = Vector3.Dot(car.Transform.Position - atKnock, along);
        // Covering 1.8 m in 0.3 s means 6 m/s on average, which a car stopped by the post could
        // not reach.
        Assert.True(onwards > 1.8f, $"the car drives on through where the post stood ({onwards} m in 0.3 s)");
        Rigidbody post = lamp.GetComponent<Rigidbody>()!;
        Assert.False(post.IsKinematic);
        // Knocking a piece over at this speed must not cost the car any health.
        Assert.Equal(1f, car.GetComponent<VehicleHealth>()!.Fraction);
        // The dot product is the cosine of the tilt, so below 0.5 the piece leans more than 60
        // degrees from upright.
        Assert.True(world.Host.RunUntil(() => Vector3.Dot(lamp.Transform.Up, Vector3.UnitY) < 0.5f, 4f), $"the {kind} falls over");
    }

    [Fact]
    public void A_car_creeping_into_a_lamp_post_leaves_it_standing()
    {
        using GameplayWorld world = GameplayWorld.Load();
        (_, StreetFurniture lamp, _) = DriveAtLamp(world, 6f);
        world.Host.RunFor(3f);
        Assert.False(lamp.IsKnocked);
    }

    [Fact]
    public void A_knocked_post_is_cleared_once_out_of_sight_and_stands_again_later()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Hud.ShowCaller(false);
        Vector3 from = world.Player.Transform.Position;
        StreetFurniture lamp = GameObject.FindObjectsOfType<StreetFurniture>()
            .Where(f => f.kind == PropKind.StreetLamp)
            .OrderBy(f => Vector3.Distance(f.Transform.Position, from)).First();
        // Shortened so that the test need not wait out the usual delay.
        lamp.restoreAfter = 5f;
        Vector3 home = lamp.Transform.Position;
        Quaternion upright = lamp.Transform.Rotation;
        world.Host.Step();

        // The null first argument and the direct call leave any car out of it; the second argument
        // gives the push.
        lamp.Knock(null, -lamp.Transform.Forward * 8f);
        world.Host.RunFor(5f);
        // Five seconds is as long as restoreAfter, yet the post is still there: time alone does
        // not clear it while it can be seen.
        Assert.True(lamp.IsKnocked && !lamp.IsCleared, "it lies where it fell while the player can see it");
        Assert.True(Vector3.Distance(lamp.Transform.Position, home) > 0.5f);

        // The player walks off round the corner: the camera follows and the post is out of sight.
        Vector3 away = from + new Vector3(0f, 0f, 120f);
        // The point 120 m off may not be walkable, so the nearest one within 20 m, on any area, is
        // used.
        Assert.True(Navigation.SamplePosition(away, out NavHit spot, 20f, Navigation.AllAreas));
        world.Player.GetComponent<Rigidbody>()!.MovePosition(spot.Position);
        world.Player.Transform.Position = spot.Position;
        Assert.True(world.Host.RunUntil(() => lamp.IsCleared, 5f), "cleared away");
        // Cleared means hidden and without collision. The object itself lives on, which is what
        // lets it be put back later.
        Assert.False(lamp.GetComponent<MeshRenderer>()!.Visible);
        Assert.False(lamp.GetComponent<BoxCollider>()!.Enabled);

        Assert.True(world.Host.RunUntil(() => !lamp.IsKnocked, 10f), "put back");
        Assert.True(Vector3.Distance(lamp.Transform.Position, home) < 0.01f);
        // A dot product near one means the two rotations are almost the same, so the post is
        // upright and also faces the way it did.
        Assert.True(Quaternion.Dot(lamp.Transform.Rotation, upright) > 0.999f);
        Assert.True(lamp.GetComponent<MeshRenderer>()!.Visible);
        Assert.True(lamp.GetComponent<BoxCollider>()!.Enabled);
        // The post has a body only while it is knocked over. If one were left behind, the restored
        // post would still be subject to physics.
        Assert.Null(lamp.GetComponent<Rigidbody>());
    }
}
