/*
 * Builds one round, soft-edged texture at construction and stamps it on a quad for each live
 * particle. Draw takes the camera's axes and position, sets the blending and depth state, and runs
 * DrawPass twice over the same span: first the blended particles, then the additive ones. DrawPass
 * works in world space, and Corner turns each vertex into raylib's space. Construction, drawing
 * and disposal all need raylib's graphics context.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using Color = ConcreteCrown.Platform.Maths.Color;
using Image = Raylib_cs.Image;
using PlatformCamera = ConcreteCrown.Platform.Rendering.Camera;
using Transform = ConcreteCrown.Platform.Core.Transform;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>Draws the live particles as soft camera-facing quads (streaks along their motion for sparks and tracers).</summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private readonly Texture2D soft;

    public ParticleRenderer()
    {
        // A round puff that fades to its rim, so smoke and fire read as volumes rather than squares.
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep flattens the fall-off at centre and rim: halfway out stays 0.5, but
                // at d = 0.75 the 0.25 drops to about 0.16, stored as 39.
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }
        // The array need only stay pinned for the upload; its memory is managed, so the image is
        // not unloaded through raylib.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            soft = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(soft, TextureFilter.Bilinear);
    }

    public void Draw(ParticleWorld world, PlatformCamera camera)
    {
        ReadOnlySpan<Particle> particles = world.Particles;
        if (particles.Length == 0) return;
        Transform t = camera.Transform;
        Vector3 right = t.Right, up = t.Up, eye = t.Position;
        // Flushes what is already batched, which would otherwise be drawn under the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawPass(particles, false, right, up, eye);
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawPass(particles, true, right, up, eye);
        // Ending the blend mode flushes the additive quads, so it must come before culling and
        // depth writes are restored.
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawPass(ReadOnlySpan<Particle> particles, bool additive, Vector3 right, Vector3 up, Vector3 eye)
    {
        Rlgl.SetTexture(soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly Particle p in particles)
        {
            if (p.Additive != additive) continue;
            float size = p.Size * 0.5f;
            Color c = p.Color;
            Vector3 a, b;
            if (p.Stretch > 0f && p.Velocity.LengthSquared() > 1e-4f)
            {
                // Half the streak's length: speed 40 with Stretch 0.05 gives 1, so a streak 2
                // long, whatever the particle's Size.
                Vector3 axis = p.Velocity * p.Stretch * 0.5f;
                Vector3 side = Vector3.Cross(axis, eye - p.Position);
                // Motion straight at or away from the eye leaves no cross product to normalize, so
                // the camera's right stands in.
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * size : right * size;
                a = axis;
                b = side;
            }
            else
            {
                a = right * size;
                b = up * size;
            }
            Rlgl.Color4ub(c.RByte, c.GByte, c.BByte, c.AByte);
            Corner(p.Position - a - b, 0f, 1f);
            Corner(p.Position + a - b, 1f, 1f);
            Corner(p.Position + a + b, 1f, 0f);
            Corner(p.Position - a + b, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        // Mirrors Z as RlConvert.Point does; this reverses the winding, one reason culling is off.
        Rlgl.Vertex3f(world.X, world.Y, -world.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(soft);
}
