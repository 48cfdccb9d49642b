/*
 * Makes the two kinds of shadow: casters drawn from the sun into the shadow map, and soft discs
 * laid on the ground under objects. RenderShadows runs before the main view and leaves its matrix
 * and texture in the shadow shader variants and litMaterial, where they serve later frames until
 * the map is redrawn. DrawShadows runs inside a view, after the solid surfaces and before the
 * see-through ones, and borrows the same litMaterial. Its disc mesh is built once by
 * BuildShadowDisc.
 */
using System.Numerics;
using Raylib_cs;
using PlatformMesh = ConcreteCrown.Platform.Rendering.Mesh;
using Transform = ConcreteCrown.Platform.Core.Transform;

namespace ConcreteCrown.Desktop.Rendering;

// Sun shadows from the shadow map, and the blob shadows on the ground.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Draws the shadow casters near the view into the shadow map, from the sun.</summary>
    private bool RenderShadows(RenderWorld world, ViewSpec view)
    {
        // The caller has checked that both the map and the sun exist.
        ShadowMap map = shadowMap!;
        Light sun = world.Sun!;
        Vector3 toSun = -sun.Direction;
        // A sun this near the horizon, or below it, casts no mapped shadows. Returning false
        // leaves the map marked unfilled, so the view is drawn with an unshadowed variant.
        if (toSun.Y < 0.05f) return false;
        // The focus lies ahead of the camera, as more of the visible ground is there. Along the
        // view direction, casters are taken from 0.45 of Reach behind the camera (0.3 - 0.75) to
        // 1.05 ahead.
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
            GroupMeshes.GroupMesh found = groups.Find(group, far);
            // A guess at the bounds lets a distant group skip Refresh. Without a guess the group
            // is refreshed, then tested by its exact bounds.
            bool outOfReach = found.TryGuessWorldBounds(group.Transform, out MeshBounds guess) && Vector3.Distance(guess.Center, focus) - guess.Extents.Length() >= reach;
            if (!outOfReach && groups.Refresh(found, group) is { } merged)
            {
                MeshBounds b = merged.LocalBounds.Transformed(group.Transform.LocalToWorld);
                if (Vector3.Distance(b.Center, focus) - b.Extents.Length() < reach)
                {
                    Raylib.DrawMesh(merged.Gpu, depthMaterial, RlConvert.Model(group.Transform.LocalToWorld));
                    Census?.Add("shadowpass", merged.TriangleCount);
                    DrawCalls++;
                }
            }
            IReadOnlyList<MeshRenderer> members = group.Members;
            for (int m = 0; m < members.Count; m++)
            {
                // Members left out of the merged mesh are tested one by one, even when the merged
                // mesh was skipped.
                if (!GroupMeshes.Merges(members[m])) CastShadow(members[m], far, focus, reach, depthMaterial);
            }
        }
        ShadowMap.End();
        // The shadow map is drawn while the view's surfaces are gathered and sent.
        DriverFlush.Flush();
        Matrix4x4 lightVP = map.LightViewProjection;
        Raylib.SetShaderValueMatrix(programs[2].Shader, programs[2].LightVP, lightVP);
        Raylib.SetShaderValueMatrix(programs[3].Shader, programs[3].LightVP, lightVP);
        // The metalness slot carries the shadow map. ApplyMaterial changes only the albedo slot,
        // so the texture stays bound across materials.
        litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = map.Texture;
        return true;
    }

    /// <summary>
    /// Draws one renderer into the map if its bounding sphere comes within reach of the focus.
    /// There is no view frustum test, since a caster outside the picture can still throw its shadow
    /// into it. A mesh the GPU store cannot supply is skipped for this pass.
    /// </summary>
    private void CastShadow(MeshRenderer r, bool far, Vector3 focus, float reach, Raylib_cs.Material depthMaterial)
    {
        if (!r.CastShadow || !r.Visible || r.MeshFor(far) is not { TriangleCount: > 0 } mesh || r.Material.Transparent || r.Material.Unlit) return;
        MeshBounds b = r.WorldBounds;
        if (Vector3.Distance(b.Center, focus) - b.Extents.Length() > reach) return;
        if (!gpu.TryGetMesh(mesh, out Raylib_cs.Mesh uploaded)) return;
        Raylib.DrawMesh(uploaded, depthMaterial, RlConvert.Model(r.Transform.LocalToWorld));
        Census?.Add("shadowpass", mesh.TriangleCount);
        DrawCalls++;
    }

    /// <summary>
    /// Lays a disc under each blob shadow whose object is between 0.5 below and ShadowFadeHeight
    /// above the ground, fainter and wider with height. At height 3, fade is 1 - 3/12 = 0.75 and
    /// spread is 1.18.
    /// </summary>
    private void DrawShadows(RenderWorld world, Frustum frustum, RenderSettingsData s, FrameRecording? rec)
    {
        IReadOnlyList<BlobShadow> shadows = world.Shadows;
        if (shadows.Count == 0) return;
        BeginShadowDiscs();
        for (int si = 0; si < shadows.Count; si++)
        {
            BlobShadow shadow = shadows[si];
            Transform t = shadow.Transform;
            Vector3 p = t.Position;
            // With no ground probe the object's own height counts as ground, giving height 0 and a
            // full-strength shadow.
            float ground = s.GroundProbe?.Invoke(p) ?? p.Y;
            float height = p.Y - ground;
            if (height < -0.5f || height > ShadowFadeHeight) continue;
            // Raised slightly so the disc does not flicker against the ground at equal depth.
            var at = new Vector3(p.X, ground + 0.035f, p.Z);
            if (!frustum.Contains(at)) continue;
            float fade = 1f - MathF.Max(height, 0f) / ShadowFadeHeight;
            float spread = 1f + MathF.Max(height, 0f) * 0.06f;
            Vector3 fwd = t.Forward;
            // Only the heading is kept, so the disc lies flat however the object tilts. Scaling
            // comes before turning, which keeps RadiusX and RadiusZ along the object's own sides.
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            Matrix4x4 m = Matrix4x4.CreateScale(shadow.RadiusX * spread, 1f, shadow.RadiusZ * spread) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            float alpha = Math.Clamp(s.ShadowStrength * shadow.Darkness * fade, 0f, 1f);
            byte a = (byte)(alpha * 255f);
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a);
            Matrix4x4 model = RlConvert.Model(m);
            Raylib.DrawMesh(shadowDisc, litMaterial, model);
            rec?.Blob(model, a);
            Census?.Add("blobshadows", shadowDisc.TriangleCount);
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>The lit shader set for the ground shadows' discs: unlit, plain white, over the ground without writing depth.</summary>
    private void BeginShadowDiscs()
    {
        // These settings overwrite those of the last material, so the caller must apply a material
        // again before drawing other surfaces. It must also turn depth writes back on after the
        // discs.
        int unlit = 1;
        Vector3 none = Vector3.Zero;
        Vector2 one = Vector2.One;
        Raylib.SetShaderValue(lit.Shader, lit.Unlit, &unlit, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit.Shader, lit.Emission, &none, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.TexScale, &one, ShaderUniformDataType.Vec2);
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Rlgl.DisableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static PlatformMesh BuildShadowDisc()
    {
        // A fan whose centre is dark and whose rim fades to nothing, so no texture is needed.
        const int segments = 20;
        // One centre, plus 21 rim points for 20 segments: the last rim point repeats the first
        // position, so index i + 2 needs no wrapping. The radius is 1, so a shadow's radii can be
        // used directly as scale.
        var positions = new Vector3[segments + 2];
        var normals = new Vector3[segments + 2];
        var uvs = new Vector2[segments + 2];
        var colors = new ConcreteCrown.Platform.Maths.Color[segments + 2];
        var indices = new List<int>();
        positions[0] = Vector3.Zero;
        colors[0] = new ConcreteCrown.Platform.Maths.Color(0f, 0f, 0f, 1f);
        for (int i = 0; i <= segments; i++)
        {
            float a = -i * MathF.Tau / segments;
            positions[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            colors[i + 1] = new ConcreteCrown.Platform.Maths.Color(0f, 0f, 0f, 0f);
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        for (int i = 0; i < segments; i++)
        {
            // Wound against +Y, the front in the left-handed world.
            int a = 0, b = i + 1, c = i + 2;
            // For the first segment the cross product's Y is about +0.31, so b and c are swapped
            // to make the triangle face the required way.
            if (Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), Vector3.UnitY) < 0) indices.AddRange([a, b, c]);
            else indices.AddRange([a, c, b]);
        }
        return new PlatformMesh("Shadow disc", positions, normals, uvs, colors, [.. indices]);
    }
}
