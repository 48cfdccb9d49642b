namespace ConcreteCrown.Platform;

/// <summary>The current engine's scene look, for game code: ambient, fog and sky.</summary>
public static class RenderSettings
{
    private static RenderSettingsData Data => RenderWorld.Current.Settings;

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
