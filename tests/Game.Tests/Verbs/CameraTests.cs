using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class CameraTests
{
    [Fact]
    public void Aiming_keeps_the_view_where_it_was_and_turns_the_character_to_it()
    {
        using PlayWorld w = PlayWorld.Load();
        ThirdPersonCamera orbit = w.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        w.Host.Step(10);
        float yaw = Axes.WrapDegrees(w.Player.Transform.EulerAngles.Y + 70f);
        orbit.Yaw = yaw;
        w.Host.Step(5);
        w.Host.PointerDown(new Vector2(640f, 360f), MouseButton.Right);
        w.Host.RunFor(1.5f);
        Assert.Equal(yaw, orbit.Yaw, 1);
        float facing = w.Player.Transform.EulerAngles.Y;
        Assert.True(MathF.Abs(Axes.SignedDegrees(facing - yaw)) < 10f, $"the character turned to the view ({facing} against {yaw})");
        w.Host.PointerUp(new Vector2(640f, 360f), MouseButton.Right);
        w.Host.Step(2);
    }
}
