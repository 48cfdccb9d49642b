/*
 * Checks the third-person camera in the loaded city: that a wall behind the player does not push
 * it into the head or through the building, and that aiming turns the character and not the view.
 * Both tests set the orbit's yaw directly, step the world and then measure positions and angles.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class CameraTests
{
    /// <summary>
    /// Generated from the game's own seed, so the footprints and heights read here match the
    /// streets the player is placed in.
    /// </summary>
    private static readonly CityLayout Layout = CityLayout.Generate(CityLayout.GameSeed);

    [Theory]
    [InlineData(0.4f)]
    [InlineData(1.0f)]
    [InlineData(2.0f)]
    public void With_a_wall_behind_the_player_the_camera_stays_out_of_the_head_and_sees_the_character(float gap)
    {
        using PlayWorld w = PlayWorld.Load();
        // The deepest building gives the longest west wall, so at its middle the camera cannot
        // slip round a corner.
        CityBuilding building = Layout.Buildings.OrderByDescending(b => b.Footprint.Depth).First();
        AreaRect f = building.Footprint;
        // West of the building, looking west: the camera's place behind the player is inside the wall.
        var at = new Vector3(f.MinX - gap, Layout.GroundHeight(new Vector3(f.MinX - gap, 0f, f.Centre.Y)), f.Centre.Y);
        w.StandAt(at);
        ThirdPersonCamera orbit = w.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        orbit.Yaw = -90f;
        orbit.Pitch = 10f;
        w.Host.Step(30);

        Transform cam = Camera.Main!.Transform;
        Vector3 head = w.Player.Transform.Position + new Vector3(0f, 1.65f, 0f);
        float fromHead = Vector3.Distance(cam.Position, head);
        Assert.True(fromHead > 0.9f, $"{gap} m from the wall the camera is {fromHead} m from the head");
        Assert.True(cam.Position.X < f.MinX - 0.05f, $"the camera stays out of the building ({cam.Position.X} against the wall at {f.MinX})");
        Vector3 chest = w.Player.Transform.Position + new Vector3(0f, 1.2f, 0f);
        Vector3 toChest = chest - cam.Position;
        Vector3 toHead = head - cam.Position;
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(cam.Forward, Vector3.Normalize(toHead)), -1f, 1f)) * Axes.Rad2Deg;
        // The head must lie 2 degrees inside the edge of the view: a field of view of 60 allows 28
        // off the middle.
        Assert.True(off < Camera.Main!.FieldOfView * 0.5f - 2f, $"the head is in view ({off} degrees off the middle, field of view {Camera.Main.FieldOfView})");
        // The ray stops half a metre short of the chest, and a hit on the player's own colliders
        // is excused by comparing roots, so just a foreign object in between fails.
        Assert.False(Physics.Raycast(cam.Position, Vector3.Normalize(toChest), out RaycastHit hit, toChest.Length() - 0.5f) && hit.Collider!.GameObject.Transform.Root != w.Player.Transform.Root,
            "nothing stands between the camera and the character");
    }

    [Fact]
    public void Aiming_keeps_the_view_where_it_was_and_turns_the_character_to_it()
    {
        using PlayWorld w = PlayWorld.Load();
        ThirdPersonCamera orbit = w.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        w.Host.Step(10);
        // 70 degrees is far outside the 10-degree tolerance below, so a character that did not
        // turn cannot pass.
        float yaw = Axes.WrapDegrees(w.Player.Transform.EulerAngles.Y + 70f);
        orbit.Yaw = yaw;
        w.Host.Step(5);
        w.Host.PointerDown(new Vector2(640f, 360f), MouseButton.Right);
        w.Host.RunFor(1.5f);
        Assert.Equal(yaw, orbit.Yaw, 1);
        float facing = w.Player.Transform.EulerAngles.Y;
        // The signed difference handles the wrap: 359 against 1 counts as 2 degrees, not 358.
        Assert.True(MathF.Abs(Axes.SignedDegrees(facing - yaw)) < 10f, $"the character turned to the view ({facing} against {yaw})");
        w.Host.PointerUp(new Vector2(640f, 360f), MouseButton.Right);
        w.Host.Step(2);
    }
}
