namespace ConcreteCrown.Platform.Rendering;

/// <summary>The current engine's scene look, for game code: ambient, fog and sky.</summary>
public static class RenderSettings
{
    private static RenderSettingsData Data => RenderWorld.Current.Settings;

    /// <summary>One ambient colour: sets the sky's and, a little darker and warmer, the ground's.</summary>
    public static Color Ambient
    {
        get => Data.AmbientSky;
        set
        {
            Data.AmbientSky = value;
            Data.AmbientGround = new Color(value.R * 0.6f, value.G * 0.55f, value.B * 0.45f, value.A);
        }
    }

    public static Color AmbientSky { get => Data.AmbientSky; set => Data.AmbientSky = value; }

    public static Color AmbientGround { get => Data.AmbientGround; set => Data.AmbientGround = value; }

    public static bool Fog { get => Data.Fog; set => Data.Fog = value; }

    public static Color FogColor { get => Data.FogColor; set => Data.FogColor = value; }

    public static float FogStart { get => Data.FogStart; set => Data.FogStart = value; }

    public static float FogEnd { get => Data.FogEnd; set => Data.FogEnd = value; }

    public static Color SkyTop { get => Data.SkyTop; set => Data.SkyTop = value; }

    public static Color SkyHorizon { get => Data.SkyHorizon; set => Data.SkyHorizon = value; }

    public static Color SkyGround { get => Data.SkyGround; set => Data.SkyGround = value; }
}
