/*
 * Checks two parts of the gameplay HUD in a loaded world: clicks on the pause menu must not reach
 * the gun, and the minimap must turn with the camera. Both change the state, step the host and
 * compare.
 */
using System.Numerics;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class PauseAndMinimapTests
{
    [Fact]
    public void Clicks_while_the_pause_menu_is_open_never_fire_the_gun()
    {
        using PlayWorld w = PlayWorld.Load();
        Gun gun = w.Player.GetComponent<ShooterManager>()!.CurrentGun!;
        int rounds = gun.InMagazine;
        w.Host.TapKey(Key.Escape);
        w.Host.Step(2);
        GameplayPause pause = w.World.Hud.PauseMenu!;
        Assert.True(pause.GameObject.ActiveSelf);
        foreach (Vector2 at in new[] { new Vector2(100f, 600f), new Vector2(1180f, 120f), new Vector2(640f, 360f) })
        {
            w.Host.Click(at);
            w.Host.Step(2);
        }
        w.World.Press(pause.NoBtn);
        // The rounds are counted ten frames after play resumes, so a click held back during the
        // pause would show up too.
        w.Host.Step(10);
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.Equal(rounds, gun.InMagazine);
    }

    [Fact]
    public void The_minimap_turns_with_the_camera_not_the_character_and_marks_north()
    {
        using PlayWorld w = PlayWorld.Load();
        ThirdPersonCamera orbit = w.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        MapView view = w.World.Hud.Minimap!.View!;
        Assert.True(view.ShowNorth);
        Assert.True(view.NearestOfEachGroup);
        float facing = w.Player.Transform.EulerAngles.Y;
        // Sets the camera a quarter turn from the character, so the map's heading can match one of
        // them but not both.
        orbit.Yaw = Axes.WrapDegrees(facing + 90f);
        w.Host.Step(3);
        Assert.Equal(0f, Axes.SignedDegrees(view.Heading - orbit.Yaw), 1);
        Assert.True(MathF.Abs(Axes.SignedDegrees(view.Heading - w.Player.Transform.EulerAngles.Y)) > 45f, "the character's own heading does not turn it");
    }
}
