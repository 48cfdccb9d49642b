using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// The sun's shadows: the casters near the camera drawn into a depth picture from the sun's side,
/// which the lit shader compares against. Covers a square of <see cref="Reach"/> metres around the
/// point ahead of the camera, snapped to whole texels so the edges do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;
    public const float Reach = 56f;
    private const float Depth = 400f;

    // raylib's attachment kinds: depth and a plain 2-D texture.
    private const int DepthAttachment = 100;
    private const int Texture2DAttachment = 100;

    private readonly uint framebuffer;
    private readonly Texture2D depth;
    private readonly Shader depthShader;
    private Raylib_cs.Material depthMaterial;
    private RenderTexture2D target;

    public ShadowMap()
    {
        framebuffer = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTextureDepth(Size, Size, false);
        depth = new Texture2D { Id = texture, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(framebuffer, texture, (FramebufferAttachType)DepthAttachment, (FramebufferAttachTextureType)Texture2DAttachment, 0);
        Ready = Rlgl.FramebufferComplete(framebuffer);
        target = new RenderTexture2D { Id = framebuffer, Texture = new Texture2D { Id = 0, Width = Size, Height = Size }, Depth = depth };
        depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        Raylib.SetTextureFilter(depth, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(depth, TextureWrap.Clamp);
    }

    /// <summary>False when the GPU would not make the depth target; the scene is then lit without sun shadows.</summary>
    public bool Ready { get; }

    public Texture2D Texture => depth;

    /// <summary>World (mirrored) to the shadow picture's clip space, for the lit shader; valid after <see cref="Render"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public Raylib_cs.Material DepthMaterial => depthMaterial;

    /// <summary>Begins drawing casters into the shadow picture; call <see cref="End"/> after.</summary>
    public void Begin(Vector3 focus, Vector3 toSun)
    {
        // Whole texels of the light's view, so the map slides in steps the shadows' edges do not show.
        Vector3 forward = Vector3.Normalize(-toSun);
        Vector3 right = Vector3.Normalize(Vector3.Cross(MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, forward));
        Vector3 up = Vector3.Cross(forward, right);
        float texel = Reach / Size;
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, up) / texel) * texel;
        float z = Vector3.Dot(focus, forward);
        Vector3 snapped = right * x + up * y + forward * z;
        Vector3 eye = snapped - forward * (Depth * 0.5f);
        var camera = new Camera3D
        {
            Position = RlConvert.Point(eye),
            Target = RlConvert.Point(snapped),
            Up = RlConvert.Point(up),
            FovY = Reach,
            Projection = CameraProjection.Orthographic,
        };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(1f, Depth);
        Raylib.BeginMode3D(camera);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public static void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(depthShader);
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(depth.Id);
    }
}
