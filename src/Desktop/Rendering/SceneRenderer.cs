using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformCamera = ConcreteCrown.Platform.Rendering.Camera;
using PlatformMaterial = ConcreteCrown.Platform.Rendering.Material;
using PlatformMesh = ConcreteCrown.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Transform = ConcreteCrown.Platform.Core.Transform;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// Draws the 3-D world of the engine's <see cref="RenderWorld"/> through a camera: the sky, the
/// solid surfaces sorted by material, ground shadows, then the see-through surfaces back to front.
/// Keeps its per-frame lists between frames, so steady play allocates nothing.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const float SmallObjectRatio = 0.0025f;
    private const float ShadowFadeHeight = 12f;

    private readonly GpuResources gpu = new();
    private readonly GroupMeshes groups = new();
    private readonly SmallMeshBatches batches = new();
    private ShadowMap? shadowMap;
    private bool shadowsThisFrame;
    private bool shadowMapFilled;
    private long shadowFrame;
    // Indexed by shadows (2) and lamps (1): see ShaderSources.LitFragment.
    private readonly LitProgram[] programs = new LitProgram[4];
    private LitProgram lit;
    private readonly Shader sky;
    private readonly int skyTopLoc, skyHorizonLoc, skyGroundLoc, skyToSunLoc, skySunColorLoc, skyDiscLoc;
    private RlMaterial litMaterial;
    private RlMaterial skyMaterial;
    private readonly RlMesh skyDome;
    private readonly RlMesh shadowDisc;
    private readonly Texture2D white;
    private DrawItem[] opaque = new DrawItem[1024];
    private DrawItem[] transparent = new DrawItem[128];
    private int opaqueCount, transparentCount;
    private readonly Vector4[] pointPos = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[ShaderSources.MaxPointLights];
    private readonly Light?[] nearestPoints = new Light?[ShaderSources.MaxPointLights];
    // What the buildings near the camera hide in the main view; the minimap's views see over them.
    private readonly OcclusionBuffer occlusion = new();

    public SceneRenderer()
    {
        for (int i = 0; i < programs.Length; i++)
        {
            bool shadows = i >= 2, lamps = (i & 1) != 0;
            Shader shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment(shadows, lamps));
            // A fragment shader that fails to build is quietly swapped for raylib's plain one, which
            // has none of the uniforms this one declares.
            bool built = shader.Id != Rlgl.GetShaderIdDefault() && Raylib.GetShaderLocation(shader, "toSun") >= 0
                && (!shadows || Raylib.GetShaderLocation(shader, "lightVP") >= 0) && (!lamps || Raylib.GetShaderLocation(shader, "pointCount") >= 0);
            if (!built)
            {
                if (shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
                // A driver that cannot build a variant still draws with the plainest one (without its shadows or lamps).
                if (i == 0) throw new GraphicsDriverException("the graphics driver could not build the game's surface shader (its message is above).");
                Log.Warning($"The graphics driver could not build the surface shader variant {i}; those frames are drawn without sun shadows or lamps.");
                programs[i] = programs[0];
                continue;
            }
            programs[i] = new LitProgram(shader);
        }
        lit = programs[0];
        sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        skyTopLoc = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizonLoc = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyGroundLoc = Raylib.GetShaderLocation(sky, "skyGround");
        skyToSunLoc = Raylib.GetShaderLocation(sky, "toSun");
        skySunColorLoc = Raylib.GetShaderLocation(sky, "sunColor");
        skyDiscLoc = Raylib.GetShaderLocation(sky, "sunDisc");
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit.Shader;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        skyDome = GpuResources.Upload(new MeshBuilder().AddSphere(Vector3.Zero, 1f, ConcreteCrown.Platform.Maths.Color.White, 24, 12).Build("Sky dome"));
        shadowDisc = GpuResources.Upload(BuildShadowDisc());
    }

    /// <summary>Sun shadows from a shadow map (besides the ground blobs); a store setting, since it costs frame time.</summary>
    public bool SunShadows
    {
        get => shadowMap is not null;
        set
        {
            if (value == SunShadows) return;
            if (value)
            {
                shadowMap = new ShadowMap();
                if (!shadowMap.Ready)
                {
                    shadowMap.Dispose();
                    shadowMap = null;
                }
            }
            else
            {
                shadowMap?.Dispose();
                shadowMap = null;
            }
        }
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers left out of the last frame by the frustum or distance.</summary>
    public int Culled { get; private set; }

    public int TrianglesDrawn { get; private set; }

    public GpuResources Gpu => gpu;

    /// <summary>True when part of the last frame's view waited to be made ready (see <see cref="RenderWorld.Settling"/>).</summary>
    public bool Settling => groups.Deferred || gpu.Deferred;

    /// <summary>Merged group meshes held on the GPU.</summary>
    public int GroupMeshCount => groups.Count;

    /// <summary>Hands the solid surfaces to a software driver in slices as they are sent; none on a graphics card.</summary>
    public FlushSlicer? Slicer { get; set; }

    /// <summary>Where the frame's graphics calls are kept for the benchmark's bare replay, while it records.</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>What the frames drew, by kind, while a benchmark asks for it.</summary>
    public DrawCensus? Census { get; set; }

    /// <summary>Draws the world through <paramref name="camera"/> into the current target (the window or a render texture).</summary>
    public void Draw(RenderWorld world, ParticleWorld? particles, PlatformCamera camera, float aspect)
    {
        ViewSpec view = ViewSpec.Of(camera, aspect);
        DrawCalls = 0;
        // The shadow map is redrawn every other frame: a frame's lag in a shadow does not show, and the
        // casters' second pass is the dearest part of a frame on a software renderer.
        bool wanted = shadowMap is not null && world.Sun is { Shadows: true };
        if (!wanted) shadowMapFilled = false;
        else if (!shadowMapFilled || (shadowFrame++ & 1) == 0) shadowMapFilled = RenderShadows(world, view);
        shadowsThisFrame = wanted && shadowMapFilled;
        Census?.BeginMainView(view.ToRaylib(), view.Near, view.Far);
        DrawOccluders(world, view);
        Draw(world, particles, view, new ViewPass(WithSky: true, SmallObjectRatio, Fog: true, MinRadius: 0f) { BatchesSmallParts = true });
        occlusion.Clear();
        Census?.EndMainView();
        shadowsThisFrame = false;
    }

    /// <summary>The buildings near the main camera, as blockers for what stands behind them; far ones hide little and cost as much.</summary>
    private void DrawOccluders(RenderWorld world, ViewSpec view)
    {
        if (view.Orthographic) return;
        occlusion.Begin(view.Position, view.Rotation, view.FieldOfView, view.Aspect, view.Near);
        Frustum frustum = view.Frustum;
        IReadOnlyList<Occluder> occluders = world.Occluders;
        for (int i = 0; i < occluders.Count; i++)
        {
            MeshBounds b = occluders[i].WorldBounds;
            if (NearestDistance(b, view.Position) < OccluderReach && frustum.Intersects(b)) occluders[i].DrawInto(occlusion);
        }
    }

    private const float OccluderReach = 160f;

    /// <summary>Draws the world through a view; the 3-D mode stays on until <see cref="End"/>.</summary>
    public void Draw(RenderWorld world, ParticleWorld? particles, ViewSpec view, in ViewPass pass)
    {
        if (!shadowsThisFrame) DrawCalls = 0;
        Culled = 0;
        TrianglesDrawn = 0;
        RenderSettingsData settings = world.Settings;
        Vector3 camPos = view.Position;
        Camera3D rlCam = view.ToRaylib();
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(rlCam);

        (Vector3 toSun, Vector3 sunColor) = SunOf(world);
        int points = pass.Neutral ? 0 : PickLights(world, particles, camPos);
        lit = programs[(shadowsThisFrame ? 2 : 0) | (points > 0 ? 1 : 0)];
        litMaterial.Shader = lit.Shader;
        if (pass.Neutral)
        {
            // Lit so that a surface facing up comes out in its own colour; the picture is tinted by the light of the moment when shown.
            Vector3 up = Vector3.Max(UpwardLight(settings, toSun, sunColor), new Vector3(1e-3f));
            SetFrameUniforms(settings, rlCam.Position, toSun, sunColor / up, RlConvert.Rgb(settings.AmbientSky) / up, RlConvert.Rgb(settings.AmbientGround) / up, fog: false, 0);
        }
        else
        {
            SetFrameUniforms(settings, rlCam.Position, toSun, sunColor, RlConvert.Rgb(settings.AmbientSky), RlConvert.Rgb(settings.AmbientGround), pass.Fog, points);
        }

        Frustum frustum = view.Frustum;
        Collect(world, frustum, camPos, view.Far, view.Orthographic ? 0f : pass.SmallObjectRatio, pass.MinRadius, pass.Within);

        Sort(opaque, 0, opaqueCount - 1, default(FrontToBack));
        Sort(transparent, 0, transparentCount - 1, default(BackToFront));
        if (pass.BatchesSmallParts) batches.Gather(opaque, ref opaqueCount);
        bool fog = pass.Fog && !pass.Neutral;
        bool withSky = pass.WithSky;
        FrameRecording? rec = Recording is { Recording: true } r && !shadowsThisFrame && !pass.Neutral ? r : null;
        int recorded = rec?.BeginView(new FrameRecording.ViewRecord
        {
            View = view,
            Program = points > 0 ? 1 : 0,
            ToSun = toSun,
            SunColor = sunColor,
            Settings = settings,
            Fog = fog,
            WithSky = withSky,
            SkyRadius = view.Far * 0.97f,
            Points = points,
        }, pointPos, pointColor) ?? -1;

        int currentMaterial = -1;
        for (int i = 0; i < opaqueCount; i++)
        {
            Slicer?.Drew(DrawItemNow(opaque[i], ref currentMaterial, rec));
        }
        // The sky goes after the solid surfaces, so only the pixels they leave open are shaded for it.
        if (withSky)
        {
            DrawSky(settings, rlCam.Position, toSun, sunColor, view.Far * 0.97f);
            Census?.Add("sky", skyDome.TriangleCount);
        }
        if (!pass.Neutral) DrawShadows(world, frustum, settings, rec);
        if (transparentCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            currentMaterial = -1;
            for (int i = 0; i < transparentCount; i++) DrawItemNow(transparent[i], ref currentMaterial, rec);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        rec?.EndView(recorded, opaqueCount, transparentCount);
    }

    /// <summary>Makes a recorded view's calls again (the 3-D mode stays on until <see cref="End"/>), with none of the gathering and sorting behind them.</summary>
    public void Replay(FrameRecording recording, in FrameRecording.ViewRecord v)
    {
        Camera3D rlCam = v.View.ToRaylib();
        Rlgl.SetClipPlanes(v.View.Near, v.View.Far);
        Raylib.BeginMode3D(rlCam);
        lit = programs[v.Program];
        litMaterial.Shader = lit.Shader;
        recording.PointPositionsOf(v).CopyTo(pointPos);
        recording.PointColorsOf(v).CopyTo(pointColor);
        SetFrameUniforms(v.Settings, rlCam.Position, v.ToSun, v.SunColor, RlConvert.Rgb(v.Settings.AmbientSky), RlConvert.Rgb(v.Settings.AmbientGround), v.Fog, v.Points);
        ReadOnlySpan<FrameRecording.ItemRecord> items = recording.ItemsOf(v);
        PlatformMaterial? current = null;
        for (int i = 0; i < v.OpaqueCount; i++)
        {
            Slicer?.Drew(ReplayItem(items[i], ref current));
        }
        if (v.WithSky) DrawSky(v.Settings, rlCam.Position, v.ToSun, v.SunColor, v.SkyRadius);
        ReadOnlySpan<FrameRecording.BlobRecord> blobs = recording.BlobsOf(v);
        if (blobs.Length > 0)
        {
            BeginShadowDiscs();
            foreach (FrameRecording.BlobRecord b in blobs)
            {
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, b.Alpha);
                Raylib.DrawMesh(shadowDisc, litMaterial, b.Model);
            }
            Rlgl.EnableDepthMask();
        }
        if (v.TransparentCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            current = null;
            for (int i = v.OpaqueCount; i < items.Length; i++) ReplayItem(items[i], ref current);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws a recorded item; returns its triangles.</summary>
    private int ReplayItem(in FrameRecording.ItemRecord item, ref PlatformMaterial? current)
    {
        if (!ReferenceEquals(item.Material, current))
        {
            current = item.Material;
            ApplyMaterial(item.Material);
        }
        Raylib.DrawMesh(item.Mesh, litMaterial, item.Model);
        return item.Mesh.TriangleCount;
    }

    /// <summary>Ends the 3-D pass begun by <see cref="Draw(RenderWorld, ParticleWorld, PlatformCamera, float)"/> (after other 3-D passes such as particles had their turn).</summary>
    public static void End() => Raylib.EndMode3D();

    /// <summary>Draws a queued item; returns its triangles.</summary>
    private int DrawItemNow(in DrawItem item, ref int currentMaterial, FrameRecording? rec)
    {
        if (item.Merged is not null)
        {
            if (currentMaterial != item.MaterialId)
            {
                currentMaterial = item.MaterialId;
                ApplyMaterial(PlatformMaterial.VertexColored);
            }
            Matrix4x4 placed = RlConvert.Model(item.Root!.LocalToWorld);
            Raylib.DrawMesh(item.Merged.Gpu, litMaterial, placed);
            rec?.Item(item.Merged.Gpu, PlatformMaterial.VertexColored, placed);
            if (Census is { } mc)
            {
                mc.Drew(item.Root, PlatformMaterial.VertexColored, null, item.Merged.TriangleCount, transparent: false);
                mc.KeepOpaque(item.Merged.Gpu, placed);
            }
            DrawCalls++;
            TrianglesDrawn += item.Merged.TriangleCount;
            return item.Merged.TriangleCount;
        }
        if (item.Batch is { } batch)
        {
            if (currentMaterial != item.MaterialId)
            {
                currentMaterial = item.MaterialId;
                ApplyMaterial(batch.Material);
            }
            // The parts are merged in world space.
            Matrix4x4 inWorld = RlConvert.Model(Matrix4x4.Identity);
            RlMesh merged = batch.Gpu;
            Raylib.DrawMesh(merged, litMaterial, inWorld);
            rec?.Item(merged, batch.Material, inWorld);
            if (Census is { } bc)
            {
                bc.Drew(batch.First, batch.Material, batch.FirstName, batch.TriangleCount, transparent: false);
                bc.KeepOpaque(merged, inWorld);
            }
            DrawCalls++;
            TrianglesDrawn += batch.TriangleCount;
            return batch.TriangleCount;
        }
        MeshRenderer r = item.Renderer!;
        PlatformMaterial m = r.Material;
        if (m.Id != currentMaterial)
        {
            currentMaterial = m.Id;
            ApplyMaterial(m);
        }
        PlatformMesh mesh = item.Mesh!;
        if (!gpu.TryGetMesh(mesh, out RlMesh uploaded)) return 0;
        Matrix4x4 model = RlConvert.Model(r.Transform.LocalToWorld);
        Raylib.DrawMesh(uploaded, litMaterial, model);
        rec?.Item(uploaded, m, model);
        if (Census is { } c)
        {
            c.Drew(r.Transform, m, r.GameObject.Name, mesh.TriangleCount, m.Transparent);
            if (!m.Transparent) c.KeepOpaque(uploaded, model);
        }
        DrawCalls++;
        TrianglesDrawn += mesh.TriangleCount;
        return mesh.TriangleCount;
    }

    private void ApplyMaterial(PlatformMaterial m)
    {
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlConvert.Color(m.BaseColor);
        // A picture not copied yet leaves the surface plain for a frame.
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is not null && gpu.TryGetTexture(m.Texture, out Texture2D texture) ? texture : white;
        Vector3 emission = RlConvert.Rgb(m.Emission);
        Raylib.SetShaderValue(lit.Shader, lit.Emission, &emission, ShaderUniformDataType.Vec3);
        int unlit = m.Unlit ? 1 : 0;
        Raylib.SetShaderValue(lit.Shader, lit.Unlit, &unlit, ShaderUniformDataType.Int);
        Vector2 scale = m.TextureScale;
        Raylib.SetShaderValue(lit.Shader, lit.TexScale, &scale, ShaderUniformDataType.Vec2);
        Vector2 offset = m.TextureOffset;
        Raylib.SetShaderValue(lit.Shader, lit.TexOffset, &offset, ShaderUniformDataType.Vec2);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Towards the sun and the sun's light, in raylib's space (a soft light from above when the scene has no sun).</summary>
    public static (Vector3 ToSun, Vector3 SunColor) SunOf(RenderWorld world)
    {
        Light? sun = world.Sun;
        Vector3 toSunWorld = sun is null ? Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)) : -sun.Direction;
        return (RlConvert.Point(toSunWorld), sun is null ? new Vector3(0.9f) : RlConvert.Rgb(sun.Color) * sun.Intensity);
    }

    /// <summary>The light the surface shader gives a surface facing straight up, before its colour multiplies it.</summary>
    public static Vector3 UpwardLight(RenderSettingsData s, Vector3 toSun, Vector3 sunColor) =>
        RlConvert.Rgb(s.AmbientSky) + sunColor * MathF.Max(toSun.Y, 0f);

    private void SetFrameUniforms(RenderSettingsData s, Vector3 rlCamPos, Vector3 toSun, Vector3 sunColor, Vector3 ambSky, Vector3 ambGround, bool fog, int points)
    {
        Vector3 fogColor = RlConvert.Rgb(s.FogColor);
        Vector2 fogRange = s.Fog && fog ? new Vector2(s.FogStart, s.FogEnd) : new Vector2(1e6f, 1e6f + 1f);
        Shader shader = lit.Shader;
        Raylib.SetShaderValue(shader, lit.ToSun, &toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lit.SunColor, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lit.AmbientSky, &ambSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lit.AmbientGround, &ambGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lit.ViewPos, &rlCamPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lit.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lit.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        if (points == 0) return;
        Raylib.SetShaderValue(shader, lit.PointCount, &points, ShaderUniformDataType.Int);
        fixed (Vector4* pp = pointPos) Raylib.SetShaderValueV(shader, lit.PointPos, pp, ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
        fixed (Vector3* pc = pointColor) Raylib.SetShaderValueV(shader, lit.PointColor, pc, ShaderUniformDataType.Vec3, ShaderSources.MaxPointLights);
    }

    /// <summary>The sun's shadow map is drawn whole again at the next frame with shadows (the last one was not for showing).</summary>
    public void ForgetShadowMap() => shadowMapFilled = false;

    /// <summary>After a scene has loaded: readies what drawing its groups will need.</summary>
    public void Prepare(int groupCount) => groups.Reserve(groupCount);

    /// <summary>A new scene is drawn from this frame on: what the one before drew and this one does not is let go after its first frame.</summary>
    public void SceneChanged()
    {
        gpu.SceneChanged();
        groups.SceneChanged();
        batches.SceneChanged();
    }

    /// <summary>Once a frame, after all views are drawn.</summary>
    public void EndFrame()
    {
        groups.EndFrame();
        batches.EndFrame();
        gpu.EndFrame();
    }

    public void Dispose()
    {
        shadowMap?.Dispose();
        groups.Dispose();
        batches.Dispose();
        gpu.Dispose();
        Raylib.UnloadMesh(skyDome);
        Raylib.UnloadMesh(shadowDisc);
        foreach (LitProgram p in programs.Distinct()) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(sky);
    }

    /// <summary>One built variant of the lit surfaces' shader, and where its uniforms are.</summary>
    private sealed class LitProgram(Shader s)
    {
        public readonly Shader Shader = s;
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int TexScale = Raylib.GetShaderLocation(s, "texScale");
        public readonly int TexOffset = Raylib.GetShaderLocation(s, "texOffset");
        public readonly int ToSun = Raylib.GetShaderLocation(s, "toSun");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
        public readonly int AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(s, "fogRange");
        public readonly int PointCount = Raylib.GetShaderLocation(s, "pointCount");
        public readonly int PointPos = Raylib.GetShaderLocation(s, "pointPos");
        public readonly int PointColor = Raylib.GetShaderLocation(s, "pointColor");
        public readonly int LightVP = Raylib.GetShaderLocation(s, "lightVP");
    }
}
