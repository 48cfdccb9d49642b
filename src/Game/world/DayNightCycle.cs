using ConcreteCrown.Game.Content.City;

namespace ConcreteCrown.Game.World;

/// <summary>
/// The time of day of the gameplay scene: a day passes in 24 minutes of play. The sun crosses the
/// sky from east to west and gives way to a dim blue moon; the sky, the fog and the ambient light
/// follow it through dusk into night, when the city's lamps and windows light up. The stored
/// setting can hold it at noon or at midnight instead.
/// </summary>
public sealed class DayNightCycle : Behaviour
{
    public const string ModeKey = Game.Frontend.Settings.DayNightKey;

    /// <summary>Seconds of play a whole day takes.</summary>
    public const float DaySeconds = 24f * 60f;

    public const float StartHour = 10f, NoonHour = 12.5f, MidnightHour = 0.5f;

    /// <summary>Hours at which the sun rises and sets.</summary>
    public const float Sunrise = 6.5f, Sunset = 19.5f;

    private static readonly Color SunDay = new(1f, 0.95f, 0.86f), SunLow = new(1f, 0.58f, 0.32f), Moon = new(0.55f, 0.65f, 1f);
    private static readonly Color SkyTopDay = new(0.32f, 0.5f, 0.78f), SkyTopDusk = new(0.28f, 0.3f, 0.55f), SkyTopNight = new(0.015f, 0.02f, 0.06f);
    private static readonly Color HorizonDay = new(0.78f, 0.82f, 0.86f), HorizonDusk = new(0.95f, 0.56f, 0.36f), HorizonNight = new(0.06f, 0.07f, 0.13f);
    private static readonly Color AmbientSkyDay = new(0.55f, 0.62f, 0.75f), AmbientSkyNight = new(0.17f, 0.19f, 0.3f);
    private static readonly Color AmbientGroundDay = new(0.32f, 0.29f, 0.25f), AmbientGroundNight = new(0.08f, 0.08f, 0.1f);

    public Light? sun;
    public CityLighting? city;
    public DayNightMode mode;

    /// <summary>The hour of the day, 0 to 24.</summary>
    public float hour = StartHour;

    /// <summary>0 in daylight to 1 at night.</summary>
    public float Darkness { get; private set; }

    /// <summary>The hour shown: the running clock, or the one the setting holds.</summary>
    public float ShownHour => mode switch
    {
        DayNightMode.AlwaysDay => NoonHour,
        DayNightMode.AlwaysNight => MidnightHour,
        _ => hour,
    };

    /// <summary>The stored setting, with anything unknown read as the running day.</summary>
    public static DayNightMode StoredMode(KeyValueStore store)
    {
        int value = store.GetInt(ModeKey, (int)DayNightMode.Cycle);
        return Enum.IsDefined((DayNightMode)value) ? (DayNightMode)value : DayNightMode.Cycle;
    }

    protected override void Start()
    {
        mode = StoredMode(Engine.Current.Store);
        city ??= GameObject.FindObjectOfType<CityLighting>();
        Apply();
    }

    protected override void Update()
    {
        if (mode == DayNightMode.Cycle)
        {
            hour += Time.DeltaTime * 24f / DaySeconds;
            if (hour >= 24f) hour -= 24f;
        }
        Apply();
    }

    /// <summary>Sets the light, the sky and the city's lamps for the hour shown.</summary>
    public void Apply()
    {
        float h = ShownHour;
        // Above 0 while the sun is up: 1 at its highest, midway between sunrise and sunset.
        float daySpan = Sunset - Sunrise;
        float elevation = h >= Sunrise && h <= Sunset
            ? MathF.Sin((h - Sunrise) / daySpan * MathF.PI)
            : -MathF.Sin(((h - Sunset + 24f) % 24f) / (24f - daySpan) * MathF.PI);
        float day = Smooth(-0.1f, 0.25f, elevation);
        // Dusk and dawn: strongest with the sun on the horizon.
        float dusk = 1f - Smooth(0f, 0.35f, MathF.Abs(elevation + 0.03f));
        Darkness = 1f - Smooth(-0.12f, 0.1f, elevation);

        if (sun is not null && sun != null)
        {
            if (elevation > -0.02f)
            {
                float across = Math.Clamp((h - Sunrise) / daySpan, 0f, 1f);
                sun.Transform.Rotation = Axes.FromEuler(MathF.Max(4f, elevation * 62f), 90f + across * 180f, 0f);
                sun.Color = Color.Lerp(SunLow, SunDay, Smooth(0.05f, 0.45f, elevation));
                sun.Intensity = 1.05f * day;
            }
            else
            {
                sun.Transform.Rotation = Axes.FromEuler(48f, 215f, 0f);
                sun.Color = Moon;
                sun.Intensity = 0.3f * Darkness;
            }
        }
        Color top = Color.Lerp(Color.Lerp(SkyTopNight, SkyTopDay, day), SkyTopDusk, dusk * 0.6f);
        Color horizon = Color.Lerp(Color.Lerp(HorizonNight, HorizonDay, day), HorizonDusk, dusk * 0.8f);
        RenderSettings.SkyTop = top;
        RenderSettings.SkyHorizon = horizon;
        RenderSettings.FogColor = horizon;
        RenderSettings.AmbientSky = Color.Lerp(AmbientSkyNight, AmbientSkyDay, day);
        RenderSettings.AmbientGround = Color.Lerp(AmbientGroundNight, AmbientGroundDay, day);
        city?.SetDarkness(Darkness);
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
