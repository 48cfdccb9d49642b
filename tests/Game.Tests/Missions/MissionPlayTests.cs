using ConcreteCrown.Game.Content.Missions;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Missions;

/// <summary>
/// A scripted mission played by <see cref="MissionBot"/> through the controls only, in the real
/// gameplay scene: its first two tasks here (the whole of every mission runs in the bench, which
/// reports how long each takes), and one mission to the completed dialog and its reward. One
/// class per mission, so the missions play side by side.
/// </summary>
public abstract class MissionPlayTests(int mission)
{
    private const float TaskBudget = 240f;

    [Fact]
    public void Its_first_two_tasks_are_played_through_the_controls()
    {
        using var bot = new MissionBot(mission);
        int cash = bot.Host.Store.GetInt("TotalCash");
        RZ_MissionManager.Detail[] tasks = [.. Enumerable.Range(0, 2).Select(i => bot.Task(i)!)];
        int[] kills = [.. tasks.Select(t => t.checkPoint!.GetComponent<MissionCheckPoint>()!.enemiesKills)];

        Assert.True(bot.Play(tasks: 2, maxSeconds: TaskBudget), bot.Story);

        float started = 0f;
        for (int i = 0; i < tasks.Length; i++)
        {
            Assert.True(tasks[i].isCompleted, $"task {i} ({tasks[i].type}) is ticked off");
            float took = bot.TaskTimes[i] - started;
            Assert.InRange(took, 1f, TaskBudget);
            started = bot.TaskTimes[i];
            switch (tasks[i].type)
            {
                case MissionTypes.PickYourWeapon:
                    Assert.True(bot.Player.GetComponent<ShooterManager>()!.Guns.Count > 1, "the bought gun is in the player's hands");
                    Assert.True(bot.Host.Store.GetInt("TotalCash") < cash, "the gun was paid for");
                    break;
                case MissionTypes.EleminateEnemy or MissionTypes.CommandoFight or MissionTypes.TanksBattle:
                    Assert.True(bot.ShotsFired > 0, "the player fired");
                    Assert.True(bot.Controller.killCount.totalEnemiesKill >= kills[i], "the player's rounds killed the task's enemies");
                    break;
                case MissionTypes.GetVehicle or MissionTypes.GetTank or MissionTypes.GetHeli when i == tasks.Length - 1:
                    Assert.True(bot.Drive.Seated || bot.Player.Transform.Parent is not null, "the player sits in the vehicle");
                    break;
            }
        }
        Assert.Equal(300f, bot.Health.MaxHealth);
    }
}

public sealed class IronYardPlayTests() : MissionPlayTests(0);

public sealed class HarbourLightsPlayTests() : MissionPlayTests(1);

public sealed class GreenFirePlayTests() : MissionPlayTests(2);

public sealed class CrownHeightsPlayTests() : MissionPlayTests(3);

public sealed class SteelRainPlayTests() : MissionPlayTests(4);

public sealed class SkylineRunPlayTests() : MissionPlayTests(5);

/// <summary>A whole mission, from its first check point to the completed dialog, and the reward it pays.</summary>
public sealed class WholeMissionPlayTests
{
    [Fact]
    public void A_mission_is_played_to_the_completed_dialog_and_its_reward_is_paid_once()
    {
        using var bot = new MissionBot(2);

        Assert.True(bot.Play(), bot.Story);

        MissionCompleted dialog = bot.Hud.MissionCompleted!;
        (string _, string name, string brief) = MissionCatalogue.Titles[2];
        Assert.Equal($"{name}: {brief}", dialog.objTxt);
        Assert.Equal(RZ_GameController.CompleteRewardFor(bot.Controller.killCount), dialog.reward);
        Assert.True(dialog.reward > 0, "the kills pay");
        // Mission mode pays as the dialog opens; its button takes the player on without paying again.
        Assert.Equal(bot.CashAtLastTask + dialog.reward, bot.Host.Store.GetInt("TotalCash"));
        Assert.True(bot.AcceptReward(), "the dialog's button comes up and is pressed");
        bot.Host.RunFor(1f);
        Assert.Equal(bot.CashAtLastTask + dialog.reward, bot.Host.Store.GetInt("TotalCash"));
        // The bot is quicker than any first-time player: a floor that only a skipped task would break.
        Assert.InRange(bot.GameSeconds, 30f, 600f);
    }
}
