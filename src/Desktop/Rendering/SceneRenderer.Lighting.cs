/*
 * Draws the sky dome around the camera and chooses the few point lights a view is lit by.
 * PickLights writes positions, ranges and colours into pointPos and pointColor from slot 0, using
 * PickPointLights to select lamps through the nearestPoints scratch array. The returned count
 * picks the shader variant with or without lamps and goes into its uniforms, so slots past it may
 * hold values from an earlier view.
 */
using System.Numerics;
using Raylib_cs;
using Transform = ConcreteCrown.Platform.Core.Transform;

namespace ConcreteCrown.Desktop.Rendering;

// The sky dome and the frame point lights.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The dome is a unit sphere scaled to the radius and centred on the camera, so it is seen from
    /// inside and needs culling off. Depth writes are off too, so it leaves no depth for later
    /// surfaces to fail against. Both are switched back on before returning.
    /// </summary>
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

    /// <summary>Fills the frame's point lights (effect flashes first, brief and what the eye is drawn to, then the nearest lamps) and returns how many.</summary>
    private int PickLights(RenderWorld world, ParticleWorld? particles, Vector3 camPos)
    {
        int count = 0;
        if (particles is not null)
        {
            foreach (Flash f in particles.Flashes)
            {
                if (count == 2) break;
                // The floor of 0.01 keeps a zero range from reaching the shader.
                pointPos[count] = new Vector4(RlConvert.Point(f.Position), MathF.Max(f.Range, 0.01f));
                pointColor[count++] = RlConvert.Rgb(f.Color) * f.Strength;
            }
        }
        // Lamps get only the slots the flashes left, so the total stays within the arrays.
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
        // Drops references to lamps chosen for an earlier view.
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
            // With the slots full, a nearer lamp replaces the farthest one held. With two slots
            // holding lamps at 10 and 30 units (squared 100 and 900), one at 20 (400) evicts the
            // second. A tie keeps the held lamp, and the result is not sorted.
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
}
