using ConcreteCrown.Game.Tests.Missions;

namespace ConcreteCrown.Bench;

/// <summary>
/// Every scripted mission played whole by the mission bot, through the controls, from its first
/// check point to the completed dialog: the game time each took. The bot knows where to go and
/// never misses a turn, so its times are a floor under a first-time player's (who should need 4
/// to 10 minutes); a mission it cannot finish reports 0 completed.
/// </summary>
internal static class MissionsBench
{
    private const float MostSeconds = 900f;

    public static void Run()
    {
        int completed = 0;
        for (int mission = 0; mission < ConcreteCrown.Game.Content.Missions.MissionCatalogue.Count; mission++)
        {
            using var bot = new MissionBot(mission);
            string key = ConcreteCrown.Game.Content.Missions.MissionCatalogue.Titles[mission].Key.ToLowerInvariant();
            bool done = bot.Play(maxSeconds: MostSeconds) && bot.Completed;
            // Where the time goes: each task's kind and the game time it was done at.
            Console.WriteLine($"missions.{key}: " + string.Join(", ", bot.Records.Select(r => $"{r.Kind} {r.Seconds:F0}s")));
            if (done) completed++;
            else Console.Error.WriteLine($"mission {mission} ({key}) was not finished:{Environment.NewLine}{bot.Story}");
            BenchRunner.Report($"missions.{key}.game.seconds", done ? bot.GameSeconds : MostSeconds, "s", "<=600");
            BenchRunner.Report($"missions.{key}.tasks", bot.TaskTimes.Count, "tasks", $">={bot.TaskCount}");
        }
        BenchRunner.Report("missions.completed", completed, "missions", $">={ConcreteCrown.Game.Content.Missions.MissionCatalogue.Count}");
    }
}
