using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The menu stage's night look (sky, ambient light, fog). It is applied when the scene becomes
/// active, not while it is being built behind a loading screen, and the engine's default look
/// comes back when the scene goes, so the next scene does not inherit the night.
/// </summary>
public sealed class StageLook : Behaviour
{
    public Color skyTop = Color.FromHex("#070B16");
    public Color skyHorizon = Color.FromHex("#3A2E4A");
    public Color skyGround = Color.FromHex("#0B0F18");
    public Color ambientSky = Color.FromHex("#58647E");
    public Color ambientGround = Color.FromHex("#2A2430");
    public Color fogColour = Color.FromHex("#2A2238");
    public float fogStart = 30f;
    public float fogEnd = 150f;

    protected override void Awake() => Apply(this);

    protected override void OnDestroy() => Restore(new RenderSettingsData());

    private static void Apply(StageLook look)
    {
        RenderSettingsData s = RenderWorld.Current.Settings;
        s.SkyTop = look.skyTop;
        s.SkyHorizon = look.skyHorizon;
        s.SkyGround = look.skyGround;
        s.AmbientSky = look.ambientSky;
        s.AmbientGround = look.ambientGround;
        s.Fog = true;
        s.FogColor = look.fogColour;
        s.FogStart = look.fogStart;
        s.FogEnd = look.fogEnd;
        s.SunDisc = false;
    }

    private static void Restore(RenderSettingsData defaults)
    {
        if (!Engine.HasCurrent) return;
        RenderSettingsData s = RenderWorld.Current.Settings;
        s.SkyTop = defaults.SkyTop;
        s.SkyHorizon = defaults.SkyHorizon;
        s.SkyGround = defaults.SkyGround;
        s.AmbientSky = defaults.AmbientSky;
        s.AmbientGround = defaults.AmbientGround;
        s.Fog = defaults.Fog;
        s.FogColor = defaults.FogColor;
        s.FogStart = defaults.FogStart;
        s.FogEnd = defaults.FogEnd;
        s.SunDisc = defaults.SunDisc;
    }
}
