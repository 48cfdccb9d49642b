/*
 * Checks the third-person camera: where it sits, how pointer moves turn it, how it changes between
 * states and when it must keep still. CharacterFixture.Player builds the player and the camera rig
 * together, and the tests step the host, because the rig moves the main camera as frames run.
 * Pointer positions are absolute, so a turn comes from the difference between two moves. Tests
 * that measure a turn first let the pointer settle.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Xunit;

namespace ConcreteCrown.Platform.Tests.Characters;

public sealed class CameraTests
{
    [Fact]
    public void The_camera_sits_behind_the_player_and_pulls_in_before_a_wall()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        var rig = GameObject.FindObjectOfType<ThirdPersonCamera>()!;
        host.Step(5);
        Vector3 open = Camera.Main!.Transform.Position;
        // The player faces +Z, so behind it means negative Z.
        Assert.True(open.Z < -3f, $"camera at {open}");
        Assert.InRange(rig.CurrentDistance, 3.7f, 3.9f);

        // A wall between the player and where the camera wants to be.
        CharacterFixture.Box("Wall", new Vector3(0f, 5f, -2.5f), new Vector3(20f, 10f, 1f));
        host.Step(2);
        Vector3 pulled = Camera.Main!.Transform.Position;
        // The wall is 1 thick around z = -2.5, so its near face is at z = -2. The camera must end
        // up on the player's side of that face.
        Assert.True(pulled.Z > -2f, $"camera went through the wall to {pulled}");
        Assert.True(rig.CurrentDistance < 2.2f);
    }

    [Fact]
    public void Look_turns_by_the_stored_sensitivity_and_pitch_keeps_to_its_limits()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            // The sensitivity is stored in the setup callback, before the scene loads, so the rig
            // finds it when it starts.
            CharacterFixture.Player(Vector3.Zero);
        }, engine => engine.Store.SetFloat(ThirdPersonCamera.SensitivityKey, 2f));
        var rig = GameObject.FindObjectOfType<ThirdPersonCamera>()!;
        host.Step(2);
        Assert.Equal(2f, rig.UserSensitivity);
        // The pointer's first moves after it reports in are taken as settling, not look.
        host.PointerMove(new Vector2(0f, 0f));
        host.Step();
        host.PointerMove(new Vector2(300f, 0f));
        host.Step();
        // The jump of 300 falls within the settling time and must not turn the view.
        Assert.Equal(0f, rig.Yaw);
        // Lets the settling time run out, so the next move counts as look.
        host.RunFor(0.5f);
        float yaw = rig.Yaw;
        host.PointerMove(new Vector2(400f, 0f));
        host.Step();
        // 100 units × 0.12 × sensitivity 2 = 24 degrees. SignedDegrees keeps the difference right
        // if the yaw wraps round between the two readings.
        Assert.InRange(Axes.SignedDegrees(rig.Yaw - yaw), 100f * 0.12f * 2f - 0.01f, 100f * 0.12f * 2f + 0.01f);

        // X stays at 400 so that just the pitch changes. 5000 is far beyond either limit, so the
        // pitch must stop exactly on it.
        host.PointerMove(new Vector2(400f, 5000f));
        host.Step();
        Assert.Equal(rig.State.PitchMax, rig.Pitch);
        host.PointerMove(new Vector2(400f, -5000f));
        host.Step();
        Assert.Equal(rig.State.PitchMin, rig.Pitch);
    }

    [Fact]
    public void Aiming_moves_the_camera_in_smoothly_and_back_out()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        var rig = GameObject.FindObjectOfType<ThirdPersonCamera>()!;
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        host.Step(3);
        player.IsAiming = true;
        host.Step();
        // The state switches at once, while distance and field of view follow over later frames.
        // Its values are kept here as the targets for the checks below.
        CameraState aim = rig.State;
        Assert.Equal(ThirdPersonCamera.AimingState, aim.Name);
        // One frame later it has only started to move in.
        Assert.InRange(rig.CurrentDistance, aim.Distance + 0.1f, 3.79f);
        host.RunFor(1.5f);
        Assert.InRange(rig.CurrentDistance, aim.Distance - 0.05f, aim.Distance + 0.05f);
        Assert.InRange(Camera.Main!.FieldOfView, aim.FieldOfView - 0.5f, aim.FieldOfView + 0.5f);
        player.IsAiming = false;
        host.RunFor(1.5f);
        Assert.Equal(ThirdPersonCamera.DefaultState, rig.State.Name);
        Assert.InRange(rig.CurrentDistance, 3.7f, 3.9f);
        // An unknown state name is refused with false rather than an exception.
        Assert.False(rig.ChangeState("NoSuchState"));
    }

    [Fact]
    public void A_disabled_camera_leaves_the_main_camera_where_another_put_it()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        var rig = GameObject.FindObjectOfType<ThirdPersonCamera>()!;
        host.Step(3);
        rig.Enabled = false;
        // Placed by hand after the rig is off. Three more frames give the rig its chance to
        // overwrite the position, and exact equality shows that it did not.
        Camera.Main!.Transform.Position = new Vector3(50f, 20f, 50f);
        host.Step(3);
        Assert.Equal(new Vector3(50f, 20f, 50f), Camera.Main!.Transform.Position);
    }

    [Fact]
    public void A_paused_game_holds_the_view()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        var rig = GameObject.FindObjectOfType<ThirdPersonCamera>()!;
        host.PointerMove(Vector2.Zero);
        // Settling has to be over before the pause. Otherwise the zero yaw below could come from
        // settling and would say nothing about pausing.
        host.RunFor(0.5f);
        Time.TimeScale = 0f;
        host.PointerMove(new Vector2(500f, 0f));
        host.Step(3);
        Assert.Equal(0f, rig.Yaw);
        // The time scale is static, so it goes back to 1 for the rest of the test and for later
        // ones.
        Time.TimeScale = 1f;
        host.Step();
        // A new move of 100 after one running frame shows that look works again.
        host.PointerMove(new Vector2(600f, 0f));
        host.Step();
        Assert.NotEqual(0f, rig.Yaw);
    }
}
