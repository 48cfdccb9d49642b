/*
 * Follows the density setting from the page that stores it to the scene that reads it. The first
 * test clicks a toggle and looks in the store; the second writes a value to the store before
 * loading and checks the limits and the traffic that result.
 */
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Tests.FrontEnd;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>How busy the streets are: chosen on the settings page, read by the gameplay scene.</summary>
public sealed class DensityTests
{
    [Fact]
    public void The_settings_page_offers_low_normal_and_high_and_stores_the_choice()
    {
        using var menu = new MenuScene();
        Settings settings = MenuScene.Find<Settings>();
        menu.Open(Page.Settings);
        Assert.Equal(3, settings.densityToggles.Length);
        Assert.True(settings.densityToggles[PopulationDensity.Normal].IsOn, "normal until chosen otherwise");

        menu.Click(settings.densityToggles[PopulationDensity.High]);

        Assert.Equal(PopulationDensity.High, menu.Store.GetInt(PopulationDensity.Key));
        Assert.False(settings.densityToggles[PopulationDensity.Normal].IsOn);
    }

    /// <summary>
    /// Low is half the normal 8 and High half as much again; 7 and -1 match no density and get the
    /// normal limits.
    /// </summary>
    [Theory]
    [InlineData(PopulationDensity.Low, 4, 4)]
    [InlineData(PopulationDensity.Normal, 8, 8)]
    [InlineData(PopulationDensity.High, 12, 12)]
    [InlineData(7, 8, 8)]
    [InlineData(-1, 8, 8)]
    public void The_gameplay_scene_scales_the_traffic_and_pedestrian_limits_by_the_stored_density(int stored, int cars, int people)
    {
        using GameplayWorld world = GameplayWorld.Load(store => store.SetInt(PopulationDensity.Key, stored));
        AIContoller traffic = AIContoller.manager!;

        Assert.Equal((cars, people), (traffic.maxVehicles, traffic.maxHumans));
        // The limit must also be reached: cars are counted until they fill it, within 120 s of
        // game time.
        Assert.True(world.Host.RunUntil(() => traffic.currentVehicles == cars, 120f), $"traffic filled to {cars} (it reached {traffic.currentVehicles})");
    }
}
