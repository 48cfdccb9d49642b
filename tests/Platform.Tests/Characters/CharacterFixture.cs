using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Characters;

/// <summary>Small scenes for the character kit: a ground slab, boxes, a player with camera, stepped at 50 frames a second.</summary>
internal static class CharacterFixture
{
    public const float Step = 0.02f;

    public static HeadlessHost Load(Action build, Action<Engine>? setup = null)
    {
        var host = new HeadlessHost(engine =>
        {
            setup?.Invoke(engine);
            engine.Scenes.Register("Characters", 0, _ => build());
        })
        { FrameTime = Step };
        host.LoadScene("Characters");
        return host;
    }

    /// <summary>A static 200 × 1 × 200 slab whose top is at y = 0.</summary>
    public static BoxCollider Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    public static BoxCollider Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A player standing at <paramref name="feet"/>, facing +Z, with a third-person camera looking along +Z.</summary>
    public static ThirdPersonController Player(Vector3 feet, bool withCamera = true)
    {
        var go = new GameObject("Player") { Tag = "Player" };
        go.Transform.Position = feet;
        go.AddComponent<CharacterMotor>();
        go.AddComponent<CharacterHealth>();
        ThirdPersonController c = go.AddComponent<ThirdPersonController>();
        if (withCamera)
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            ThirdPersonCamera rig = cam.AddComponent<ThirdPersonCamera>();
            rig.Target = go.Transform;
            c.CameraRig = rig;
        }
        return c;
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/>, then lets go.</summary>
    public static void Hold(HeadlessHost host, Key key, float seconds)
    {
        host.KeyDown(key);
        host.RunFor(seconds);
        host.KeyUp(key);
        host.Step();
    }
}
