/*
 * Checks the text the HUD shows the player, each test on its own freshly loaded PlayWorld. One
 * opens the pause menu by key and moves its sensitivity slider, the other walks into a mission
 * point and matches the offer's time and reward against fixed patterns.
 */
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class TextTests
{
    [Fact]
    public void The_pause_menu_reads_as_a_player_reads_it_with_no_mission_running()
    {
        using PlayWorld w = PlayWorld.Load();
        w.Host.TapKey(Key.Escape);
        w.Host.Step(2);
        GameplayPause pause = w.World.Hud.PauseMenu!;
        Assert.True(pause.GameObject.ActiveSelf);
        Assert.DoesNotContain("mission", pause.DescriptionTxt!.Text, StringComparison.OrdinalIgnoreCase);
        // The label is refreshed from the slider during a step, so the assertion has to follow
        // one.
        pause.SensSlider!.Value = 2.6f;
        w.Host.Step();
        Assert.Equal("2.6", pause.SensTxt!.Text);
    }

    [Theory]
    [InlineData(LevelType.Ultimate_Killing)]
    [InlineData(LevelType.Kill_Gangsters)]
    [InlineData(LevelType.Vehicle_Steeling_Roaming)]
    [InlineData(LevelType.Bike_Steeling_Roaming)]
    public void A_job_offer_shows_its_time_and_reward_in_the_game_s_formats(LevelType kind)
    {
        using PlayWorld w = PlayWorld.Load();
        w.World.WalkInto(w.World.Point(kind));
        MissionCall offer = w.World.Hud.MissionReceived!;
        Assert.True(offer.GameObject.ActiveSelf);
        // Two digits are required for each part, so "00h 05m 30s" passes and "0h 5m 30s" fails.
        Assert.Matches(@"^\d\dh \d\dm \d\ds$", offer.TimeTxt);
        Assert.Matches(@"^\$ \d+$", offer.RewardTxt);
    }
}
