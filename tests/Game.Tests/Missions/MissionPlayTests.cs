using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Missions;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Missions;

/// <summary>
/// A scripted mission played whole by <see cref="MissionBot"/> through the controls only, in the
/// real gameplay scene, from its first check point to the completed dialog: every task done the
/// way its kind asks, the reward paid into the stored cash once, in a sane stretch of game time.
/// One class per mission, so the six play side by side.
/// </summary>
public abstract class MissionPlayTests(int mission)
{
    // The bot never hesitates, so it is far quicker than the 4 to 10 minutes a first-time player
    // takes; under half a minute would mean a task was skipped, over ten that it wandered.
    private const float Shortest = 30f, Longest = 600f;

    [Fact]
    public void It_is_played_to_the_completed_dialog_and_its_reward_is_paid_once()
    {
        using var bot = new MissionBot(mission);
        int cash = bot.Host.Store.GetInt("TotalCash");
        MissionCheckPoint[] points = [.. Enumerable.Range(0, bot.TaskCount).Select(i => bot.Task(i)!.checkPoint!.GetComponent<MissionCheckPoint>()!)];

        Assert.True(bot.Play(maxSeconds: Longest), bot.Story);

        Assert.Equal(points.Length, bot.Records.Count);
        int kills = 0;
        for (int i = 0; i < points.Length; i++)
        {
            TaskRecord done = bot.Records[i];
            Assert.Equal(points[i].missionType, done.Kind);
            string task = $"task {i} ({done.Kind})";
            switch (done.Kind)
            {
                case MissionTypes.PickYourWeapon:
                    Assert.True(done.Guns.Length > 1, $"{task}: the bought gun is the player's");
                    Assert.True(done.Cash < cash, $"{task}: the gun was paid for");
                    break;
                case MissionTypes.EleminateEnemy or MissionTypes.CommandoFight or MissionTypes.TanksBattle:
                    kills += points[i].enemiesKills;
                    Assert.True(done.Kills >= kills, $"{task}: {done.Kills} enemies killed, {kills} asked so far");
                    Assert.True(done.Shots > (i > 0 ? bot.Records[i - 1].Shots : 0), $"{task}: the player fired");
                    break;
                case MissionTypes.GetTank:
                    Assert.Same(bot.Controller.tank, done.Ride);
                    break;
                case MissionTypes.GetHeli:
                    Assert.Same(bot.Controller.heli, done.Ride);
                    Assert.NotNull(done.Ride!.GetComponentInChildren<HelicopterController>());
                    break;
                case MissionTypes.GetVehicle:
                    Assert.True(done.Ride is { } car && car != bot.Controller.tank && car != bot.Controller.heli, $"{task}: the player drives a car or bike, not {done.Ride?.Name ?? "nothing"}");
                    break;
            }
        }

        MissionCompleted dialog = bot.Hud.MissionCompleted!;
        (string _, string name, string brief) = MissionCatalogue.Titles[mission];
        Assert.Equal($"{name}: {brief}", dialog.objTxt);
        Assert.Equal(RZ_GameController.CompleteRewardFor(bot.Controller.killCount), dialog.reward);
        Assert.True(dialog.reward > 0, "the kills pay");
        // Mission mode pays as the dialog opens; its button takes the player on without paying again.
        Assert.Equal(bot.CashAtLastTask + dialog.reward, bot.Host.Store.GetInt("TotalCash"));
        Assert.True(bot.AcceptReward(), "the dialog's button comes up and is pressed");
        Assert.True(bot.Host.RunUntil(() => string.Equals(bot.Host.ActiveScene.Name, GameScenes.MainMenu, StringComparison.OrdinalIgnoreCase), 20f), "the button leads to the main menu");
        Assert.Equal(bot.CashAtLastTask + dialog.reward, bot.Host.Store.GetInt("TotalCash"));
        Assert.InRange(bot.GameSeconds, Shortest, Longest);
    }
}

public sealed class IronYardPlayTests() : MissionPlayTests(0);

public sealed class HarbourLightsPlayTests() : MissionPlayTests(1);

public sealed class GreenFirePlayTests() : MissionPlayTests(2);

public sealed class CrownHeightsPlayTests() : MissionPlayTests(3);

public sealed class SteelRainPlayTests() : MissionPlayTests(4);

public sealed class SkylineRunPlayTests() : MissionPlayTests(5);
