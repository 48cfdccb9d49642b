/*
 * Checks the mission data that free roam offers, the phone lines, and how a Level switches its
 * scene objects. The catalogue test runs once per kind in Kinds and applies the same rules to each
 * level; the last test needs a headless host because it works on live game objects.
 */
using ConcreteCrown.Game.Content.Missions;
using ConcreteCrown.Game.Flow;

namespace ConcreteCrown.Game.Tests.Flow;

public sealed class CatalogueTests
{
    /// <summary>
    /// A kind added here also needs an arm in the switch below; without one it falls through to
    /// BikeRoaming and fails the kind check.
    /// </summary>
    public static TheoryData<LevelType> Kinds => [LevelType.Ultimate_Killing, LevelType.Kill_Gangsters, LevelType.Vehicle_Steeling_Roaming, LevelType.Bike_Steeling_Roaming];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_catalogue_offers_playable_missions_of_its_own_kind(LevelType kind)
    {
        Level[] catalogue = kind switch
        {
            LevelType.Ultimate_Killing => FreeRoamCatalogue.UltimateKills(),
            LevelType.Kill_Gangsters => FreeRoamCatalogue.GangsterKills(),
            LevelType.Vehicle_Steeling_Roaming => FreeRoamCatalogue.VehicleRoaming(),
            _ => FreeRoamCatalogue.BikeRoaming(),
        };

        Assert.True(catalogue.Length >= 3);
        Assert.All(catalogue, level =>
        {
            Assert.Equal(kind, level.typeOfLevel);
            Assert.Same(level, level.myLevel);
            Assert.False(string.IsNullOrWhiteSpace(level.objectiveOfLevel));
            Assert.NotEqual("Level Objective...", level.objectiveOfLevel);
            // The upper bound is 86399 seconds, one second short of a full day.
            Assert.InRange(level.timeToComplete, 30f, 24f * 3600f - 1f);
            Assert.True(level.rewardOfLevel > 0);
            // Gangster kills end any mission once its target is reached, so only gangster missions carry one.
            if (kind == LevelType.Kill_Gangsters) Assert.True(level.target > 0);
            else Assert.Equal(0, level.target);
        });
        // Equal counts mean that no two missions in a catalogue share an objective text.
        Assert.Equal(catalogue.Length, catalogue.Select(l => l.objectiveOfLevel).Distinct().Count());
    }

    [Fact]
    public void The_phone_has_lines_for_both_sides()
    {
        Assert.NotEmpty(PhoneLines.Caller());
        Assert.NotEmpty(PhoneLines.Player());
        Assert.All(PhoneLines.Caller().Concat(PhoneLines.Player()), line => Assert.False(string.IsNullOrWhiteSpace(line)));
    }

    [Fact]
    public void Enabling_a_mission_switches_its_objects_only_when_asked()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        var on = new Platform.Core.GameObject("on");
        on.SetActive(false);
        var off = new Platform.Core.GameObject("off");
        // The null entry checks that an empty slot in the list is skipped instead of stopping the
        // switch.
        var level = new Level { Actives = [on, null], Deactives = [off] };

        // isEnableMission has not been set yet, so this call must leave the objects alone.
        level.EnableMission();
        Assert.False(on.ActiveSelf);

        level.isEnableMission = true;
        level.EnableMission();

        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
    }
}
