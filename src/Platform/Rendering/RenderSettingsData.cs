using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>The look of a scene as a whole: ambient light, fog and sky. One per engine, read through <see cref="RenderSettings"/>.</summary>
public sealed class RenderSettingsData
{
    /// <summary>Ambient light from the sky above (hemisphere lighting).</summary>
    public Color AmbientSky { get; set; } = new(0.55f, 0.62f, 0.75f);

    /// <summary>Ambient light bounced from the ground below.</summary>
    public Color AmbientGround { get; set; } = new(0.32f, 0.29f, 0.25f);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.72f, 0.80f, 0.90f);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 320f;

    public Color SkyTop { get; set; } = new(0.30f, 0.50f, 0.85f);

    public Color SkyHorizon { get; set; } = new(0.75f, 0.83f, 0.93f);

    public Color SkyGround { get; set; } = new(0.42f, 0.44f, 0.46f);

    /// <summary>Draws a sun disc in the sky where the sun light comes from.</summary>
    public bool SunDisc { get; set; } = true;

    /// <summary>Where the ground shadows of characters and vehicles fall, when no ground is found under them.</summary>
    public float GroundHeight { get; set; }

    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>
    /// Finds the ground height under a point for the blob shadows (the game plugs in a physics ray);
    /// without one a shadow lies at its object's own height, which suits things standing on the ground.
    /// </summary>
    public Func<Vector3, float?>? GroundProbe { get; set; }

    public void CopyFrom(RenderSettingsData other)
    {
        AmbientSky = other.AmbientSky;
        AmbientGround = other.AmbientGround;
        Fog = other.Fog;
        FogColor = other.FogColor;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        SkyTop = other.SkyTop;
        SkyHorizon = other.SkyHorizon;
        SkyGround = other.SkyGround;
        SunDisc = other.SunDisc;
        GroundHeight = other.GroundHeight;
        ShadowStrength = other.ShadowStrength;
        GroundProbe = other.GroundProbe;
    }

    /// <summary>Sky colour looking along <paramref name="direction"/> (also what the fog fades to at the horizon).</summary>
    public Color SkyColor(Vector3 direction)
    {
        float y = direction.LengthSquared() > 0 ? Vector3.Normalize(direction).Y : 0f;
        return y >= 0f ? Color.Lerp(SkyHorizon, SkyTop, MathF.Pow(y, 0.6f)) : Color.Lerp(SkyHorizon, SkyGround, MathF.Pow(-y, 0.5f));
    }
}
