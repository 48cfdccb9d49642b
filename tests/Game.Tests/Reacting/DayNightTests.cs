/*
 * Checks the day and night clock in the loaded gameplay world, and the choice of its mode on the
 * settings page. The world tests run the host in quarter-second steps and compare the clock's
 * Darkness with the sun, the sky colours and CityLighting. The menu test follows the setting from
 * a click to the number kept in the store.
 */
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Tests.FrontEnd;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Reacting;

public sealed class DayNightTests
{
    /// <summary>
    /// Seven is no member of DayNightMode, so that case must fall back to Cycle. Its darkness is
    /// still zero because the ten seconds run move the clock by only ten game minutes.
    /// </summary>
    [Theory]
    [InlineData(DayNightMode.AlwaysDay, 0f)]
    [InlineData(DayNightMode.AlwaysNight, 1f)]
    [InlineData((DayNightMode)7, 0f)]
    public void The_stored_setting_holds_the_day_or_the_night_and_anything_else_runs_the_clock(DayNightMode stored, float darkness)
    {
        using GameplayWorld world = GameplayWorld.Load(store => store.SetInt(DayNightCycle.ModeKey, (int)stored));
        DayNightCycle clock = GameObject.FindObjectOfType<DayNightCycle>()!;
        world.Host.RunFor(10f, 0.25f);

        Assert.Equal(Enum.IsDefined(stored) ? stored : DayNightMode.Cycle, clock.mode);
        Assert.Equal(darkness, clock.Darkness, 2);
        Light sun = clock.sun!;
        if (darkness > 0.5f) Assert.True(sun.Intensity < 0.4f, "a dim moon");
        else Assert.True(sun.Intensity > 0.9f, "full sun");
        Assert.Equal(darkness, GameObject.FindObjectOfType<CityLighting>()!.Darkness, 2);
    }

    [Fact]
    public void A_day_passes_in_twenty_four_minutes_through_dusk_into_a_night_with_the_lamps_lit()
    {
        using GameplayWorld world = GameplayWorld.Load();
        DayNightCycle clock = GameObject.FindObjectOfType<DayNightCycle>()!;
        float start = clock.hour;
        world.Host.RunFor(60f, 0.25f);
        // Sixty seconds advance the clock by one hour, so twenty-four hours take twenty-four
        // minutes.
        Assert.Equal(start + 1f, clock.hour, 1);

        // Copied before the hour is changed, because RenderSettings is shared and the next step
        // overwrites it.
        Color noonSky = RenderSettings.SkyTop;
        clock.hour = DayNightCycle.Sunset;
        world.Host.Step();
        Assert.InRange(clock.Darkness, 0.05f, 0.95f);
        Assert.True(RenderSettings.SkyHorizon.R > RenderSettings.SkyHorizon.B, "a red dusk on the horizon");

        clock.hour = 23f;
        world.Host.Step();
        Assert.Equal(1f, clock.Darkness, 2);
        Assert.True(RenderSettings.SkyTop.B < noonSky.B * 0.3f, "a dark sky");
        Assert.True(RenderSettings.AmbientSky.G < 0.3f);
        Assert.Equal(1f, GameObject.FindObjectOfType<CityLighting>()!.Darkness, 2);

        clock.hour = 6f;
        // Ninety seconds add an hour and a half: 6 becomes 7.5, by which time the dawn is over and
        // the darkness is back to zero.
        world.Host.RunFor(90f, 0.25f);
        Assert.Equal(7.5f, clock.hour, 1);
        Assert.Equal(0f, clock.Darkness, 2);
    }

    [Fact]
    public void The_settings_page_chooses_the_time_of_day_with_the_pointer()
    {
        using var menu = new MenuScene(store => store.SetInt(Settings.DayNightKey, 9));
        Settings settings = MenuScene.Find<Settings>();
        menu.Open(Page.Settings);
        Assert.True(settings.dayNightToggles[0].IsOn, "an unknown stored choice reads as the running day");

        menu.Click(settings.dayNightToggles[2]);

        Assert.Equal((int)DayNightMode.AlwaysNight, menu.Store.GetInt(Settings.DayNightKey));
        // The toggles exclude one another: choosing the third has to switch off the first, which
        // the unknown stored value had left on.
        Assert.False(settings.dayNightToggles[0].IsOn);
    }
}
