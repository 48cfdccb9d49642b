using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformCamera = ConcreteCrown.Platform.Camera;
using PlatformMaterial = ConcreteCrown.Platform.Material;
using PlatformMesh = ConcreteCrown.Platform.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Transform = ConcreteCrown.Platform.Transform;

namespace ConcreteCrown.Desktop;

/// <summary>
/// Draws the 3-D world of the engine's <see cref="RenderWorld"/> through a camera: the sky, the
/// solid surfaces sorted by material, ground shadows, then the see-through surfaces back to front.
/// Keeps its per-frame lists between frames, so steady play allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float SmallObjectRatio = 0.0025f;
    private const float ShadowFadeHeight = 12f;

    // Draws between hand-overs to a software driver: small enough that its threads start early,
    // large enough that each hand-over (which reloads the picture's tiles) is worth it.
    private const int FlushEvery = 24;

    private readonly GpuResources gpu = new();
    private readonly GroupMeshes groups = new();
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
        skyDome = GpuResources.Upload(new MeshBuilder().AddSphere(Vector3.Zero, 1f, ConcreteCrown.Platform.Color.White, 24, 12).Build("Sky dome"));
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
        Draw(world, particles, view, withSky: true, SmallObjectRatio, fog: true, minRadius: 0f);
        shadowsThisFrame = false;
    }

    /// <summary>Draws the shadow casters near the view into the shadow map, from the sun.</summary>
    private bool RenderShadows(RenderWorld world, ViewSpec view)
    {
        ShadowMap map = shadowMap!;
        Light sun = world.Sun!;
        Vector3 toSun = -sun.Direction;
        if (toSun.Y < 0.05f) return false;
        Vector3 focus = view.Position + view.Forward * (ShadowMap.Reach * 0.3f);
        float reach = ShadowMap.Reach * 0.75f;
        map.Begin(focus, toSun);
        Raylib_cs.Material depthMaterial = map.DepthMaterial;
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            CastShadow(r, FarFor(r, view.Position), focus, reach, depthMaterial);
        }
        IReadOnlyList<RenderGroup> groupList = world.Groups;
        for (int i = 0; i < groupList.Count; i++)
        {
            RenderGroup group = groupList[i];
            bool far = group.IsFarFrom(view.Position);
            GroupMeshes.GroupMesh? merged = groups.Update(group, far);
            if (merged is not null)
            {
                MeshBounds b = merged.LocalBounds.Transformed(group.Transform.LocalToWorld);
                if (Vector3.Distance(b.Center, focus) - b.Extents.Length() < reach)
                {
                    Raylib.DrawMesh(merged.Gpu, depthMaterial, RlConvert.Model(group.Transform.LocalToWorld));
                    DrawCalls++;
                }
            }
            IReadOnlyList<MeshRenderer> members = group.Members;
            for (int m = 0; m < members.Count; m++)
            {
                if (!GroupMeshes.Merges(members[m])) CastShadow(members[m], far, focus, reach, depthMaterial);
            }
        }
        ShadowMap.End();
        // The shadow map is drawn while the view's surfaces are gathered and sent.
        DriverFlush.Flush();
        Matrix4x4 lightVP = map.LightViewProjection;
        Raylib.SetShaderValueMatrix(programs[2].Shader, programs[2].LightVP, lightVP);
        Raylib.SetShaderValueMatrix(programs[3].Shader, programs[3].LightVP, lightVP);
        litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = map.Texture;
        return true;
    }

    private void CastShadow(MeshRenderer r, bool far, Vector3 focus, float reach, Raylib_cs.Material depthMaterial)
    {
        if (!r.CastShadow || !r.Visible || r.MeshFor(far) is not { TriangleCount: > 0 } mesh || r.Material.Transparent || r.Material.Unlit) return;
        MeshBounds b = r.WorldBounds;
        if (Vector3.Distance(b.Center, focus) - b.Extents.Length() > reach) return;
        Raylib.DrawMesh(gpu.GetMesh(mesh), depthMaterial, RlConvert.Model(r.Transform.LocalToWorld));
        DrawCalls++;
    }

    /// <summary>Draws the world through a view; the 3-D mode stays on until <see cref="End"/>.</summary>
    public void Draw(RenderWorld world, ParticleWorld? particles, ViewSpec view, bool withSky, float smallObjectRatio, bool fog, float minRadius)
    {
        if (!shadowsThisFrame) DrawCalls = 0;
        Culled = 0;
        TrianglesDrawn = 0;
        RenderSettingsData settings = world.Settings;
        Vector3 camPos = view.Position;
        Camera3D rlCam = view.ToRaylib();
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(rlCam);

        Light? sun = world.Sun;
        Vector3 toSunWorld = sun is null ? Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)) : -sun.Direction;
        Vector3 toSun = RlConvert.Point(toSunWorld);
        Vector3 sunColor = sun is null ? new Vector3(0.9f) : RlConvert.Rgb(sun.Color) * sun.Intensity;

        int points = PickLights(world, particles, camPos);
        lit = programs[(shadowsThisFrame ? 2 : 0) | (points > 0 ? 1 : 0)];
        litMaterial.Shader = lit.Shader;
        SetFrameUniforms(settings, rlCam.Position, toSun, sunColor, fog, points);

        Frustum frustum = view.Frustum;
        Collect(world, frustum, camPos, view.Far, view.Orthographic ? 0f : smallObjectRatio, minRadius);

        Sort(opaque, 0, opaqueCount - 1, default(FrontToBack));
        Sort(transparent, 0, transparentCount - 1, default(BackToFront));

        int currentMaterial = -1;
        for (int i = 0; i < opaqueCount; i++)
        {
            DrawItemNow(opaque[i], ref currentMaterial);
            if (i % FlushEvery == FlushEvery - 1) DriverFlush.Flush();
        }
        // The sky goes after the solid surfaces, so only the pixels they leave open are shaded for it.
        if (withSky) DrawSky(settings, rlCam.Position, toSun, sunColor, view.Far * 0.97f);
        DrawShadows(world, frustum, settings);
        if (transparentCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            currentMaterial = -1;
            for (int i = 0; i < transparentCount; i++) DrawItemNow(transparent[i], ref currentMaterial);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Ends the 3-D pass begun by <see cref="Draw(RenderWorld, ParticleWorld, PlatformCamera, float)"/> (after other 3-D passes such as particles had their turn).</summary>
    public static void End() => Raylib.EndMode3D();

    private void Collect(RenderWorld world, Frustum frustum, Vector3 camPos, float far, float smallRatio, float minRadius)
    {
        opaqueCount = 0;
        transparentCount = 0;
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++) Consider(renderers[i], null, frustum, camPos, far, smallRatio, minRadius);

        IReadOnlyList<RenderGroup> groupList = world.Groups;
        for (int i = 0; i < groupList.Count; i++)
        {
            RenderGroup group = groupList[i];
            bool lowDetail = group.IsFarFrom(camPos);
            GroupMeshes.GroupMesh? merged = groups.Update(group, lowDetail);
            if (merged is not null)
            {
                Transform root = group.Transform;
                MeshBounds b = merged.LocalBounds.Transformed(root.LocalToWorld);
                float radius = b.Extents.Length();
                float distance = MathF.Max(0f, Vector3.Distance(camPos, b.Center) - radius);
                if (distance > far || radius < minRadius || !frustum.Intersects(b)) Culled++;
                else Push(ref opaque, ref opaqueCount, new DrawItem(null, null, merged, root, PlatformMaterial.VertexColored.Id, distance));
            }
            IReadOnlyList<MeshRenderer> members = group.Members;
            for (int m = 0; m < members.Count; m++)
            {
                if (!GroupMeshes.Merges(members[m])) Consider(members[m], lowDetail, frustum, camPos, far, smallRatio, minRadius);
            }
        }
    }

    /// <summary>Queues a renderer if the camera sees it; <paramref name="groupFar"/> is its group's choice of detail, or null for a renderer on its own.</summary>
    private void Consider(MeshRenderer r, bool? groupFar, Frustum frustum, Vector3 camPos, float far, float smallRatio, float minRadius)
    {
        if (!r.Visible || r.Mesh is null || r.Mesh.TriangleCount == 0) return;
        MeshBounds b = r.WorldBounds;
        float radius = b.Extents.Length();
        if (radius < minRadius)
        {
            Culled++;
            return;
        }
        float distance = MathF.Max(0f, Vector3.Distance(camPos, b.Center) - radius);
        float limit = r.CullDistance > 0f ? MathF.Min(r.CullDistance, far) : far;
        if (distance > limit || (smallRatio > 0f && distance > 1f && radius / distance < smallRatio) || !frustum.Intersects(b))
        {
            Culled++;
            return;
        }
        bool lowDetail = groupFar ?? (r.LowDetailDistance > 0f && distance > r.LowDetailDistance);
        var item = new DrawItem(r, r.MeshFor(lowDetail), null, null, r.Material.Id, distance);
        if (r.Material.Transparent) Push(ref transparent, ref transparentCount, item);
        else Push(ref opaque, ref opaqueCount, item);
    }

    private static void Push(ref DrawItem[] items, ref int count, DrawItem item)
    {
        // Grows once while a bigger city first comes into view, then stays.
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private void DrawItemNow(in DrawItem item, ref int currentMaterial)
    {
        if (item.Merged is not null)
        {
            if (currentMaterial != item.MaterialId)
            {
                currentMaterial = item.MaterialId;
                ApplyMaterial(PlatformMaterial.VertexColored);
            }
            Raylib.DrawMesh(item.Merged.Gpu, litMaterial, RlConvert.Model(item.Root!.LocalToWorld));
            DrawCalls++;
            TrianglesDrawn += item.Merged.TriangleCount;
            return;
        }
        MeshRenderer r = item.Renderer!;
        PlatformMaterial m = r.Material;
        if (m.Id != currentMaterial)
        {
            currentMaterial = m.Id;
            ApplyMaterial(m);
        }
        PlatformMesh mesh = item.Mesh!;
        Raylib.DrawMesh(gpu.GetMesh(mesh), litMaterial, RlConvert.Model(r.Transform.LocalToWorld));
        DrawCalls++;
        TrianglesDrawn += mesh.TriangleCount;
    }

    private void ApplyMaterial(PlatformMaterial m)
    {
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlConvert.Color(m.BaseColor);
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is null ? white : gpu.GetTexture(m.Texture);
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

    private void DrawSky(RenderSettingsData s, Vector3 rlCamPos, Vector3 toSun, Vector3 sunColor, float radius)
    {
        Vector3 top = RlConvert.Rgb(s.SkyTop), horizon = RlConvert.Rgb(s.SkyHorizon), ground = RlConvert.Rgb(s.SkyGround);
        int disc = s.SunDisc ? 1 : 0;
        Raylib.SetShaderValue(sky, skyTopLoc, &top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHorizonLoc, &horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyGroundLoc, &ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyToSunLoc, &toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunColorLoc, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyDiscLoc, &disc, ShaderUniformDataType.Int);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(skyDome, skyMaterial, RlConvert.Raw(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(rlCamPos)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void SetFrameUniforms(RenderSettingsData s, Vector3 rlCamPos, Vector3 toSun, Vector3 sunColor, bool fog, int points)
    {
        Vector3 ambSky = RlConvert.Rgb(s.AmbientSky), ambGround = RlConvert.Rgb(s.AmbientGround), fogColor = RlConvert.Rgb(s.FogColor);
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

    /// <summary>Fills the frame's point lights (effect flashes first, brief and what the eye is drawn to, then the nearest lamps) and returns how many.</summary>
    private int PickLights(RenderWorld world, ParticleWorld? particles, Vector3 camPos)
    {
        int count = 0;
        if (particles is not null)
        {
            foreach (Flash f in particles.Flashes)
            {
                if (count == 2) break;
                pointPos[count] = new Vector4(RlConvert.Point(f.Position), MathF.Max(f.Range, 0.01f));
                pointColor[count++] = RlConvert.Rgb(f.Color) * f.Strength;
            }
        }
        int lamps = PickPointLights(world, camPos, ShaderSources.MaxPointLights - count);
        for (int i = 0; i < lamps; i++)
        {
            Light l = nearestPoints[i]!;
            Vector3 p = RlConvert.Point(l.Transform.Position);
            pointPos[count] = new Vector4(p, MathF.Max(l.Range, 0.01f));
            pointColor[count++] = RlConvert.Rgb(l.Color) * l.Intensity;
        }
        return count;
    }

    /// <summary>The nearest few lamps to the camera; a handful is enough for muzzle flashes and the nearest street lights.</summary>
    private int PickPointLights(RenderWorld world, Vector3 camPos, int max)
    {
        int count = 0;
        Array.Clear(nearestPoints);
        IReadOnlyList<Light> lights = world.Lights;
        for (int li = 0; li < lights.Count; li++)
        {
            Light l = lights[li];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, camPos);
            if (max <= 0) break;
            if (count < max)
            {
                nearestPoints[count++] = l;
                continue;
            }
            int worst = 0;
            float worstD = -1f;
            for (int i = 0; i < count; i++)
            {
                float di = Vector3.DistanceSquared(nearestPoints[i]!.Transform.Position, camPos);
                if (di > worstD)
                {
                    worstD = di;
                    worst = i;
                }
            }
            if (d < worstD) nearestPoints[worst] = l;
        }
        return count;
    }

    private void DrawShadows(RenderWorld world, Frustum frustum, RenderSettingsData s)
    {
        IReadOnlyList<BlobShadow> shadows = world.Shadows;
        if (shadows.Count == 0) return;
        int unlit = 1;
        Vector3 none = Vector3.Zero;
        Vector2 one = Vector2.One;
        Raylib.SetShaderValue(lit.Shader, lit.Unlit, &unlit, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit.Shader, lit.Emission, &none, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.TexScale, &one, ShaderUniformDataType.Vec2);
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Rlgl.DisableDepthMask();
        Rlgl.EnableBackfaceCulling();
        for (int si = 0; si < shadows.Count; si++)
        {
            BlobShadow shadow = shadows[si];
            Transform t = shadow.Transform;
            Vector3 p = t.Position;
            float ground = s.GroundProbe?.Invoke(p) ?? p.Y;
            float height = p.Y - ground;
            if (height < -0.5f || height > ShadowFadeHeight) continue;
            var at = new Vector3(p.X, ground + 0.035f, p.Z);
            if (!frustum.Contains(at)) continue;
            float fade = 1f - MathF.Max(height, 0f) / ShadowFadeHeight;
            float spread = 1f + MathF.Max(height, 0f) * 0.06f;
            Vector3 fwd = t.Forward;
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            Matrix4x4 m = Matrix4x4.CreateScale(shadow.RadiusX * spread, 1f, shadow.RadiusZ * spread) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            float alpha = Math.Clamp(s.ShadowStrength * shadow.Darkness * fade, 0f, 1f);
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f));
            Raylib.DrawMesh(shadowDisc, litMaterial, RlConvert.Model(m));
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private static PlatformMesh BuildShadowDisc()
    {
        // A fan whose centre is dark and whose rim fades to nothing, so no texture is needed.
        const int segments = 20;
        var positions = new Vector3[segments + 2];
        var normals = new Vector3[segments + 2];
        var uvs = new Vector2[segments + 2];
        var colors = new ConcreteCrown.Platform.Color[segments + 2];
        var indices = new List<int>();
        positions[0] = Vector3.Zero;
        colors[0] = new ConcreteCrown.Platform.Color(0f, 0f, 0f, 1f);
        for (int i = 0; i <= segments; i++)
        {
            float a = -i * MathF.Tau / segments;
            positions[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            colors[i + 1] = new ConcreteCrown.Platform.Color(0f, 0f, 0f, 0f);
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        for (int i = 0; i < segments; i++)
        {
            // Wound against +Y, the front in the left-handed world.
            int a = 0, b = i + 1, c = i + 2;
            if (Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), Vector3.UnitY) < 0) indices.AddRange([a, b, c]);
            else indices.AddRange([a, c, b]);
        }
        return new PlatformMesh("Shadow disc", positions, normals, uvs, colors, [.. indices]);
    }

    /// <summary>Whether a renderer on its own is far enough from <paramref name="viewer"/> for its plainer mesh.</summary>
    private static bool FarFor(MeshRenderer r, Vector3 viewer)
    {
        if (r.LowDetailDistance <= 0f || r.LowDetailMesh is null) return false;
        MeshBounds b = r.WorldBounds;
        return Vector3.Distance(viewer, b.Center) - b.Extents.Length() > r.LowDetailDistance;
    }

    /// <summary>
    /// Quicksort with insertion sort for short runs. The library's sorts wrap a comparer in a
    /// fresh delegate on every call, which would allocate each frame.
    /// </summary>
    internal static void Sort<TComparer>(DrawItem[] items, int lo, int hi, TComparer comparer) where TComparer : struct, IComparer<DrawItem>
    {
        while (hi - lo > 12)
        {
            DrawItem pivot = items[lo + (hi - lo) / 2];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (comparer.Compare(items[i], pivot) < 0) i++;
                while (comparer.Compare(items[j], pivot) > 0) j--;
                if (i > j) break;
                (items[i], items[j]) = (items[j], items[i]);
                i++;
                j--;
            }
            // Recurse into the smaller side and loop on the larger, so the stack stays shallow.
            if (j - lo < hi - i)
            {
                Sort(items, lo, j, comparer);
                lo = i;
            }
            else
            {
                Sort(items, i, hi, comparer);
                hi = j;
            }
        }
        for (int a = lo + 1; a <= hi; a++)
        {
            DrawItem x = items[a];
            int b = a - 1;
            while (b >= lo && comparer.Compare(items[b], x) > 0)
            {
                items[b + 1] = items[b];
                b--;
            }
            items[b + 1] = x;
        }
    }

    /// <summary>After a scene has loaded: readies what drawing its groups will need.</summary>
    public void Prepare(int groupCount) => groups.Reserve(groupCount);

    /// <summary>Once a frame, after all views are drawn.</summary>
    public void EndFrame()
    {
        groups.EndFrame();
        gpu.EndFrame();
    }

    public void Dispose()
    {
        shadowMap?.Dispose();
        groups.Dispose();
        gpu.Dispose();
        Raylib.UnloadMesh(skyDome);
        Raylib.UnloadMesh(shadowDisc);
        foreach (LitProgram p in programs.Distinct()) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(sky);
    }

    /// <summary>One thing to draw: a renderer, or a group's merged mesh placed by its root.</summary>
    internal readonly record struct DrawItem(MeshRenderer? Renderer, PlatformMesh? Mesh, GroupMeshes.GroupMesh? Merged, Transform? Root, int MaterialId, float Distance);

    /// <summary>Near to far, so the depth test spares the shading of what is hidden (on software renderers the main cost).</summary>
    internal readonly struct FrontToBack : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.MaterialId.CompareTo(b.MaterialId);
    }

    internal readonly struct BackToFront : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.Distance.CompareTo(a.Distance);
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
