/*
 * Builds and draws a small ring of blocks over a plane. Register hands Build to the scene manager
 * under a name; Build makes the blocks and gives each a Spinner, which moves it up and down. Draw
 * keeps no state: on each call it reads the roots of whatever scene is active and shows each
 * active one as a unit cube.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace ConcreteCrown.Desktop;

/// <summary>A few turning blocks, so the chain from the command line to a window can be seen working.</summary>
internal static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register(SceneManager scenes) => scenes.Register(Name, 99, Build);

    private static void Build(Scene scene)
    {
        for (int i = 0; i < 12; i++)
        {
            // Blocks stand 30 degrees apart at radius 6; block 3 starts at (0, 0.5, 6), its cube
            // just resting on the plane.
            float angle = i * MathF.Tau / 12f;
            var block = new GameObject($"Block {i}");
            block.Transform.Position = new Vector3(MathF.Cos(angle) * 6f, 0.5f + (i % 3), MathF.Sin(angle) * 6f);
            block.AddComponent<Spinner>().Speed = 30f + i * 10f;
        }
    }

    public static void Draw(Engine engine)
    {
        Raylib.ClearBackground(new Color(120, 170, 220, 255));
        // Given directly in raylib's space, so this Z is not mirrored as the blocks' is: -12 here
        // is +12 in the world.
        var camera = new Camera3D(new Vector3(12f, 9f, -12f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.DrawPlane(Vector3.Zero, new Vector2(30f, 30f), new Color(90, 110, 90, 255));
        foreach (GameObject root in engine.Scenes.ActiveScene.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            Vector3 p = root.Transform.Position;
            // The world is left-handed; mirroring Z brings it into raylib's right-handed space.
            var rl = new Vector3(p.X, p.Y, -p.Z);
            float hue = (root.InstanceId * 47) % 360;
            Raylib.DrawCube(rl, 1f, 1f, 1f, Raylib.ColorFromHSV(hue, 0.6f, 0.9f));
            Raylib.DrawCubeWires(rl, 1f, 1f, 1f, Color.DarkGray);
        }
        Raylib.EndMode3D();
        Raylib.DrawText($"Concrete Crown  frame {engine.Time.FrameCount}  {Raylib.GetFPS()} fps", 16, 16, 24, Color.White);
    }

    private sealed class Spinner : Behaviour
    {
        public float Speed;

        /// <summary>
        /// Each update adds at most 0.01 to the height, up or down; the sine's angle grows by 1.5
        /// per unit of Elapsed for block 0 and by 7 for block 11.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(0f, MathF.Sin(Time.Elapsed * Speed * 0.05f) * 0.01f, 0f);
    }
}
